/*
 * Checks that ShowWhilePaused shows its Target while the pause menu reports IsPaused, and does not
 * react to a pause held on PauseController alone. The nested Menu plays the pause menu: the test
 * flips its state, runs one frame so the component can respond, then reads the button's
 * ActiveSelf.
 */
using Drom.Main;
using Drom.Scenes;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.MissionRun;

public sealed class ImportButtonVisibilityTests
{
    private sealed class Menu : IPauseMenuState
    {
        public bool IsPaused { get; set; }

        public bool IsAbortPopupShowing => false;

        public void OpenPause() => IsPaused = true;

        public void OpenAbort() { }

        public void AbortMission() { }
    }

    [Fact]
    public void The_import_button_follows_the_pause_menu_not_other_pauses_such_as_the_continue_offer()
    {
        using var host = new HeadlessHost();
        var menu = new Menu();
        SceneObject button = null!;
        PauseController pause = null!;
        host.LoadScene("Mission", s =>
        {
            pause = s.CreateObject("Pause").AddComponent<PauseController>();
            button = s.CreateObject("Import");
            s.CreateObject("Shower").Add<ShowWhilePaused>(w =>
            {
                w.Target = button;
                w.PauseMenu = menu;
            });
        });
        host.RunFrame();
        Assert.False(button.ActiveSelf);

        // This pause is held under its own key object, so the controller is paused while
        // menu.IsPaused stays false and the button must stay hidden.
        var continueOffer = new object();
        pause.PauseGame(continueOffer);
        host.RunFrame();
        Assert.False(button.ActiveSelf);

        menu.OpenPause();
        host.RunFrame();
        Assert.True(button.ActiveSelf);

        menu.IsPaused = false;
        host.RunFrame();
        Assert.False(button.ActiveSelf);
    }
}
