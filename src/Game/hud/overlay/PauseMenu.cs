/*
 * Runs the pause screen by setting two animator bools and pausing or unpausing the game through
 * the pause controller. OnCreate wires the buttons to the close and abort methods, while OpenPause
 * is called by other code or when the application loses focus. StartUpAsync waits for the pause
 * and level controllers and then listens for the end of the mission, after which losing focus no
 * longer opens the menu.
 */
using Drom.Main;
using Drom.Tutorial;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>
/// The mission's pause screen: a paused frame (continue, close, abort) and an abort confirmation, both states of
/// its animator. The pause is held with this menu's own object as token.
/// </summary>
public sealed class PauseMenu : Behaviour, IPauseMenuState
{
    public const string IsInPausedFrameName = "IsInPausedFrame";
    public const string IsInAbortFrameName = "IsInAbortFrame";

    private bool _isGameOver;
    private bool _started;
    private bool _subscribed;

    public Canvas? Canvas { get; set; }
    public Button? CloseButton { get; set; }
    public Button? ContinueButton { get; set; }
    public Button? AbortButton { get; set; }
    public Button? NoAbortButton { get; set; }
    public Button? CloseAbortButton { get; set; }
    public Button? YesAbortButton { get; set; }
    public Animator? PauseScreenAnimator { get; set; }

    /// <summary>Whether a rewarded ad is showing: losing focus then must not open the pause menu.</summary>
    public static Func<bool> IsAdOpen { get; set; } = static () => Drom.Ads.AdManager.Instance?.HasAdOpen ?? false;

    /// <summary>Whether the tutorial is complete; the abort button shows only then.</summary>
    public Func<bool> IsTutorialCompleted { get; set; } = static () => TutorialManager.Instance?.IsTutorialCompleted ?? true;

    public bool IsPaused { get; private set; }

    public bool IsAbortPopupShowing { get; private set; }

    public bool IsGameOver => _isGameOver;

    protected override void OnCreate()
    {
        CloseButton?.OnClick.AddListener(ClosePause);
        ContinueButton?.OnClick.AddListener(ClosePause);
        AbortButton?.OnClick.AddListener(OpenAbort);
        NoAbortButton?.OnClick.AddListener(CloseAbort);
        CloseAbortButton?.OnClick.AddListener(CloseAbort);
        YesAbortButton?.OnClick.AddListener(AbortMission);
    }

    protected override void OnStart()
    {
        // A second start would subscribe SetGameOver twice.
        if (_started) return;
        _started = true;
        StartUpAsync(DestroyToken).Forget();
    }

    private async Task StartUpAsync(CancellationToken token)
    {
        // The menu can start before the controllers exist, so the subscription waits for both;
        // destroying the menu cancels the waits.
        await Frames.WaitUntil(() => PauseController.Instance is not null, token);
        await Frames.WaitUntil(() => LevelController.IsInitialized, token);
        _isGameOver = false;
        LevelController.Instance!.OnMissionOver += SetGameOver;
        _subscribed = true;
    }

    internal void SetGameOver(GameOverState _) => _isGameOver = true;

    public void OpenPause()
    {
        IsPaused = true;
        MusicManager.Instance?.ChangeVolume(0.25f);
        // ClosePause must pass the same Owner, so that it lifts the pause taken here.
        PauseController.Instance?.PauseGame(Owner);
        PauseScreenAnimator?.SetBool(IsInPausedFrameName, true);
        // Asked again at each opening, so the button appears on the first pause after the tutorial
        // is completed.
        AbortButton?.Owner.SetActive(IsTutorialCompleted());
    }

    public void ClosePause()
    {
        IsPaused = false;
        MusicManager.Instance?.ChangeVolume(1f);
        PauseController.Instance?.UnpauseGame(Owner);
        PauseScreenAnimator?.SetBool(IsInPausedFrameName, false);
    }

    public void OpenAbort()
    {
        // The paused-frame bool stays set, so declining the abort leads back to the paused frame
        // with the game still held.
        IsAbortPopupShowing = true;
        PauseScreenAnimator?.SetBool(IsInAbortFrameName, true);
    }

    public void CloseAbort()
    {
        IsAbortPopupShowing = false;
        PauseScreenAnimator?.SetBool(IsInAbortFrameName, false);
    }

    public void AbortMission()
    {
        // Both frames are closed first, so the game is unpaused and the music back at full volume
        // before the level controller aborts.
        CloseAbort();
        ClosePause();
        LevelController.Instance?.AbortMission();
        if (Canvas is not null) Canvas.SortOrder = 0;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // Regaining focus does nothing; the player resumes through a button.
        if (focused) return;
        // A missing SceneTransitionManager doesn't block the pause, because the pattern fails on
        // null.
        if (_isGameOver || IsAdOpen() || SceneTransitionManager.Instance is { IsLoadingTaskPending: true }) return;
        OpenPause();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && LevelController.IsAccessible && LevelController.Instance is { } level) level.OnMissionOver -= SetGameOver;
        _subscribed = false;
    }
}
