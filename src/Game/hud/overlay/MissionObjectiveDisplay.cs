using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>The panel shown between stages: stage markers, the main objective and the coming stage's bonus goal.</summary>
public sealed class MissionObjectiveDisplay : Behaviour
{
    private Sequence? _fadeIn;
    private Sequence? _fadeOut;

    public bool VisibleAtStart { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public float FadeDuration { get; set; } = 0.3f;

    /// <summary>Rewinds and plays the fade-in; completes when it is done.</summary>
    public Task Show() => Play(_fadeIn, 1f);

    /// <summary>Rewinds and plays the fade-out; completes when it is done.</summary>
    public Task Hide() => Play(_fadeOut, 0f);

    protected override void OnStart()
    {
        if (CanvasGroup is null) return;
        var group = CanvasGroup;
        _fadeIn = Tween.Sequence().Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeDuration).From(0f)).SetAutoKill(false).SetTarget(Owner);
        _fadeOut = Tween.Sequence().Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeDuration).From(1f)).SetAutoKill(false).SetTarget(Owner);
        if (VisibleAtStart) { _fadeOut.Complete(); _fadeIn.Complete(); }
        else { _fadeIn.Complete(); _fadeOut.Complete(); }
    }

    private async Task Play(Sequence? sequence, float end)
    {
        if (sequence is null)
        {
            if (CanvasGroup is not null) CanvasGroup.Alpha = end;
            return;
        }
        sequence.Rewind();
        sequence.Play();
        await sequence.AsTask(DestroyToken);
    }
}
