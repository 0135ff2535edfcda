using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.UI.HUD;

/// <summary>Drives the result screen's state machine stage by stage and waits until a requested stage is really entered.</summary>
public sealed class GameOverUIAnimator : DependendBehaviour<Animator>
{
    public static class AnimatorParameters
    {
        public const string BoolSuccess = "Success";
        public const string IntState = "State";
        public const string TriggerSkip = "Skip";
        public const string TriggerAdBonus = "AdBonus";

        public static readonly IReadOnlyList<string> States =
        [
            "GameOverUI_Hidden", "GameOverUI_Stage1", "GameOverUI_Stage2", "GameOverUI_Stage3", "GameOverUI_Skip", "GameOverUI_Stage5",
        ];
    }

    /// <summary>The result screen's state machine on this object.</summary>
    public Animator? Animator => Dependency;

    /// <summary>The stage last requested: 0 hidden, 1–3 the stages, 4 the final (or skipped) stage, 5 the ad bonus.</summary>
    public int CurrentState { get; set; }

    public async Task<bool> Show(bool success, CancellationToken cancellation = default)
    {
        if (CurrentState > 0) return false;
        Animator?.SetBool(AnimatorParameters.BoolSuccess, success);
        CurrentState = 1;
        Animator?.SetInteger(AnimatorParameters.IntState, 1);
        await WaitForState(1, cancellation);
        return true;
    }

    public async Task<bool> ShowStage(int stage, CancellationToken cancellation = default)
    {
        if (CurrentState >= stage) return false;
        CurrentState = stage;
        Animator?.SetInteger(AnimatorParameters.IntState, stage);
        await WaitForState(stage, cancellation);
        return true;
    }

    public Task Skip(CancellationToken cancellation = default)
    {
        CurrentState = 4;
        Animator?.SetTrigger(AnimatorParameters.TriggerSkip);
        return WaitForState(4, cancellation);
    }

    public Task AdBonus(CancellationToken cancellation = default)
    {
        CurrentState = 5;
        Animator?.SetTrigger(AnimatorParameters.TriggerAdBonus);
        return WaitForState(5, cancellation);
    }

    /// <summary>Completes on the first update in which layer 0 stands in the named state; no time limit.</summary>
    public async Task WaitForState(int state, CancellationToken cancellation = default)
    {
        var name = AnimatorParameters.States[state];
        while (Animator is not { } animator || animator.GetCurrentStateName(0) != name)
        {
            await Frames.NextFrame(FramePoint.Update, cancellation);
        }
    }
}
