using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Tutorial;

/// <summary>
/// The dialogue box's tap target: catches taps inside <see cref="Main"/> while the box shows, and with a highlight shown
/// lets taps inside the cut-out through to the control beneath.
/// </summary>
public sealed class TapHandler : Image, IPointerDownHandler
{
    public RectTransform? Main { get; set; }

    public RectTransform? Mask { get; set; }

    public bool BlockRaycasts { get; set; } = true;

    public bool SpareMask { get; set; }

    private event Action? PointerClicked;

    /// <summary>The next tap after this call; earlier taps are not remembered.</summary>
    public Task WaitForClick(CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var source = new TaskCompletionSource();
        CancellationTokenRegistration registration = default;
        void OnClicked()
        {
            PointerClicked -= OnClicked;
            registration.Dispose();
            source.TrySetResult();
        }
        PointerClicked += OnClicked;
        if (ct.CanBeCanceled)
        {
            registration = ct.Register(() =>
            {
                PointerClicked -= OnClicked;
                source.TrySetCanceled(ct);
            });
        }
        return source.Task;
    }

    public void OnPointerDown(PointerEventData e) => PointerClicked?.Invoke();

    /// <summary>Raises a tap as the pointer would (scripted callers and tests).</summary>
    internal void SimulateTap() => PointerClicked?.Invoke();

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (!BlockRaycasts) return false;
        if (Main is not null && !Main.ContainsScreenPoint(screenPoint)) return false;
        return !SpareMask || Mask is null || !Mask.ContainsScreenPoint(screenPoint);
    }
}
