using Drom.Main;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Tutorial;

/// <summary>The waits the menu lessons share: a control's next click, a screen, a registry lookup that must find something.</summary>
internal static class LessonWaits
{
    /// <summary>Completes at the button's next click after the call; earlier clicks do not count.</summary>
    public static Task WaitForClick(Button button, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(button);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Action? onClick = null;
        CancellationTokenRegistration registration = default;
        onClick = () =>
        {
            button.OnClick.RemoveListener(onClick!);
            registration.Dispose();
            done.TrySetResult();
        };
        button.OnClick.AddListener(onClick);
        if (ct.CanBeCanceled)
        {
            registration = ct.Register(() =>
            {
                // The token fires on the main thread (the manager cancels it there), where the listener list lives.
                button.OnClick.RemoveListener(onClick);
                done.TrySetCanceled(ct);
            });
        }
        return done.Task;
    }

    /// <summary>The registry's object as a component the lesson cannot do without.</summary>
    public static T Require<T>(string key) where T : class =>
        TutorialManager.GetTutorialComponent<T>(key) ?? throw new InvalidOperationException("No " + typeof(T).Name + " registered as " + key + ".");

    /// <summary>The rectangle and button under the key; no button is an error the lesson stops at (the driver logs it).</summary>
    public static (RectTransform? Rect, Button Button) RequireButton(string key)
    {
        var (rect, button) = TutorialManager.GetTutorialComponents<RectTransform, Button>(key);
        return (rect, button ?? throw new InvalidOperationException("No button registered as " + key + "."));
    }

    public static RectTransform? RectOf(string key) => TutorialManager.GetTutorialComponent<RectTransform>(key);

    /// <summary>
    /// Scrolls the list that holds <paramref name="target"/> so its top edge sits <paramref name="margin"/> below the
    /// view's top (as far as the list's ends allow): the dim layer keeps the player from scrolling to a highlight himself.
    /// </summary>
    public static void ScrollIntoView(RectTransform target, float margin = 8f)
    {
        var scroll = target.Owner.GetComponentInParent<ScrollRect>();
        if (scroll?.Content is not { } content) return;
        var view = scroll.Viewport ?? scroll.Owner.GetComponent<RectTransform>();
        if (view is null) return;
        scroll.StopMovement();
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        target.GetWorldCorners(corners);
        System.Numerics.Matrix4x4.Invert(view.Transform.WorldMatrix, out var toView);
        var top = System.Numerics.Vector3.Transform(corners[1], toView).Y;
        var shift = view.Rect.YMax - margin - top;
        if (MathF.Abs(shift) < 0.5f) return;
        content.AnchoredPosition += new System.Numerics.Vector2(0, shift);
        // Past an end the list would spring back on its own, a frame later; clamp now so the highlight lands at once.
        scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    public static Task WaitUntilPlayerNavigatesToMenuScreen(string screenId, CancellationToken ct) =>
        Frames.WaitUntil(() => MainMenuScreenManager.Instance is { } menu && menu.CurrentScreenId == screenId, ct);
}
