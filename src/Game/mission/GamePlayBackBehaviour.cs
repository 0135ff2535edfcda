using Drom.Tutorial;
using Drom.UI;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The mission scene's back key: during play it walks pause menu, abort question and abort; on the result
/// screen it skips, then continues; anywhere else it asks whether to quit.
/// </summary>
public sealed class GamePlayBackBehaviour : Behaviour
{
    public enum GameState
    {
        GameRunning = 0,
        PauseMenu = 1,
        AbortPopup = 2,
        GameOver = 3,
        GameOver_Skipped = 4,
    }

    public SceneObject? PopupHook { get; set; }

    public IPauseMenuState? PauseMenu { get; set; }

    public IMissionResultScreen? GameOverUI { get; set; }

    public bool IsBackBlocked { get; private set; }

    internal Func<bool> TutorialCompletedSource { get; set; } = () => TutorialManager.Instance?.IsTutorialCompleted ?? true;

    /// <summary>The quit confirmation; tests replace it.</summary>
    internal Func<SceneObject?, Task> QuitConfirmation { get; set; } = GenericPopup.CreateCloseApplicationPopup;

    private LevelController? Level => LevelController.Instance;

    public bool IsInTransition => Level?.IsInTransition ?? false;

    public bool IsRunning => Level?.IsRunning ?? false;

    public bool IsGamePaused => PauseMenu?.IsPaused ?? false;

    public bool IsAbortPopupShowing => PauseMenu?.IsAbortPopupShowing ?? false;

    public bool IsGameOver => GameOverUI?.IsShowing ?? false;

    public bool IsGameOverSkipped => GameOverUI is { IsShowing: true, IsAnimationDone: true };

    protected override void OnStart()
    {
        PauseMenu ??= SceneManager.FindFirst<IPauseMenuState>();
        GameOverUI ??= SceneManager.FindFirst<IMissionResultScreen>();
    }

    protected override void OnUpdate()
    {
        // Until the scene transition has completed the loading screen covers the mission: back is not the mission's yet.
        if (!IsBackBlocked && Input.BackPressed && Level is { IsReadyToStart: true }) HandleBackAsync().Forget();
    }

    public GameState DetermineGameState()
    {
        if (IsGameOver) return IsGameOverSkipped ? GameState.GameOver_Skipped : GameState.GameOver;
        if (IsGamePaused) return IsAbortPopupShowing ? GameState.AbortPopup : GameState.PauseMenu;
        return GameState.GameRunning;
    }

    internal async Task HandleBackAsync()
    {
        var state = DetermineGameState();
        // The result screen comes after the run has stopped, so it is served before the run's guard.
        if (state is GameState.GameOver or GameState.GameOver_Skipped && TutorialCompletedSource())
        {
            if (state == GameState.GameOver) GameOverUI!.SkipButton_OnClick();
            else GameOverUI!.ContinueButton_OnClick();
            return;
        }
        if (TutorialCompletedSource() && !IsInTransition && IsRunning)
        {
            switch (state)
            {
                case GameState.GameRunning: PauseMenu?.OpenPause(); return;
                case GameState.PauseMenu: PauseMenu?.OpenAbort(); return;
                case GameState.AbortPopup: PauseMenu?.AbortMission(); return;
            }
        }
        var timeScale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        IsBackBlocked = true;
        try
        {
            await QuitConfirmation(PopupHook);
        }
        finally
        {
            IsBackBlocked = false;
            GameTime.TimeScale = timeScale;
        }
    }
}
