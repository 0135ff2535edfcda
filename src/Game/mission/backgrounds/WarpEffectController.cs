using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;

namespace Drom.Mission;

/// <summary>
/// The warp between stages and at the end of a mission: streaks start and a backdrop fades to opaque as the ship
/// leaves; when it arrives the backdrop fades out and the streaks stop emitting. All waits run on game time.
/// </summary>
public sealed class WarpEffectController : Behaviour
{
    public static readonly int OpacityProp = ShaderProperty.Opacity;

    private readonly MaterialPropertyBlock _mpb = new();
    private CancellationTokenSource _cancellationTokenSource = new();
    private bool _levelSubscribed;
    private bool _transitionSubscribed;

    public ParticleSystem? WarpParticles { get; set; }

    public MeshRenderer? BgMeshRenderer { get; set; }

    public float ParticlesArriveWaitTime { get; set; } = 0.2f;

    public float ParticlesLeaveWaitTime { get; set; } = 0.5f;

    public float BackgroundFadeDuration { get; set; } = 1f;

    public float CurrentOpacity { get; private set; }

    protected override void OnCreate() => SetBackgroundOpacity(0f);

    protected override void OnEnable()
    {
        // A source cancelled by an earlier disable cannot be used again.
        if (_cancellationTokenSource.IsCancellationRequested)
        {
            _cancellationTokenSource.Dispose();
            _cancellationTokenSource = new CancellationTokenSource();
        }
        var token = _cancellationTokenSource.Token;
        SubscribeLevelAsync(token).Forget();
        SubscribeTransitionAsync(token).Forget();
    }

    private async Task SubscribeLevelAsync(CancellationToken token)
    {
        try
        {
            await Frames.WaitUntil(() => LevelController.IsInitialized, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        LevelController.Instance!.OnMissionCompleted += TransitionStarted;
        _levelSubscribed = true;
    }

    private async Task SubscribeTransitionAsync(CancellationToken token)
    {
        try
        {
            await Frames.WaitUntil(() => TransitionController.IsInitialized, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        var transition = TransitionController.Instance!;
        transition.OnTransitionStartAsync += TransitionStarted;
        transition.OnTransitionCompleteAsync += TransitionFinished;
        _transitionSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (_levelSubscribed && LevelController.IsAccessible && LevelController.Instance is { } level) level.OnMissionCompleted -= TransitionStarted;
        if (_transitionSubscribed && TransitionController.IsAccessible && TransitionController.Instance is { } transition)
        {
            transition.OnTransitionStartAsync -= TransitionStarted;
            transition.OnTransitionCompleteAsync -= TransitionFinished;
        }
        _levelSubscribed = false;
        _transitionSubscribed = false;
        _cancellationTokenSource.Cancel();
    }

    protected override void OnDestroy() => _cancellationTokenSource.Dispose();

    /// <summary>The mission-end form: starts the fade-in and does not wait.</summary>
    public void TransitionStarted() => TransitionStartedAsync(_cancellationTokenSource.Token).Forget();

    public Task TransitionStarted(object? sender, EventArgs e) => TransitionStartedAsync(_cancellationTokenSource.Token);

    public Task TransitionFinished(object? sender, EventArgs e) => TransitionFinishedAsync(_cancellationTokenSource.Token);

    public async Task TransitionStartedAsync(CancellationToken token)
    {
        await Frames.Delay(ParticlesLeaveWaitTime, false, token);
        WarpParticles?.Play(true);
        await FadeBackgroundOpacityAsync(0f, 1f, token);
    }

    public async Task TransitionFinishedAsync(CancellationToken token)
    {
        await FadeBackgroundOpacityAsync(1f, 0f, token);
        await Frames.Delay(ParticlesArriveWaitTime, false, token);
        WarpParticles?.Stop(true, ParticleStopBehavior.StopEmitting);
    }

    public async Task FadeBackgroundOpacityAsync(float start, float end, CancellationToken token)
    {
        if (BackgroundFadeDuration <= 0f)
        {
            SetBackgroundOpacity(end);
            return;
        }
        var value = start;
        SetBackgroundOpacity(start);
        var tween = Tween.To(() => value, v => value = v, end, BackgroundFadeDuration).From(start).SetEase(Ease.InOutSine)
            .OnUpdate(() => SetBackgroundOpacity(value)).SetTarget(Owner);
        await tween.AsTask(token);
        SetBackgroundOpacity(value);
    }

    public void SetBackgroundOpacity(float opacity)
    {
        CurrentOpacity = opacity;
        if (BgMeshRenderer is null) return;
        BgMeshRenderer.GetPropertyBlock(_mpb);
        _mpb.SetFloat(OpacityProp, opacity);
        BgMeshRenderer.SetPropertyBlock(_mpb);
        // A fully clear backdrop is not drawn at all.
        BgMeshRenderer.Enabled = opacity > 0.001f;
    }
}
