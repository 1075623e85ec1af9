using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// What comes when the box closes, and a bonus level's offer: the skewers with their own drag
/// controller, the skewer offer, the packed banner, the keeper that sends lost food home, and,
/// in a bonus level, the play and skip buttons. Build it after the round it closes.
/// </summary>
public static class LevelBonusRig
{
    /// <summary>The distance between neighbouring skewers laid out on the table.</summary>
    public const float SkewerSpacing = 0.42f;
    /// <summary>Where the row of skewers lies on the table.</summary>
    public static readonly Vector3 SkewerRow = new(0, 0.04f, -1.5f);

    public static LevelSkewers Build(Scene scene, LevelRow row, LevelInterface ui, LevelFlow flow, LevelRound round, TableParts table,
        Camera camera, FoodMover foodMover, CustomerParts customer)
    {
        var skewersRoot = scene.CreateObject("Skewers");
        var items = new List<PlacableItem>();
        for (int k = 0; k < row.Skewers; k++)
        {
            float x = (k - (row.Skewers - 1) / 2f) * SkewerSpacing;
            var skewer = FoodItem.Create(scene, $"Skewer_{k + 1}", skewersRoot.Transform, "Decorations", FoodSize.Small, 1,
                SkewerRow + new Vector3(x, 0, 0), 0f);
            skewer.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            items.Add(skewer.GetComponent<PlacableItem>()!);
        }
        skewersRoot.SetActive(false);

        // The skewers' own drag controller takes over from the food's when the box closes.
        var skewersMover = scene.CreateObject("SkewersMover").AddComponent<SkewersMover>();
        skewersMover._camera = camera;
        skewersMover._table = 1 << Prefab.TableLayer;
        skewersMover._flyingHeight = LevelSceneBuilder.FlyingHeight;
        skewersMover.Enabled = false;
        FoodKeeperRig.Build(scene, camera, foodMover, skewersMover);
        var placer = scene.CreateObject("SkewersPlacer").AddComponent<SkewersPlacer>();
        placer._mover = skewersMover;
        placer._doneButton = ui.SkewersDone.GameObject;
        placer._startSkewersAmount = row.Skewers;
        SkewerHitBurst.Build(scene, placer);
        var skewers = scene.CreateObject("SkewersOffer").AddComponent<Skewers>();
        skewers._testManager = flow.Variant;
        skewers._ender = round.Ender;
        skewers._scaler = table.Scaler;
        skewers._done = round.Done;
        skewers._sectors = round.Sectors;
        skewers._skewerPlacer = placer;
        skewers._skewersMover = skewersMover;
        skewers._foodMover = foodMover;
        skewers._skewersPanel = ui.SkewersPanel.Transform;
        skewers._noThanksButton = ui.SkewersNoThanks.Transform;
        skewers._skewers = skewersRoot;

        // Closing the box: Done, or the last ingredient in.
        var banner = scene.CreateObject("PackedBanner").AddComponent<PackedBanner>();
        banner.Banner = ui.Packed;
        round.Done.OnDone.Add(banner, b => b.BoxClosed(), "PackedBanner.BoxClosed");
        round.Done.OnDone.Add(skewers, s => s.BoxClosed(), "Skewers.BoxClosed");
        round.Counter.OnAllIngredientsAdded.Add(banner, b => b.BoxClosed(), "PackedBanner.BoxClosed");
        round.Counter.OnAllIngredientsAdded.Add(skewers, s => s.BoxClosed(), "Skewers.BoxClosed");

        ui.SkewersPlay.OnClick.Add(skewers, s => s.SkewersRewardedClick(), "Skewers.SkewersRewardedClick");
        ui.SkewersNoThanks.OnClick.Add(skewers, s => s.NoThanksClick(), "Skewers.NoThanksClick");
        ui.SkewersDone.OnClick.Add(skewers, s => s.EndRound(), "Skewers.EndRound");

        if (row.Bonus) BonusOffer(scene, row, ui, flow, customer);
        return new LevelSkewers(skewers, placer, items);
    }

    // A bonus level opens with an offer: play it, or skip on to the next level.
    private static void BonusOffer(Scene scene, LevelRow row, LevelInterface ui, LevelFlow flow, CustomerParts customer)
    {
        var noThanks = scene.CreateObject("NoThanks").AddComponent<NoThanks>();
        noThanks._text = ui.Skip!.Transform;
        noThanks._animator = customer.Animator;
        noThanks._loader = flow.Loader;
        noThanks._delayToShow = Customer.WalkSeconds + row.SkipDelay;
        noThanks._nextLevel = row.SkipTo ?? row.NextLevel;

        // The play button carries its own handler, as buttons do.
        var ads = ui.BonusPlay!.GameObject.AddComponent<AdsClick>();
        ads._loader = flow.Loader;
        ads._entry = flow.Entry;
        ads._noThanks = noThanks;

        var bonus = scene.CreateObject("BonusLevelClick").AddComponent<BonusLevelClick>();
        bonus._entry = flow.Entry;
        bonus._noThanks = noThanks;
        bonus._levelStart = flow.LevelStart;
        bonus._hide.Add(ui.BonusOffer!.Transform);
        bonus._hide.Add(ui.Skip.Transform);
        bonus._show.Add(ui.Checklist.Transform);

        var popIn = scene.CreateObject("BonusOfferPopIn").AddComponent<DelayedPopIn>();
        popIn.Target = ui.BonusOffer;
        popIn.Delay = Customer.WalkSeconds;

        ui.BonusPlay.OnClick.Add(ads, a => a.PlayBonus(), "AdsClick.PlayBonus");
        // The offer is taken once; its button stays pressed until the offer leaves.
        var play = ui.BonusPlay;
        play.OnClick.Add(() => play.Interactable = false, "disable the play button");
        ui.Skip.GetComponent<Button>()!.OnClick.Add(noThanks, n => n.SkipLevel(), "NoThanks.SkipLevel");
    }
}
