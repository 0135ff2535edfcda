using System.Globalization;
using System.Numerics;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI;

public enum Direction
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>The handle of a running view transition; disposing it cancels the transition so the next can start.</summary>
public readonly struct AnimationTask : IDisposable
{
    private readonly Task? _task;
    private readonly CancellationTokenSource? _cancellationSource;

    public AnimationTask(Task? task, CancellationTokenSource? cancellationSource)
    {
        _task = task;
        _cancellationSource = cancellationSource;
    }

    public AnimationTask(Func<CancellationToken, Task> factory)
    {
        _cancellationSource = new CancellationTokenSource();
        _task = factory(_cancellationSource.Token);
    }

    public static AnimationTask Default { get; } = new(Task.CompletedTask, null);

    public bool IsComplete => _task is null || _task.IsCompleted;

    public void Dispose()
    {
        if (_task is not null && !_task.IsCompleted && _cancellationSource is { IsCancellationRequested: false })
        {
            _cancellationSource.Cancel();
        }
        // Observe the end, so a failure is reported rather than lost.
        if (_task is not null && !_task.IsCompleted) Observe(_task).Forget();
        _cancellationSource?.Dispose();
    }

    private static async Task Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
    }
}

/// <summary>One tab: its button, its panel and an optional notification badge.</summary>
public sealed class TabConfig
{
    public TabButton? TabButton { get; set; }

    public TabPanel? TabPanel { get; set; }

    public INotificationViewedPanel? NotificationPanel { get; set; }
}

/// <summary>A row of tab buttons over a stack of panels, one shown at a time.</summary>
public class TabDisplay : Behaviour
{
    private readonly ReactiveProperty<int> _currentTabIndex = new(0);

    public int InitialTab { get; set; }

    public TabConfig[] Tabs { get; set; } = [];

    public ReadOnlyReactiveProperty<int> CurrentTabIndex => _currentTabIndex;

    protected override void OnStart()
    {
        for (var i = 0; i < Tabs.Length; i++)
        {
            Tabs[i].TabButton?.Initialize(this, i);
            Tabs[i].TabPanel?.Initialize(this, i);
            Tabs[i].NotificationPanel?.Initialize();
        }
        SwitchTab(InitialTab);
    }

    /// <summary>Setting the index that is already current changes nothing.</summary>
    public void SwitchTab(int tabIndex) => _currentTabIndex.Value = tabIndex;

    protected override void OnDestroy() => _currentTabIndex.Dispose();
}

/// <summary>A tab's button: shows "IsSelected" while its tab is current and switches to it when clicked.</summary>
public class TabButton : Behaviour
{
    private static readonly int IsSelectedHash = AnimatorParameter.Hash("IsSelected");
    private TabDisplay? _tabDisplay;
    private int _tabIndex;
    private bool _isInitialize;
    private bool _listening;
    private IDisposable? _subscription;

    public Animator? Animator { get; set; }

    public Button? Button { get; set; }

    public int TabIndex => _tabIndex;

    public void Initialize(TabDisplay tabDisplay, int tabIndex)
    {
        _tabDisplay = tabDisplay;
        _tabIndex = tabIndex;
        _subscription?.Dispose();
        _subscription = tabDisplay.CurrentTabIndex.Subscribe(v => Animator?.SetBool(IsSelectedHash, v == _tabIndex));
        _isInitialize = true;
    }

    protected override void OnEnable()
    {
        Button ??= GetComponent<Button>();
        if (Button is not null && !_listening)
        {
            Button.OnClick.AddListener(Clicked);
            _listening = true;
        }
        if (_isInitialize && _tabDisplay.IsAlive()) Animator?.SetBool(IsSelectedHash, _tabDisplay!.CurrentTabIndex.CurrentValue == _tabIndex);
    }

    protected override void OnDisable()
    {
        if (Button is not null && _listening) Button.OnClick.RemoveListener(Clicked);
        _listening = false;
    }

    private void Clicked()
    {
        _tabDisplay?.SwitchTab(_tabIndex);
        AudioEventPlayer.Current.Play("MENU_ONCLICK", null, 99, alwaysPlay: true);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>A tab's panel: slides and fades in or out in the direction of the switch.</summary>
public class TabPanel : Behaviour
{
    private TabDisplay? _tabDisplay;
    private int _tabIndex;
    private bool _isShowing;
    private AnimationTask _animationTask = AnimationTask.Default;
    private IDisposable? _subscription;

    public RectTransform? Rect { get; set; }

    /// <summary>The panel's own canvas, switched off while hidden; optional.</summary>
    public Canvas? PanelCanvas { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The enclosing screen; reopening it raises <see cref="OnShow"/> on the shown panel.</summary>
    public MainMenuScreen? MenuScreen { get; set; }

    public ScrollRect? ScrollRect { get; set; }

    public Ease SlideEasing { get; set; } = Ease.OutCubic;

    public Vector2 SlideOffset { get; set; } = new(120f, 0f);

    public float TransitionDuration { get; set; } = 0.25f;

    public int TabIndex => _tabIndex;

    public bool IsShown => _isShowing;

    public event Action? OnShow;

    public event Action? OnHide;

    public void Initialize(TabDisplay tabDisplay, int tabIndex)
    {
        _tabDisplay = tabDisplay;
        _tabIndex = tabIndex;
        Rect ??= GetComponent<RectTransform>();
        CanvasGroup ??= GetComponent<CanvasGroup>();
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
        if (MenuScreen is not null) MenuScreen.OnOpen += MenuScreenOpened;

        var previous = -1;
        bool? lastIsMine = null;
        _subscription?.Dispose();
        _subscription = tabDisplay.CurrentTabIndex.Subscribe(current =>
        {
            var from = previous;
            previous = current;
            var isMine = current == _tabIndex;
            if (lastIsMine == isMine) return;
            lastIsMine = isMine;
            _animationTask.Dispose();
            var direction = current > from ? Direction.Left : Direction.Right;
            _animationTask = new AnimationTask(ct => isMine ? ShowAsync(direction, ct) : HideAsync(direction, ct));
        });
    }

    private void MenuScreenOpened()
    {
        if (_isShowing) OnShow?.Invoke();
    }

    public async Task ShowAsync(Direction direction, CancellationToken ct)
    {
        Owner.SetActive(true);
        if (Rect is not null) Rect.AnchoredPosition = direction == Direction.Left ? SlideOffset : -SlideOffset;
        if (ScrollRect is not null) ScrollRect.VerticalNormalizedPosition = 1f;
        OnShow?.Invoke();
        _isShowing = true;
        var sequence = Tween.Sequence().AppendCallback(() => { if (PanelCanvas is not null) PanelCanvas.Enabled = true; });
        if (CanvasGroup is not null) sequence.Append(CanvasGroup.FadeTo(1f, TransitionDuration));
        if (Rect is not null) sequence.Join(Rect.AnchorPosTo(Vector2.Zero, TransitionDuration).SetEase(SlideEasing));
        await sequence.AsTask(ct);
    }

    public async Task HideAsync(Direction direction, CancellationToken ct)
    {
        var target = direction == Direction.Right ? SlideOffset : -SlideOffset;
        OnHide?.Invoke();
        _isShowing = false;
        var sequence = Tween.Sequence();
        if (CanvasGroup is not null) sequence.Append(CanvasGroup.FadeTo(0f, TransitionDuration));
        if (Rect is not null) sequence.Join(Rect.AnchorPosTo(target, TransitionDuration).SetEase(SlideEasing));
        sequence.AppendCallback(() => { if (PanelCanvas is not null) PanelCanvas.Enabled = false; });
        await sequence.AsTask(ct);
        if (!_isShowing && Owner.IsAlive()) Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (MenuScreen is not null) MenuScreen.OnOpen -= MenuScreenOpened;
        _subscription?.Dispose();
        _animationTask.Dispose();
    }
}

/// <summary>Turns a horizontal drag into a swipe. A finger moving left raises <see cref="OnSwipeRight"/>.</summary>
public class SwipeHandler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _swipeStartPosition;
    private Vector2 _swipeEndPosition;

    /// <summary>In screen pixels; a movement of exactly this much is no swipe.</summary>
    public float MinSwipeDistance { get; set; } = 0.02f;

    public bool DetectSwipeOnlyAfterRelease { get; set; } = true;

    public event Action? OnSwipeLeft;

    public event Action? OnSwipeRight;

    public void OnBeginDrag(PointerEventData e)
    {
        _swipeStartPosition = e.Position;
        _swipeEndPosition = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!DetectSwipeOnlyAfterRelease) OnEndDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _swipeEndPosition = e.Position;
        Evaluate();
    }

    /// <summary>Evaluates a swipe between two screen points, as the drag callbacks do.</summary>
    public void Evaluate(Vector2 start, Vector2 end)
    {
        _swipeStartPosition = start;
        _swipeEndPosition = end;
        Evaluate();
    }

    private void Evaluate()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SWIPE START: ({0},{1}) ", _swipeStartPosition.X, _swipeStartPosition.Y), this);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SWIPE END: ({0},{1})", _swipeEndPosition.X, _swipeEndPosition.Y), this);
        var startX = _swipeStartPosition.X;
        var endX = _swipeEndPosition.X;
        if (startX > endX && startX - endX > MinSwipeDistance) OnSwipeRight?.Invoke();
        else if (startX <= endX && endX - startX > MinSwipeDistance) OnSwipeLeft?.Invoke();
    }
}

/// <summary>Reacts to the swipes of the sibling <see cref="SwipeHandler"/>.</summary>
public abstract class SwipeListener : Vellmar.Structures.DependendBehaviour<SwipeHandler>
{
    private SwipeHandler? _handler;

    protected override void OnStart()
    {
        _handler = Dependency;
        if (_handler is null) return;
        _handler.OnSwipeLeft += SwipeHandler_OnSwipeLeft;
        _handler.OnSwipeRight += SwipeHandler_OnSwipeRight;
    }

    protected virtual void SwipeHandler_OnSwipeLeft() => OnSwipeLeft();

    protected virtual void SwipeHandler_OnSwipeRight() => OnSwipeRight();

    protected override void OnDestroy()
    {
        if (!_handler.IsAlive()) return;
        _handler!.OnSwipeLeft -= SwipeHandler_OnSwipeLeft;
        _handler.OnSwipeRight -= SwipeHandler_OnSwipeRight;
    }

    public abstract void OnSwipeLeft();

    public abstract void OnSwipeRight();
}

/// <summary>Swiping changes the hangar's viewed ship: moving the finger left brings the next ship.</summary>
public class ChangeShipSwipeListener : SwipeListener
{
    public IFleetDisplay? FleetDisplay { get; set; }

    public override void OnSwipeLeft() => FleetDisplay?.ShowPrevShip();

    public override void OnSwipeRight() => FleetDisplay?.ShowNextShip();
}

public class DebugSwipeListener : SwipeListener
{
    public override void OnSwipeLeft() => Log.Info("<color=#ff0000>SWIPE LEFT</color>", this);

    public override void OnSwipeRight() => Log.Info("<color=#ff0000>SWIPE RIGHT</color>", this);
}
