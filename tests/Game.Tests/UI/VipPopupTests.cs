using Drom.Scenes;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.UI;

public sealed class VipPopupTests
{
    [Fact]
    public void Its_button_closes_it_first_and_then_opens_the_profile_on_the_vip_tab()
    {
        using var bed = new MenuMapBed();
        var menu = Drom.UI.MainMenuScreenManager.Instance!;
        menu.TransitionToScreen(Drom.UI.ID.MenuScreen.Hangar);
        var popup = menu.CreatePopup<VIPPopup>(VipPopupTemplate.Popup)!;
        bed.Host.RunFrames(20);

        popup.VipButton!.OnClick.Invoke();
        bed.Host.RunUntilDone(popup.Pending);
        bed.Host.RunFrames(30);

        Assert.False(popup.IsAlive());
        Assert.Equal(Drom.UI.ID.MenuScreen.Profile, menu.CurrentScreenId);
        Assert.Equal((2, 2), (menu.ProfileTabDisplay!.CurrentTabIndex.CurrentValue, menu.ProfileTabDisplay.InitialTab));
        // The popup's entry went with it; the profile starts a fresh stack with the way home.
        Assert.Equal(1, menu.BackStackCount);
    }
}
