using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>Plays a popup's show and hide animation through the bool "IsShowing", timed in real seconds.</summary>
public class PopupAnimator : DependendBehaviour<Animator>
{
    private static readonly int IsShowingHash = AnimatorParameter.Hash("IsShowing");
    private float _showTime = 0.25f;
    private float _hideTime = 0.25f;

    public float ShowTime { get => _showTime; set => _showTime = value; }

    public float HideTime { get => _hideTime; set => _hideTime = value; }

    // Real time, so popups animate while the game is paused.
    public Task Show()
    {
        Dependency?.SetBool(IsShowingHash, true);
        return Frames.Delay(_showTime, ignoreTimeScale: true);
    }

    public Task Hide()
    {
        Dependency?.SetBool(IsShowingHash, false);
        return Frames.Delay(_hideTime, ignoreTimeScale: true);
    }
}

/// <summary>
/// Base of every popup: opens and closes with its sibling <see cref="PopupAnimator"/>, reports both moments and
/// can be awaited until closed. It counts as showing only once the show animation has finished.
/// </summary>
public class Popup : DependendBehaviour<PopupAnimator>
{
    private readonly UiEvent _onClosed = new();

    public bool IsShowing { get; private set; }

    public event Action? OnOpen;

    public event Action? OnClose;

    /// <summary>Invoked after every close; scene data may bind to it as well.</summary>
    public UiEvent OnClosedEvent => _onClosed;

    public PopupAnimator? Animator => Dependency;

    public async Task Open()
    {
        if (IsShowing) return;
        var animator = Animator;
        if (animator is not null) await animator.Show();
        OnOpen?.Invoke();
        IsShowing = true;
    }

    /// <summary>Does nothing unless the popup is showing (also during its show animation).</summary>
    public async Task Close(bool destroyOnClose)
    {
        if (!IsShowing) return;
        var animator = Animator;
        if (animator is not null) await animator.Hide();
        OnClose?.Invoke();
        _onClosed.Invoke();
        IsShowing = false;
        if (destroyOnClose && Owner.IsAlive()) Owner.Destroy();
    }

    public void CloseAndDestroy() => Close(true).Forget();

    /// <summary>Completes at the next close; cancelled when the popup's object is destroyed first.</summary>
    public Task WaitUntilClosed()
    {
        var source = new TaskCompletionSource();
        CancellationTokenRegistration registration = default;
        void Closed()
        {
            _onClosed.RemoveListener(Closed);
            registration.Dispose();
            source.TrySetResult();
        }
        _onClosed.AddListener(Closed);
        registration = DestroyToken.Register(() =>
        {
            _onClosed.RemoveListener(Closed);
            source.TrySetCanceled();
        });
        return source.Task;
    }
}
