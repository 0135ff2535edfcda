using System.Numerics;
using Drom.UI;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Tutorial;

/// <summary>
/// The tutorial's voice and pointer, above every other screen: a dialogue box that types translated lines and waits
/// for taps, and a dim layer with one cut-out placed over a control or following a world object. Fades, moves and
/// typing run on unscaled time.
/// </summary>
public sealed class TutorialOverlay : Singleton<TutorialOverlay>
{
    public enum Positioning
    {
        Top = 0,
        Center = 1,
        Bottom = 2,
    }

    private readonly ReactiveProperty<bool> _isShowingDialogue = new(false);
    private readonly ReactiveProperty<bool> _isShowingOverlay = new(false);
    private readonly CompositeDisposable _bindings = new();
    private ReadOnlyReactiveProperty<bool>? _shouldBlockInput;
    private Sequence? _tapToProceedSequence;
    // Each show or hide of a layer takes a number; a hide clears its flag only when no later show came in between.
    private int _dialogueVersion;
    private int _overlayVersion;

    // The one live tracking: a UI rectangle or a world object, observed once per frame.
    private RectTransform? _trackedRect;
    private Transform? _trackedObject;
    private Vector3 _trackedOffset;
    private Vector2 _trackedSize;
    private bool _trackingSeen;
    private Vector3 _lastPosition;
    private Vector3 _lastUpperRight;

    public override bool IsDontDestroyOnLoad => true;

    public CanvasGroup? OverlayCanvasGroup { get; set; }
    public float FadeDuration { get; set; } = 0.25f;
    public SceneObject? HighlightTouchBlocker { get; set; }
    public RectTransform? MaskTransform { get; set; }
    public TapHandler? TapHandler { get; set; }
    public CanvasGroup? DialogueCanvasGroup { get; set; }
    public RectTransform? DialogueContainer { get; set; }
    public Label? DialogueText { get; set; }
    public Label? TapToProceedText { get; set; }
    public DialogueTypewriter? DialogueTextAnimator { get; set; }
    public float PositionTweenDuration { get; set; } = 0.3f;
    public float YPosTop { get; set; }
    public float YPosCenter { get; set; }
    public float YPosBottom { get; set; }

    /// <summary>The box's frame and heights where no scene asks for its own (the menu's).</summary>
    public TutorialBoxLayout DefaultLayout { get; set; }

    /// <summary>The frame and heights in force.</summary>
    public TutorialBoxLayout Layout { get; private set; }

    private Positioning? _lastPositioning;
    public float TapToProceedFadeDuration { get; set; } = 0.4f;
    public float TapToProceedStayDuration { get; set; } = 0.2f;
    public RectTransform? RewardStartTransform { get; set; }

    /// <summary>True while the dialogue box or the dim layer shows (fades included).</summary>
    public ReadOnlyReactiveProperty<bool> ShouldBlockInput =>
        _shouldBlockInput ??= _isShowingDialogue.CombineLatest(_isShowingOverlay, (d, o) => d || o).ToReadOnlyReactiveProperty(false);

    public bool IsShowingDialogue => _isShowingDialogue.Value;

    public bool IsShowingOverlay => _isShowingOverlay.Value;

    /// <summary>Whether a highlight currently follows something.</summary>
    public bool IsTracking => _trackedRect is not null || _trackedObject is not null;

    /// <summary>Whether the highlight follows an object of the game world (rather than sitting on a control).</summary>
    public bool IsFollowingWorldObject => _trackedObject is not null;

    /// <summary>Whether the hint blinks (a tap is awaited).</summary>
    public bool IsHintPlaying => _tapToProceedSequence is { IsPlaying: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        ShouldBlockInput.AddTo(_bindings);
        _isShowingOverlay.Subscribe(this, static (showing, self) =>
        {
            if (self.OverlayCanvasGroup is not null) self.OverlayCanvasGroup.BlocksRaycasts = showing;
        }).AddTo(_bindings);
        _isShowingDialogue.CombineLatest(_isShowingOverlay, (d, o) => (d, o)).Subscribe(this, static (pair, self) =>
        {
            if (self.DialogueCanvasGroup is not null) self.DialogueCanvasGroup.BlocksRaycasts = pair.d;
            if (self.TapHandler is null) return;
            self.TapHandler.BlockRaycasts = pair.d;
            self.TapHandler.SpareMask = pair.o;
        }).AddTo(_bindings);
        if (OverlayCanvasGroup is not null) OverlayCanvasGroup.Alpha = 0f;
        if (DialogueCanvasGroup is not null) DialogueCanvasGroup.Alpha = 0f;
        BuildHint();
    }

    private void BuildHint()
    {
        if (TapToProceedText is not { } hint) return;
        hint.Alpha = 0f;
        _tapToProceedSequence = Tween.Sequence()
            .AppendCallback(() => hint.Alpha = 0f)
            .Append(hint.FadeTo(1f, TapToProceedFadeDuration / 2f).SetEase(Ease.InOutCubic))
            .AppendInterval(TapToProceedStayDuration / 2f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true)
            .SetAutoKill(false);
        _tapToProceedSequence.Rewind();
    }

    // ---- dialogue

    public async Task ShowDialogue(CancellationToken ct)
    {
        DialogueTextAnimator?.Clear();
        ++_dialogueVersion;
        _isShowingDialogue.Value = true;
        await FadeAsync(DialogueCanvasGroup, 1f, ct);
    }

    public async Task HideDialogue(CancellationToken ct)
    {
        var version = ++_dialogueVersion;
        await FadeAsync(DialogueCanvasGroup, 0f, ct);
        if (version == _dialogueVersion) _isShowingDialogue.Value = false;
    }

    /// <summary>Types the key's text; with <paramref name="tapToProceed"/> then waits for a tap while the hint blinks.</summary>
    public async Task DisplayDialogueText(string textKey, bool tapToProceed, CancellationToken ct)
    {
        await DisplayDialogueText(UiText.Translate(textKey), ct);
        if (!tapToProceed) return;
        var tap = TapHandler ?? throw new InvalidOperationException("The tutorial overlay has no tap handler.");
        _tapToProceedSequence?.Restart();
        try
        {
            await tap.WaitForClick(ct);
            AudioEventPlayer.Current.Play("MENU_ONCLICK", null, 99, alwaysPlay: true);
        }
        finally
        {
            _tapToProceedSequence?.Rewind();
        }
    }

    /// <summary>Types an already translated text and completes when every letter shows; an empty text leaves the box as it is.</summary>
    public async Task DisplayDialogueText(string? text, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(text)) return;
        var typewriter = DialogueTextAnimator ?? throw new InvalidOperationException("The tutorial overlay has no typewriter.");
        typewriter.Type(text);
        await Frames.NextFrame(cancellation: ct);
        if (!typewriter.AllShown) await Frames.WaitUntil(() => typewriter.AllShown, ct);
    }

    /// <summary>
    /// Takes a scene's frame for the box (its width, horizontal place and three heights), so it keeps clear of the
    /// controls that scene keeps on screen; a box already at one of the heights moves to the new one at once.
    /// </summary>
    public void ApplyLayout(TutorialBoxLayout layout)
    {
        Layout = layout;
        YPosTop = layout.Top;
        YPosCenter = layout.Center;
        YPosBottom = layout.Bottom;
        if (DialogueContainer is not { } container) return;
        container.SizeDelta = new Vector2(layout.Width, layout.Height);
        container.AnchoredPosition = container.AnchoredPosition with { X = layout.X };
        if (DialogueText is { } text) text.FontSize = layout.FontSize;
        if (_lastPositioning is { } last) UpdatePositioningImmediately(last);
    }

    public async Task UpdatePositioningAsync(Positioning positioning, CancellationToken ct)
    {
        if (DialogueContainer is not { } container || !TryHeight(positioning, out var y)) return;
        _lastPositioning = positioning;
        Tween.KillAll(container);
        await container.AnchorPosYTo(y, PositionTweenDuration).SetUpdate(true).AsTask(ct);
    }

    public void UpdatePositioningImmediately(Positioning positioning)
    {
        if (DialogueContainer is not { } container || !TryHeight(positioning, out var y)) return;
        _lastPositioning = positioning;
        Tween.KillAll(container);
        container.AnchoredPosition = container.AnchoredPosition with { Y = y };
    }

    private bool TryHeight(Positioning positioning, out float y)
    {
        y = positioning switch
        {
            Positioning.Top => YPosTop,
            Positioning.Center => YPosCenter,
            Positioning.Bottom => YPosBottom,
            _ => float.NaN,
        };
        return !float.IsNaN(y);
    }

    /// <summary>The speaker's place in the dialogue box, where gifts start, as a canvas point.</summary>
    public Vector2 GetCharacterScreenPosition()
    {
        if (RewardStartTransform is null) return Vector2.Zero;
        var p = RewardStartTransform.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // ---- highlight

    /// <summary>Dims the screen and keeps the cut-out on a world object (plus offset), sized in overlay units.</summary>
    public async Task ShowOverlay(SceneObject target, Vector3 offset, Vector2 size, CancellationToken ct)
    {
        ++_overlayVersion;
        _isShowingOverlay.Value = true;
        EndTracking();
        _trackedObject = target.Transform;
        _trackedOffset = offset;
        _trackedSize = size;
        await FadeAsync(OverlayCanvasGroup, 1f, ct);
    }

    public Task ShowOverlay(RectTransform? rect, CancellationToken ct) => ShowOverlay(rect, false, ct);

    public async Task ShowOverlay(RectTransform? rect, bool blockInput, CancellationToken ct)
    {
        UpdateOverlayMask(rect, blockInput);
        ++_overlayVersion;
        _isShowingOverlay.Value = true;
        await FadeAsync(OverlayCanvasGroup, 1f, ct);
    }

    public async Task HideOverlay(CancellationToken ct)
    {
        var version = ++_overlayVersion;
        await FadeAsync(OverlayCanvasGroup, 0f, ct);
        if (version != _overlayVersion) return;
        _isShowingOverlay.Value = false;
        EndTracking();
    }

    /// <summary>Moves the cut-out onto a control and keeps it there; no control removes the cut-out, the dim stays.</summary>
    public void UpdateOverlayMask(RectTransform? rect, bool blockInput)
    {
        HighlightTouchBlocker?.SetActive(blockInput);
        EndTracking();
        if (rect is null || rect.IsDestroyed)
        {
            var hidden = CutoutPlacement.FromCorners(CutoutPlacement.Hidden, CutoutPlacement.Hidden, CutoutPlacement.Hidden, CutoutPlacement.Hidden);
            PlaceMask(hidden.Position, hidden.Size);
            return;
        }
        _trackedRect = rect;
        PlaceOnRect(rect);
    }

    /// <summary>Places the cut-out once, centred on a world position.</summary>
    public void UpdateOverlayMask(Vector3 worldPosition, Vector2 size)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Error("Could not find main camera");
            return;
        }
        var screen = camera.WorldToScreenPoint(worldPosition);
        var scale = CanvasScale();
        var point = CutoutPlacement.FromCameraScreenPoint(new Vector2(screen.X, screen.Y), UiSystem.CurrentOrNull?.ScreenSize.Y ?? 960f, scale);
        var placed = CutoutPlacement.Centred(point, size);
        PlaceMask(placed.Position, placed.Size);
    }

    /// <summary>The cut-out's centre and size in canvas units.</summary>
    public (Vector2 Position, Vector2 Size) MaskPlacement =>
        MaskTransform is null ? default : (MaskTransform.AnchoredPosition, MaskTransform.SizeDelta);

    /// <summary>Hides dialogue and dim at once, without fades, and ends the tracking (a script stopped from outside).</summary>
    public void HideImmediately()
    {
        ++_dialogueVersion;
        ++_overlayVersion;
        if (DialogueCanvasGroup is not null)
        {
            Tween.KillAll(DialogueCanvasGroup);
            DialogueCanvasGroup.Alpha = 0f;
        }
        if (OverlayCanvasGroup is not null)
        {
            Tween.KillAll(OverlayCanvasGroup);
            OverlayCanvasGroup.Alpha = 0f;
        }
        _tapToProceedSequence?.Rewind();
        DialogueTextAnimator?.Clear();
        EndTracking();
        _isShowingDialogue.Value = false;
        _isShowingOverlay.Value = false;
    }

    private void PlaceOnRect(RectTransform rect)
    {
        // Screen points of the corners (lower left, upper left, upper right, lower right), in the cut-out's canvas units.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var scale = CanvasScale();
        var placed = CutoutPlacement.FromCorners(Flat(corners[0], scale), Flat(corners[3], scale), Flat(corners[2], scale), Flat(corners[1], scale));
        PlaceMask(placed.Position, placed.Size);
    }

    private static Vector2 Flat(Vector3 point, float scale) => new Vector2(point.X, point.Y) / scale;

    private void PlaceMask(Vector2 position, Vector2 size)
    {
        if (MaskTransform is null) return;
        MaskTransform.AnchoredPosition = position;
        MaskTransform.SizeDelta = size;
    }

    private float CanvasScale(RectTransform? rect = null)
    {
        var owner = rect?.Owner ?? MaskTransform?.Owner;
        return owner is null ? 1f : UiSystem.FindCanvas(owner)?.ScaleFactor ?? 1f;
    }

    private void EndTracking()
    {
        _trackedRect = null;
        _trackedObject = null;
        _trackingSeen = false;
    }

    protected override void OnLateUpdate()
    {
        if (!IsTracking) return;
        try
        {
            if (_trackedRect is { } rect)
            {
                if (rect.IsDestroyed)
                {
                    EndTracking();
                    return;
                }
                Span<Vector3> corners = stackalloc Vector3[4];
                rect.GetWorldCorners(corners);
                if (_trackingSeen && corners[0] == _lastPosition && corners[2] == _lastUpperRight) return;
                _trackingSeen = true;
                _lastPosition = corners[0];
                _lastUpperRight = corners[2];
                PlaceOnRect(rect);
                return;
            }
            var target = _trackedObject!;
            if (target.Owner.IsDestroyed)
            {
                EndTracking();
                return;
            }
            var world = target.Position;
            if (_trackingSeen && world == _lastPosition) return;
            _trackingSeen = true;
            _lastPosition = world;
            UpdateOverlayMask(world + _trackedOffset, _trackedSize);
        }
        catch (Exception e)
        {
            // A highlight that cannot be placed must not leave the screen dark.
            Log.Exception(e);
            EndTracking();
            if (OverlayCanvasGroup is not null) OverlayCanvasGroup.Alpha = 0f;
        }
    }

    private async Task FadeAsync(CanvasGroup? group, float alpha, CancellationToken ct)
    {
        if (group is null) return;
        Tween.KillAll(group);
        await group.FadeTo(alpha, FadeDuration).SetUpdate(true).AsTask(ct);
    }

    protected override void OnDestroy()
    {
        _tapToProceedSequence?.Kill();
        _bindings.Dispose();
        _isShowingDialogue.Dispose();
        _isShowingOverlay.Dispose();
        base.OnDestroy();
    }
}

/// <summary>The dialogue box's size, horizontal anchored place, anchored heights for Top, Center and Bottom, and text size.</summary>
public readonly record struct TutorialBoxLayout(float Width, float Height, float X, float Top, float Center, float Bottom, float FontSize);

/// <summary>While enabled, the tutorial box takes this scene's layout; the overlay's default comes back when it goes.</summary>
public sealed class TutorialBoxLayoutScope : Behaviour
{
    public TutorialBoxLayout Layout { get; set; }

    /// <summary>This scene's controls that the highlight's frame is never drawn over.</summary>
    public RectTransform[] KeepFrameClearOf { get; set; } = [];

    protected override void OnEnable()
    {
        if (TutorialOverlay.Instance is not { } overlay) return;
        overlay.ApplyLayout(Layout);
        if (Frame(overlay) is { } frame) frame.KeepClear = KeepFrameClearOf;
    }

    protected override void OnDisable()
    {
        if (TutorialOverlay.Instance is not { } overlay) return;
        if (overlay.Layout == Layout) overlay.ApplyLayout(overlay.DefaultLayout);
        if (Frame(overlay) is { } frame && ReferenceEquals(frame.KeepClear, KeepFrameClearOf)) frame.KeepClear = [];
    }

    private static CutoutFrame? Frame(TutorialOverlay overlay) => overlay.MaskTransform?.Owner.GetComponent<CutoutFrame>();
}
