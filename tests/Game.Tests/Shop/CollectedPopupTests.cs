/*
 * Covers two popups of the shop: the one that shows what was collected and the one that offers
 * premium time. The first is opened through the menu manager and then given a layout by one of its
 * Initialize methods; tests read which parents hold icons and which objects are active. The second
 * is left open while its premium model changes, and must close by itself. Both need simulated time
 * to finish opening and closing.
 */
using System.Numerics;
using Drom.Shop;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.UI;
using Background = Drom.Shop.CollectedPopupIcon.IconBackgroundType;

namespace Zephrane.Game.Tests.Shop;

/// <summary>
/// Layouts of the collected popup. Several tests lay out the same popup more than once, since a new
/// layout must undo the one before.
/// </summary>
public sealed class CollectedPopupTests : IDisposable
{
    /// <summary>
    /// One shared instance, so a test can check by reference that an icon shows this very sprite.
    /// </summary>
    private static readonly Sprite Picture = new(new PixelImage(4, 4, "Picture"), "Picture");
    private readonly MenuBed _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// The manager creates the Popup, and the CollectedPopup is fetched from the same object. The
    /// 0.3 s let the opening run before a test sets a layout.
    /// </summary>
    private CollectedPopup Open()
    {
        var popup = _menu.Manager.CreatePopup<Popup>(PopupTemplates.CollectedPopup)!.Owner.GetComponent<CollectedPopup>()!;
        _menu.Host.RunSeconds(0.3f);
        return popup;
    }

    private static CollectedPopup.IconData Icon(Background background = Background.Weapon) => new(background, Picture);

    /// <summary>
    /// Destroyed children are left out, so icons cleared by a new layout do not count even while
    /// the parent still lists them.
    /// </summary>
    private static List<CollectedPopupIcon> Icons(SceneObject? parent) =>
        parent!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<CollectedPopupIcon>()!).ToList();

    /// <summary>
    /// 3 and 4 are the two sides of the switch. The unused parent must stay empty, and the icons
    /// are large under either one.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Up_to_three_icons_go_under_the_large_parent_four_or_more_under_the_other(int count, bool multiple)
    {
        var popup = Open();
        popup.InitializeMultipleItems("Bundle", Enumerable.Range(0, count).Select(_ => Icon()).ToList(), true);

        Assert.Equal(multiple ? 0 : count, Icons(popup.LargeIconsHook).Count);
        Assert.Equal(multiple ? count : 0, Icons(popup.MultipleLargeIconsHook).Count);
        Assert.All(Icons(multiple ? popup.MultipleLargeIconsHook : popup.LargeIconsHook), i => Assert.Equal(CollectedPopupIcon.Size.Large, i.CurrentSize));
        Assert.False(popup.ShowShipObject!.ActiveSelf);
    }

    [Fact]
    public void A_ship_with_items_shows_small_icons_and_sits_higher_than_a_ship_alone()
    {
        var popup = Open();
        popup.InitializeShipAndMultipleItems("Pack", "fighter_2", Picture, Picture, Picture, [Icon(), Icon(Background.Module)], true);
        var shipRect = popup.ShowShipObject!.GetComponent<RectTransform>()!;

        // The ship is raised by 30 to make room for the small icons; alone it returns to 0, as
        // checked at the end.
        Assert.Equal(30f, shipRect.AnchoredPosition.Y);
        Assert.Equal(2, Icons(popup.SmallIconsHook).Count);
        Assert.All(Icons(popup.SmallIconsHook), i => Assert.Equal(CollectedPopupIcon.Size.Small, i.CurrentSize));
        Assert.Equal((true, true, false), (popup.ShowShipObject.ActiveSelf, popup.ShowSmallIconsObject!.ActiveSelf, popup.ShowLargeIconsObject!.ActiveSelf));

        // The next layout clears the icons and the remembered ship.
        popup.InitializeSingleItem("Premium", Icon(Background.None), false);
        Assert.Empty(Icons(popup.SmallIconsHook));
        Assert.Null(popup.ShipIdToNavigateTo);
        // The last argument was false here, which hides the hangar button.
        Assert.False(popup.ToHangarButton!.Owner.ActiveSelf);
        var icon = Icons(popup.LargeIconsHook).Single();
        // An icon without a background uses the full picture in place of the inset one.
        Assert.Equal((false, true), (icon.InsetIcon!.Owner.ActiveSelf, icon.FullIcon!.Owner.ActiveSelf));

        // A ship after a single item must set the position and the ship ID anew.
        popup.InitializeShip("Fighter", "fighter_2", Picture, Picture, Picture, true);
        Assert.Equal(0f, shipRect.AnchoredPosition.Y);
        Assert.Equal("fighter_2", popup.ShipIdToNavigateTo);
    }

    [Theory]
    [InlineData(Background.Weapon, true, false, false)]
    [InlineData(Background.Module, false, true, false)]
    [InlineData(Background.Special, false, false, true)]
    public void An_icon_shows_the_background_of_its_kind_with_the_inset_picture(Background background, bool weapon, bool module, bool special)
    {
        var popup = Open();
        popup.InitializeSingleItem("Item", Icon(background), true);
        var icon = Icons(popup.LargeIconsHook).Single();
        Assert.Equal((weapon, module, special), (icon.BackgroundWeapon!.ActiveSelf, icon.BackgroundModule!.ActiveSelf, icon.BackgroundSpecial!.ActiveSelf));
        Assert.Equal((true, false), (icon.InsetIcon!.Owner.ActiveSelf, icon.FullIcon!.Owner.ActiveSelf));
        Assert.Same(Picture, icon.InsetIcon.Sprite);
        // The final size is the large base size times the popup's own scale, so changing either
        // one changes the icon.
        Assert.Equal(CollectedPopupIcon.LARGE_SIZE * popup.LargeIconScale, icon.SizableTransform!.SizeDelta);
    }

    [Fact]
    public void To_hangar_closes_the_popup_and_opens_the_hangar()
    {
        var popup = Open();
        popup.InitializeSingleItem("Weapon", Icon(), true);
        popup.ToHangarButton!.OnClick.Invoke();
        // Allows for the closing animation and the screen change before both are checked.
        _menu.Host.RunSeconds(0.4f);
        Assert.False(popup.IsAlive());
        Assert.Equal(ID.MenuScreen.Hangar, _menu.Manager.CurrentScreenId);
    }
}

/// <summary>
/// The premium offer closes on a change of the model, whichever way premium is gained.
/// </summary>
public sealed class ShopPopupTests : IDisposable
{
    private readonly MenuBed _menu = new();

    public void Dispose() => _menu.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_popup_closes_itself_once_premium_time_grows_or_turns_forever(bool forever)
    {
        // The clock is not advanced in this test, so passing time cannot be what closes the popup.
        var clock = new Zephrane.Game.Tests.SaveGame.ViewModels.ScriptedClock(1_700_000_000);
        using var premium = Drom.SaveLoad.PremiumTimeViewModel.Create(new Drom.SaveLoad.PremiumTimeSaveData(), clock);
        var popup = _menu.Manager.CreatePopup<ShopPopup>(PopupTemplates.ShopPopup(Drom.Config.MiscType.PremiumTime))!;
        // Assigned before any frame runs, so the popup watches this model from its start.
        popup.PremiumTimeOverride = premium;
        _menu.Host.RunSeconds(0.3f);
        // Guards the result below: a popup that was done from the beginning would otherwise pass.
        Assert.False(popup.IsDone);

        if (forever) premium.MakeForever();
        else premium.Increase(TimeSpan.FromDays(7));
        _menu.Host.RunSeconds(0.4f);

        Assert.True(popup.IsDone);
        Assert.False(popup.IsAlive());
    }
}
