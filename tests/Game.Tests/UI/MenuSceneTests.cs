/*
 * Runs the registered menu scene itself, rather than a reduced bed, in a headless host. Each test
 * loads the scene by name, runs half a second so that it settles, and fetches the manager through
 * its static Instance. It then drives the menu by key, button or manager call and checks the
 * current screen, the popups, the shop tabs or the cameras' Backdrop flag.
 */
using Drom.Scenes;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

public class MenuSceneTests
{
    [Fact]
    public void The_menu_opens_on_the_galaxy_screen_escape_asks_to_quit_and_no_closes()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadFirstScene(MenuScene.Name);
        host.RunSeconds(0.5f);
        var manager = MainMenuScreenManager.Instance!;
        Assert.Equal(ID.MenuScreen.Galaxy, manager.CurrentScreenId);
        Assert.Equal(6, manager.Screens.Count);
        Assert.Equal(new[] { "MainScreen", "MissionScreen", "FleetScreen", "ShopScreen", "ProfileScreen", "SettingsScreen" }, manager.Screens.Select(s => s.Id));
        // Skips the first entry, the galaxy screen, which is the one on show.
        Assert.All(manager.Screens.Skip(1), s => Assert.False(s.Owner.ActiveSelf));

        Input.State.QueueKeyDown(Key.Escape);
        host.RunFrame();
        Input.State.QueueKeyUp(Key.Escape);
        host.RunSeconds(0.4f);
        var confirmation = SceneManager.FindFirst<GenericPopup>()!;
        Assert.True(confirmation.Popup!.IsShowing);
        Assert.Same(manager.PopupHook, confirmation.Owner.Parent);

        // Index 1 is the No button, so the popup closes, the engine keeps running and back is
        // unblocked again.
        confirmation.Buttons[1].Button!.OnClick.Invoke();
        host.RunSeconds(0.4f);
        Assert.False(confirmation.Popup.IsShowing);
        Assert.False(host.Engine.HasQuit);
        Assert.False(manager.BlockBackBehaviour);
    }

    [Fact]
    public void Footer_tabs_switch_screens_and_the_trader_tabs_follow_the_manager()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadFirstScene(MenuScene.Name);
        host.RunSeconds(0.5f);
        var manager = MainMenuScreenManager.Instance!;
        SceneManager.FindAll<Button>().Single(b => b.Name == "HangarTab").OnClick.Invoke();
        Assert.Equal(ID.MenuScreen.Hangar, manager.CurrentScreenId);

        manager.TransitionToShopTab(4);
        host.RunSeconds(0.5f);
        Assert.Equal(ID.MenuScreen.Trader, manager.CurrentScreenId);
        Assert.Equal(4, manager.ShopTabDisplay!.CurrentTabIndex.CurrentValue);
        var back = SceneManager.FindAll<Button>().Single(b => b.Name == "BackButton");
        Assert.True(back.Interactable);
        // The hangar was visited between the galaxy and the trader, yet one back leads straight to
        // the galaxy and leaves the button disabled.
        back.OnClick.Invoke();
        host.RunFrame();
        Assert.Equal(ID.MenuScreen.Galaxy, manager.CurrentScreenId);
        Assert.False(back.Interactable);
    }
    [Theory]
    [InlineData("FleetScreen", true)]
    [InlineData("ShopScreen", true)]
    [InlineData("ProfileScreen", true)]
    [InlineData("SettingsScreen", true)]
    [InlineData("MissionScreen", false)]
    [InlineData("MainScreen", false)]
    public void A_screen_that_covers_the_map_marks_the_map_camera_a_backdrop_until_the_map_shows_again(string screen, bool covers)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadFirstScene(MenuScene.Name);
        host.RunSeconds(0.5f);
        var manager = MainMenuScreenManager.Instance!;
        // Cameras without a target image draw to the screen. The list is taken once, before the
        // change, so the same cameras are compared before, during and after.
        var onScreen = SceneManager.FindAll<Camera>().Where(c => c.TargetImage is null).ToList();
        // Assert.All passes on an empty list, so without this line the checks below could succeed
        // while testing nothing.
        Assert.NotEmpty(onScreen);
        Assert.All(onScreen, c => Assert.False(c.Backdrop));

        manager.TransitionToScreen(screen);
        host.RunSeconds(0.2f);
        // Expects the flag for screens that cover the map and its absence for the mission and main
        // screens, which leave the map in view.
        Assert.All(onScreen, c => Assert.Equal(covers, c.Backdrop));
        // The hangar's ship view draws into its own picture and keeps moving.
        Assert.All(SceneManager.FindAll<Camera>().Where(c => c.TargetImage is not null), c => Assert.False(c.Backdrop));

        manager.TransitionToScreen(ID.MenuScreen.Galaxy);
        // A single frame has to be enough here: the flag must be gone as soon as the map shows
        // again.
        host.RunFrame();
        Assert.All(onScreen, c => Assert.False(c.Backdrop));
    }
}
