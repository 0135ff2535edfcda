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

    public static RectTransform? RectOf(string key) => TutorialManager.GetTutorialComponent<RectTransform>(key);

    public static Task WaitUntilPlayerNavigatesToMenuScreen(string screenId, CancellationToken ct) =>
        Frames.WaitUntil(() => MainMenuScreenManager.Instance is { } menu && menu.CurrentScreenId == screenId, ct);
}
