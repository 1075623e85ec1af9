/*
 * Checks the two ways out of the cutting round: Next, offered after a cut, which hands the fruit
 * back cooked after a fade, and leaving, which hands it back uncooked at once. The constructor
 * builds the scene, subscribes to the static OnFoodCoocked event and waits until the overlay has
 * faded. Record collects the hand-overs in _handed, and Dispose unsubscribes.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cutting;

/// <summary>
/// The event is static and shared by the whole process. xUnit does not run tests of one collection
/// in parallel, so those in this collection can't record each other's hand-overs.
/// </summary>
[Collection("Statics")]
public class ReturnToMainFromNinjaTests : IDisposable
{
    private readonly List<(FoodType Type, bool Cooked)> _handed = new();
    private readonly CuttingRig _rig;
    private ReturnToMainFromNinja _return = null!;
    private GameObject _next = null!;
    private Image _overlay = null!;

    public ReturnToMainFromNinjaTests()
    {
        _rig = new CuttingRig(apples: 0, extra: (r, s) =>
        {
            _overlay = s.AddOverlay("Fade", 1f);
            var transitions = s.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
            transitions._transition = _overlay;
            _next = s.AddMarker("NextButton");
            _next.SetActive(false);
            _return = s.CreateObject("Return").AddComponent<ReturnToMainFromNinja>();
            _return._transitions = transitions;
            _return._readyFoodType = FoodType.AppleSlices;
            _return._cutter = r.Cutter;
            _return._nextButton = _next;
        });
        CoockingFood.OnFoodCoocked += Record;
        _rig.Fixture.Seconds(0.6f); // the overlay fades away
    }

    /// <summary>
    /// xUnit builds a new instance for each test; without this, the static event would keep old
    /// ones alive and go on calling them.
    /// </summary>
    public void Dispose() => CoockingFood.OnFoodCoocked -= Record;

    private void Record(FoodType type, bool cooked) => _handed.Add((type, cooked));

    private void Frames(int n)
    {
        _rig.Fixture.Frames(n);
    }

    [Fact]
    public void One_cut_offers_next_and_next_hands_the_fruit_back_cooked_after_the_fade_once()
    {
        Assert.False(_next.ActiveSelf);
        _rig.Place(_rig.ApplePrefab, Vector3.Zero);
        _rig.Fixture.Press(_rig.ScreenOf(Vector3.Zero));
        Assert.True(_next.ActiveSelf);

        _return.NextClick();
        // The first click settles the outcome: neither the repeat nor the leave click adds a
        // hand-over or turns it uncooked.
        _return.NextClick();
        _return.ReturnWithoutCoockingClick();
        Assert.Empty(_handed);
        // 29 frames are 0.48 s, just short of the half-second fade; two more pass its end.
        Frames(29);
        Assert.Empty(_handed);
        Frames(2);
        Assert.Equal([(FoodType.AppleSlices, true)], _handed.Select(h => (h.Type, h.Cooked)).ToList());
        Assert.Equal(1f, _overlay.Color.A);
        Frames(60);
        Assert.Single(_handed);
    }

    [Fact]
    public void Leaving_hands_the_fruit_back_uncooked_at_once_without_a_fade()
    {
        _return.ReturnWithoutCoockingClick();
        Assert.Equal([(FoodType.AppleSlices, false)], _handed.Select(h => (h.Type, h.Cooked)).ToList());
        Frames(40);
        // 40 frames outlast a fade, so an alpha still at 0 shows that none was started.
        Assert.Equal(0f, _overlay.Color.A);
        // Leaving also settles the outcome, so a later Next click hands nothing over.
        _return.NextClick();
        Frames(40);
        Assert.Single(_handed);
    }
}
