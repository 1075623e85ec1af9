/*
 * Checks the warning image shown when a compartment refuses an item for lack of room. Tutorials is
 * given the sector set and the image, and the test drops items through the mover, then follows the
 * image's alpha over time. The image starts inactive and transparent, so its appearance comes from
 * the refusal alone.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Level;

public sealed class NotEnoughPlaceTests
{
    [Fact]
    public void ARefusalForRoomFlashesTheWarningAndARepeatBringsItBackAtOnce()
    {
        LunchSector sector = null!;
        Image warning = null!;
        FoodMover mover = null!;
        var f = new Fixture(s =>
        {
            mover = s.AddFoodMover(s.AddTopCamera());
            sector = s.AddSector("Sector", new Vector3(0, 0.5f, 0), mover, maxSize: 2, accessible: FoodType.Apple);
            var sectors = s.AddSectorSet(mover);
            warning = s.CreateObject("NotEnoughPlace").AddComponent<Image>();
            warning.Color = Color.White.WithAlpha(0f);
            warning.GameObject.SetActive(false);
            var tutorials = s.CreateObject("Tutorials").AddComponent<Tutorials>();
            tutorials._sectors = sectors;
            tutorials._notEnoghtPlace = warning;
        });
        var first = f.Scene.AddItem("First", FoodType.Apple, space: 2);
        var second = f.Scene.AddItem("Second", FoodType.Apple, space: 1, position: new Vector3(-3, 0.25f, -3));
        f.Frame();
        mover.DropInto(first, sector);

        // The first item fills 2 of 2, so a further 1 is refused although the type is accepted.
        mover.DropInto(second, sector); // no room left
        Assert.True(warning.GameObject.ActiveSelf);
        f.Seconds(0.6f);
        Assert.Equal(1f, warning.Color.A, 3);
        f.Seconds(1.1f);
        Assert.True(warning.Color.A < 0.5f);

        // The repeat comes 1.7 seconds after the first refusal, with the image mostly faded. Alpha
        // must be full again 0.6 seconds later, so what is left of the first fade must not pull it
        // down.
        mover.DropInto(second, sector);
        f.Seconds(0.6f);
        Assert.Equal(1f, warning.Color.A, 3);
        f.Seconds(2f);
        Assert.Equal(0f, warning.Color.A, 3);
        Assert.True(warning.GameObject.ActiveSelf); // transparent, still active
    }
}
