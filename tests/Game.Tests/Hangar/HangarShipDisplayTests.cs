/*
 * Drives the hangar's ship display through a HangarBed and checks how its pictures slide, fade,
 * show a ship's state and go back to the pool. The tests change the viewed ship, take a picture
 * out of ActiveShipAnimations and read its position, opacities and material. Part of a change is
 * in place when the call returns, while the slide and the fades need frames, so the tests either
 * look at once or run SlideFrames first. They keep pictures in locals because a picture that is
 * far enough away leaves the active list.
 */
using System.Numerics;
using Drom.SaveLoad;
using Drom.UI.Inventory;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hangar;

public class HangarShipDisplayTests
{
    // Longer than any slide and fade of the picture.
    private const int SlideFrames = 45;

    /// <summary>
    /// Single throws unless exactly one active picture has the index, so the lookup itself fails on
    /// a missing or doubled picture.
    /// </summary>
    private static HangarShipDisplay At(HangarBed bed, int index) => bed.Display.ActiveShipAnimations.Single(p => p.DisplayIndex == index);

    private static Vector2 Position(HangarShipDisplay picture) => picture.GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>
    /// Reads what reached the material itself, as opposed to the control's own NoSprite, so that a
    /// test can check both ends.
    /// </summary>
    private static float WrittenNoSprite(HangarShipDisplay picture) =>
        picture.GameOverUIShipMaterialControl!.Material!.GetFloat(GameOverUIShipMaterialControl.KeyNoSprite, -1f);

    [Fact]
    public void A_next_step_slides_the_new_picture_in_from_minus_one_offset_and_the_old_one_out_and_previous_mirrors_it()
    {
        using var bed = new HangarBed("fighter", "phoenix");
        var old = At(bed, 0);
        bed.Display.ShowNextShip();
        var incoming = At(bed, 1);
        // No frame has run yet, so this is the starting place of the slide, for the picture and
        // for its shadow.
        Assert.Equal(-incoming.OffscreenOffset, Position(incoming));
        Assert.Equal(-incoming.ShadowOffset, incoming.ShadowRectTransform!.AnchoredPosition);
        Assert.True(incoming.IsSliding);
        bed.Frames(SlideFrames);

        Assert.Equal(Vector2.Zero, Position(incoming));
        Assert.Equal(Vector2.Zero, incoming.ShadowRectTransform.AnchoredPosition);
        // Both pictures travel the same way: with an offset of (100, 0) the new one goes from -100
        // to 0 and the old one from 0 to 100.
        Assert.Equal(old.OffscreenOffset, Position(old));
        Assert.Equal(old.ShadowOffset, old.ShadowRectTransform!.AnchoredPosition);
        // Off centre the ship fades out and its shadow dims; only the centre picture drives its material.
        Assert.Equal((1f, 1f, true), (incoming.ShipImage!.Alpha, incoming.ShipShadowImage!.Alpha, incoming.GameOverUIShipMaterialControl!.Enabled));
        Assert.Equal((0f, old.ShadowOpacityOffscreen, false), (old.ShipImage!.Alpha, old.ShipShadowImage!.Alpha, old.GameOverUIShipMaterialControl!.Enabled));

        // Going back reverses the travel: the old picture returns to the centre and the other
        // leaves towards the minus side it came from.
        bed.Display.ShowPrevShip();
        bed.Frames(SlideFrames);
        Assert.Equal(Vector2.Zero, Position(old));
        Assert.Equal(-incoming.OffscreenOffset, Position(incoming));
        Assert.Equal((1f, 0f), (old.ShipImage.Alpha, incoming.ShipImage.Alpha));
    }

    public static TheoryData<ShipState, float, float, bool> Looks => new()
    {
        // state, destroyed overlay in the centre, material share, shadow at the inactive opacity
        { ShipState.Active, 0f, HangarShipDisplay.NoSpriteNormal, false },
        { ShipState.IsBeingRepaired, 0f, HangarShipDisplay.NoSpriteDim, true },
        { ShipState.Destroyed, 1f, HangarShipDisplay.NoSpriteDim, true },
        { ShipState.PermaDestroyed, 1f, HangarShipDisplay.NoSpriteDim, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_centre_picture_shows_the_look_of_its_ships_state_and_off_centre_hides_the_overlay(ShipState state, float overlay, float noSprite, bool inactiveShadow)
    {
        using var bed = new HangarBed("fighter", "phoenix");
        // The state is set before the step, so the picture already has it when it first becomes
        // the centre one.
        bed.Fleet.ShipViewModels[1].CurrentShipState.Value = state;
        bed.Display.ShowNextShip();
        var picture = At(bed, 1);
        // Told apart from the off-centre opacity.
        picture.ShadowOpacityInactive = 0.3f;
        // The opacity was changed after the picture had reached the centre, so it has to leave and
        // come back for its centre look to use 0.3.
        bed.Display.ShowPrevShip();
        bed.Display.ShowNextShip();
        bed.Frames(SlideFrames);

        Assert.Equal(overlay, picture.DestroyedCanvasGroup!.Alpha);
        Assert.Equal(noSprite, picture.GameOverUIShipMaterialControl!.NoSprite, 3);
        Assert.Equal(noSprite, WrittenNoSprite(picture), 3);
        Assert.Equal(inactiveShadow ? 0.3f : 1f, picture.ShipShadowImage!.Alpha, 3);

        // The overlay is gone as soon as the step is made, with no frame run, whereas the shadow's
        // opacity is read after the slide.
        bed.Display.ShowNextShip();
        Assert.Equal(0f, picture.DestroyedCanvasGroup.Alpha);
        bed.Frames(SlideFrames);
        // An inactive ship's shadow keeps its 0.3 off centre too; an active ship's shadow drops
        // from 1 to the offscreen opacity.
        Assert.Equal(inactiveShadow ? 0.3f : picture.ShadowOpacityOffscreen, picture.ShipShadowImage.Alpha, 3);
    }

    [Fact]
    public void When_the_centre_ships_repair_ends_its_picture_looks_normal_at_once_and_its_idle_animation_runs()
    {
        using var bed = new HangarBed("fighter");
        Assert.True(At(bed, 0).Animator!.Enabled);
        var ship = bed.Fleet.ShipViewModels[1];
        ship.CurrentShipState.Value = ShipState.Destroyed;
        bed.Display.ShowNextShip();
        bed.Frames(SlideFrames);
        var picture = At(bed, 1);
        // Neither the viewed ship (not selected, destroyed) nor the one left behind idles.
        Assert.Equal((false, false), (picture.Animator!.Enabled, At(bed, 0).Animator!.Enabled));
        Assert.Equal(1f, picture.DestroyedCanvasGroup!.Alpha);

        // Only the end of the repair restores the look.
        ship.CurrentShipState.Value = ShipState.IsBeingRepaired;
        // A ship that arrives already under repair shows no overlay, as the table above has it,
        // but one that goes from destroyed to repair while in the centre keeps the overlay it had.
        Assert.Equal(1f, picture.DestroyedCanvasGroup.Alpha);
        ship.CurrentShipState.Value = ShipState.Active;
        // No frame runs between the state change and this check, so the control's value, the
        // overlay and the animator must follow the change directly. The material itself is read
        // one frame later.
        Assert.Equal((HangarShipDisplay.NoSpriteNormal, 0f, true),
            (picture.GameOverUIShipMaterialControl!.NoSprite, picture.DestroyedCanvasGroup.Alpha, picture.Animator.Enabled));
        bed.Frames(1);
        Assert.Equal(HangarShipDisplay.NoSpriteNormal, WrittenNoSprite(picture));
    }

    [Fact]
    public void A_picture_three_steps_away_and_two_offsets_off_screen_returns_to_the_pool_with_its_log_line()
    {
        using var bed = new HangarBed("fighter", "phoenix");
        var first = At(bed, 0);
        // Counts the log lines so far, so it shows that a picture was freed once and not again on
        // later steps.
        int Freed() => bed.State.Log.Lines(LogType.Info).Count(l => l.Contains(HangarShipDisplay.FreeLogLine, StringComparison.Ordinal));
        bed.Display.ShowNextShip();
        bed.Frames(SlideFrames);
        bed.Display.ShowNextShip();
        bed.Frames(SlideFrames);
        Assert.Contains(first, bed.Display.ActiveShipAnimations);
        // Each step moves a picture by one offset, so after two steps it is exactly two offsets
        // out, yet it stays because it is only two steps away.
        Assert.Equal(first.OffscreenOffset * 2f, Position(first));
        // Back and forth before it moves: two steps away and two offsets out, it still stays.
        bed.Display.ShowPrevShip();
        bed.Display.ShowNextShip();
        Assert.Contains(first, bed.Display.ActiveShipAnimations);
        bed.Frames(SlideFrames);

        // The third step meets both conditions during the call: three steps away, and already two
        // offsets out from the earlier slides. No frame is needed for the release.
        bed.Display.ShowNextShip();
        Assert.DoesNotContain(first, bed.Display.ActiveShipAnimations);
        Assert.False(first.Owner.ActiveSelf);
        Assert.False(first.IsSliding);
        Assert.Equal(1, Freed());
        // The new centre picture and the two behind it remain.
        Assert.Equal(3, bed.Display.ActiveShipAnimations.Count);
    }

    [Fact]
    public void A_picture_still_sliding_in_when_it_is_three_steps_away_stays_until_the_next_change()
    {
        using var bed = new HangarBed("fighter", "phoenix");
        var first = At(bed, 0);
        bed.Display.ShowNextShip();
        var second = At(bed, 1);
        // No frame runs between the three steps, so the first picture has had no time to leave the
        // centre, however many steps away it counts.
        bed.Display.ShowNextShip();
        bed.Display.ShowNextShip();
        // Three steps away but not yet two offsets out.
        Assert.Contains(first, bed.Display.ActiveShipAnimations);
        bed.Frames(SlideFrames);
        // Now the first is four steps away and the second three, both far enough out.
        bed.Display.ShowNextShip();
        Assert.DoesNotContain(first, bed.Display.ActiveShipAnimations);
        Assert.DoesNotContain(second, bed.Display.ActiveShipAnimations);
        Assert.Equal(2, bed.State.Log.Lines(LogType.Info).Count(l => l.Contains(HangarShipDisplay.FreeLogLine, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rectangle's pivot is the sprite's pivot in pixels divided by the rectangle's width. A 64
    /// pixel sprite with pivot 0.5 has it at pixel 32, and 32 / 128 = 0.25; a 128 pixel sprite
    /// keeps its pivot unchanged.
    /// </summary>
    public static TheoryData<int, float, float, float, float> Pivots => new()
    {
        // sprite side, sprite pivot, rectangle pivot (the picture's rectangle is 128 wide)
        { 128, 0.25f, 0.8f, 0.25f, 0.8f },
        { 64, 0.5f, 0.5f, 0.25f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void The_ship_and_shadow_rectangles_take_their_sprites_pivot(int side, float px, float py, float ex, float ey)
    {
        // Starts with no named ships, and sets the size and pivot before the ship is made and
        // viewed, so that its pictures come out with them.
        using var bed = new HangarBed();
        bed.State.Pictures.Size = side;
        bed.State.Pictures.Pivot = new Vector2(px, py);
        var ship = bed.State.NewShip("fighter");
        bed.Fleet.AddShip(ship);
        bed.Fleet.ViewedShip.Value = ship;
        // Looks the picture up by its ship, since the test does not know which display index the
        // added ship gets.
        var picture = bed.Display.ActiveShipAnimations.Single(p => ReferenceEquals(p.ShipViewModel, ship));
        Assert.Equal(new Vector2(128f), picture.ShipRectTransform!.SizeDelta);
        Assert.Equal(new Vector2(ex, ey), picture.ShipRectTransform.Pivot);
        Assert.Equal(new Vector2(ex, ey), picture.ShadowRectTransform!.Pivot);
    }
}
