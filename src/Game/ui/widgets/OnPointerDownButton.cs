using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// A tap catcher that reacts as soon as the finger touches it, not on release; only presses inside
/// <see cref="HitRect"/> count when it is set. It can fade in and out and be awaited.
/// </summary>
public sealed class OnPointerDownButton : Behaviour, IPointerDownHandler, IUiRaycastFilter
{
    private readonly UiEvent _onClicked = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The area that counts as hit; the whole graphic when not set.</summary>
    public RectTransform? HitRect { get; set; }

    /// <summary>Fading and interaction.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Raised on every press; scene data may bind to it.</summary>
    public UiEvent OnClicked => _onClicked;

    public event Action? OnPointerDownEvent;

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? eventCamera) => HitRect is null || HitRect.ContainsScreenPoint(screenPoint);

    public void OnPointerDown(PointerEventData e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnPointerDownEvent?.Invoke();
        _onClicked.Invoke();
    }

    public void HideImmediately()
    {
        if (CanvasGroup is null) return;
        CanvasGroup.Alpha = 0f;
        CanvasGroup.Interactable = false;
        CanvasGroup.BlocksRaycasts = false;
    }

    /// <summary>Catches taps at once, then fades in over the duration. The token is accepted and not used.</summary>
    public async Task ShowAsync(float duration, CancellationToken cancellation = default)
    {
        if (CanvasGroup is null) return;
        CanvasGroup.BlocksRaycasts = true;
        CanvasGroup.Interactable = true;
        await CanvasGroup.FadeTo(1f, duration).AsTask();
    }

    /// <summary>Fades out, then stops catching taps. The token is accepted and not used.</summary>
    public async Task HideAsync(float duration, CancellationToken cancellation = default)
    {
        if (CanvasGroup is null) return;
        await CanvasGroup.FadeTo(0f, duration).AsTask();
        CanvasGroup.Interactable = false;
        CanvasGroup.BlocksRaycasts = false;
    }

    /// <summary>
    /// Completes at the next raising of <see cref="OnClicked"/>, a press or one raised by code or a scene binding;
    /// cancelled with the token.
    /// </summary>
    public Task WaitForClick(CancellationToken cancellation = default)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        CancellationTokenRegistration registration = default;
        void Clicked()
        {
            _onClicked.RemoveListener(Clicked);
            registration.Dispose();
            source.TrySetResult();
        }
        _onClicked.AddListener(Clicked);
        if (cancellation.CanBeCanceled)
        {
            registration = cancellation.Register(() =>
            {
                _onClicked.RemoveListener(Clicked);
                source.TrySetCanceled(cancellation);
            });
        }
        return source.Task;
    }
}
