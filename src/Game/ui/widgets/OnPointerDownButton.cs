using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>A button that reacts as soon as the finger touches it, not on release.</summary>
public sealed class OnPointerDownButton : Behaviour, IPointerDownHandler
{
    public bool Interactable { get; set; } = true;

    public event Action? OnPointerDownEvent;

    public void OnPointerDown(PointerEventData e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnPointerDownEvent?.Invoke();
    }

    /// <summary>Completes on the next press; cancelled with the token.</summary>
    public Task WaitForClick(CancellationToken cancellation = default)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Pressed()
        {
            OnPointerDownEvent -= Pressed;
            source.TrySetResult();
        }
        OnPointerDownEvent += Pressed;
        if (cancellation.CanBeCanceled)
        {
            cancellation.Register(() =>
            {
                OnPointerDownEvent -= Pressed;
                source.TrySetCanceled(cancellation);
            });
        }
        return source.Task;
    }
}
