using Drom.Galaxy;
using Drom.Main;
using Drom.UI;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom;

/// <summary>The loading screen of a loading scene, driven by the scene transitions.</summary>
public class LoadingScreenHandler : Singleton<LoadingScreenHandler>
{
    public const string ShowingState = "LoadingScreen_ISIN";
    public const string HidingState = "LoadingScreen_ISOUT";

    private static readonly int IsShowing = AnimatorParameter.Hash("IsShowing");
    private static readonly int QuickShow = AnimatorParameter.Hash("QuickShow");

    public Animator? Animator { get; set; }

    public override bool IsDontDestroyOnLoad => false;

    protected override void OnStart()
    {
        // Started alone (a developer's --scene) nothing drives it: it shows itself rather than an empty colour.
        if (SceneTransitionManager.Instance is null) ShowAsync().Forget();
    }

    private Animator RequireAnimator() => Animator ??= GetComponent<Animator>() ?? throw new InvalidOperationException("The loading screen has no animator.");

    /// <summary>Shows the screen; completes when the show animation has reached its shown state.</summary>
    public async Task ShowAsync()
    {
        var animator = RequireAnimator();
        if (SceneManager.GetSceneByName("Setup") is not null) animator.SetBool(QuickShow, true);
        animator.SetBool(IsShowing, true);
        await Frames.WaitUntil(() => animator.GetCurrentStateName(0) == ShowingState, DestroyToken);
    }

    /// <summary>Hides the screen; completes when the hide animation has reached its hidden state.</summary>
    public async Task HideAsync()
    {
        var animator = RequireAnimator();
        animator.SetBool(IsShowing, false);
        await Frames.WaitUntil(() => animator.GetCurrentStateName(0) == HidingState, DestroyToken);
    }

    /// <summary>Called once the target scene is ready, before frame times are awaited.</summary>
    public virtual Task OnFinishedLoading() => Task.CompletedTask;
}

/// <summary>The loading screen on the way into a mission: it holds the change until the player taps.</summary>
public sealed class GameplayLoadingScreenHandler : LoadingScreenHandler
{
    private static readonly int State = AnimatorParameter.Hash("State");

    public OnPointerDownButton? ContinueButton { get; set; }

    public Label? MissionNameText { get; set; }

    protected override void OnStart()
    {
        base.OnStart();
        if (MissionNameText is not null) MissionNameText.Text = MissionsManager.Instance?.SelectedMission?.PreviewData.Name ?? string.Empty;
    }

    public override async Task OnFinishedLoading()
    {
        Animator?.SetInteger(State, 1);
        if (ContinueButton is null) throw new InvalidOperationException("The mission loading screen has no continue button.");
        try
        {
            await ContinueButton.WaitForClick(DestroyToken);
        }
        catch (OperationCanceledException) when (DestroyToken.IsCancellationRequested)
        {
            // The screen went away while it waited (the app quits): nothing failed, and there is no mission to start.
            return;
        }
        MusicManager.Instance?.StartGamePlayMusic();
    }
}
