using System.Numerics;
using Drom.Main;
using Drom.SaveLoad;
using R3;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>
/// One pooled picture of the hangar carousel, the ship with its shadow: it knows its own index and slides to its
/// offset from the carousel's display index, fading out off centre; three or more steps away and two offsets off
/// screen it returns itself to the pool.
/// </summary>
public sealed class HangarShipDisplay : PooledBehaviour
{
    public const float NoSpriteNormal = 1f;
    public const float NoSpriteDim = 0.35f;

    /// <summary>Canvas units per sprite unit: a sprite of 100 pixels per unit shows one pixel per canvas unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public const string FreeLogLine = "Free ShipHangarDisplay";

    // The idle and viewed-ship watches live as long as the component; a reused picture keeps those of earlier uses.
    private readonly CompositeDisposable _lifetime = new();
    // Per use: a reused picture must not keep following the index it followed before.
    private CompositeDisposable _disposables = new();
    private AnimationTask _activeAnimation = AnimationTask.Default;

    public RectTransform? ShipRectTransform { get; set; }
    public RectTransform? ShadowRectTransform { get; set; }
    public Image? ShipImage { get; set; }
    public Image? ShipShadowImage { get; set; }
    public CanvasGroup? DestroyedCanvasGroup { get; set; }

    /// <summary>The picture's idle animation, switched on and off as a whole.</summary>
    public Animator? Animator { get; set; }

    public GameOverUIShipMaterialControl? GameOverUIShipMaterialControl { get; set; }

    /// <summary>The shadow's own displacement per carousel step, on top of the picture's.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>The picture's displacement per carousel step.</summary>
    public Vector2 OffscreenOffset { get; set; } = new(420f, 0f);

    public float ShadowOpacityOffscreen { get; set; } = 0.5f;

    public float ShadowOpacityInactive { get; set; } = 0.5f;

    public float AnimationDuration { get; set; } = 0.3f;

    public Ease AnimationEase { get; set; } = Ease.OutCubic;

    /// <summary>The fleet whose selected and viewed ships drive the idle animation; the loaded profile's when not set.</summary>
    public FleetViewModel? FleetViewModel { get; set; }

    public int DisplayIndex { get; private set; }

    public ShipViewModel? ShipViewModel { get; private set; }

    /// <summary>True while the slide started by the last index change is still running.</summary>
    public bool IsSliding => !_activeAnimation.IsComplete;

    private RectTransform Rect => GetComponent<RectTransform>()!;

    private static bool IsFlyable(ShipState state) => state is ShipState.Active or ShipState.IsBeingRepaired;

    public override void Init()
    {
        base.Init();
        _disposables = new CompositeDisposable();
        _activeAnimation = AnimationTask.Default;
    }

    public override void Free()
    {
        if (!CanBeFree) return;
        _activeAnimation.Dispose();
        _activeAnimation = AnimationTask.Default;
        _disposables.Dispose();
        base.Free();
    }

    public HangarShipDisplay Initialize(int displayIndex, ReadOnlyReactiveProperty<int> currentIndex, ShipViewModel shipViewModel)
    {
        ShipViewModel = shipViewModel;
        SetImages(shipViewModel);
        EnableDestroyMaterial(false);

        MatchPivot(ShipRectTransform, ShipImage?.Sprite);
        MatchPivot(ShadowRectTransform, ShipShadowImage?.Sprite);

        DisplayIndex = displayIndex;
        var d = currentIndex.CurrentValue - displayIndex;
        Rect.AnchoredPosition = OffscreenOffset * d;
        if (ShadowRectTransform is not null) ShadowRectTransform.AnchoredPosition = ShadowOffset * d;

        var offsets = currentIndex.Select(index => index - displayIndex);
        offsets.Subscribe(offset =>
        {
            _activeAnimation.Dispose();
            _activeAnimation = new AnimationTask(ct => Slide(offset, ct));
            EnableDestroyMaterial(offset == 0);
        }).AddTo(_disposables);
        offsets.Where(offset => Math.Abs(offset) >= 3 && Math.Abs(Rect.AnchoredPosition.X) >= 2f * OffscreenOffset.X)
            .Subscribe(_ =>
            {
                Log.Info(FreeLogLine, this);
                RequestFree();
            }).AddTo(_disposables);

        var fleet = FleetViewModel ??= SaveViewModelManager.Instance?.SaveViewModel?.FleetViewModel;
        if (fleet is not null)
        {
            Observable.CombineLatest(fleet.SelectedShip, fleet.ViewedShip,
                    (selected, viewed) => ReferenceEquals(selected, viewed) && viewed.CurrentShipState.Value == ShipState.Active)
                .DistinctUntilChanged()
                .Subscribe(SetAnimatorEnabled).AddTo(_lifetime);
            fleet.ViewedShip.Value.CurrentShipState.Where(state => state == ShipState.Active).Subscribe(_ =>
            {
                if (GameOverUIShipMaterialControl is { } material) material.NoSprite = NoSpriteNormal;
                if (DestroyedCanvasGroup is not null) DestroyedCanvasGroup.Alpha = 0f;
                SetAnimatorEnabled(true);
            }).AddTo(_lifetime);
        }

        Transform.LocalScale = Vector3.One;
        return this;
    }

    /// <summary>The ship's pictures and the look of its state.</summary>
    public void SetImages(ShipViewModel shipViewModel)
    {
        SetSprite(ShipImage, shipViewModel.ShipIcon);
        SetSprite(ShipShadowImage, shipViewModel.ShipShadowIcon);
        var flyable = IsFlyable(shipViewModel.CurrentShipState.Value);
        if (DestroyedCanvasGroup is not null) DestroyedCanvasGroup.Alpha = flyable ? 0f : 1f;
        if (GameOverUIShipMaterialControl is { } material) material.NoSprite = flyable ? NoSpriteNormal : NoSpriteDim;
    }

    /// <summary>Switches the material look on or off (for layouts and animations).</summary>
    public void EnableDestroyMaterial(bool enabled)
    {
        if (GameOverUIShipMaterialControl is { } material) material.Enabled = enabled;
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        // Without a sprite an image draws a white block.
        image.Enabled = sprite is not null;
    }

    /// <summary>Puts the rectangle's pivot where the sprite's own pivot lies, so differently drawn ships share one anchor.</summary>
    private static void MatchPivot(RectTransform? rect, Sprite? sprite)
    {
        if (rect is null || sprite is null) return;
        var pixelPivot = sprite.Pivot * new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        rect.Pivot = ImageExtension.ImagePivotToRectTransformPivot(rect.SizeDelta, sprite.PixelsPerUnit / ReferencePixelsPerUnit, pixelPivot);
    }

    private void SetAnimatorEnabled(bool enabled)
    {
        if (Animator is not null) Animator.Enabled = enabled;
    }

    private Task Slide(int offset, CancellationToken cancellation)
    {
        var state = ShipViewModel?.CurrentShipState.Value ?? ShipState.Active;
        var shadowOpacity = offset != 0 ? ShadowOpacityOffscreen : 1f;
        var noSprite = NoSpriteNormal;
        if (state != ShipState.Active)
        {
            noSprite = NoSpriteDim;
            shadowOpacity = ShadowOpacityInactive;
        }
        if (DestroyedCanvasGroup is not null) DestroyedCanvasGroup.Alpha = offset != 0 || IsFlyable(state) ? 0f : 1f;

        var sequence = Tween.Sequence();
        sequence.Insert(0f, Rect.AnchorPosTo(OffscreenOffset * offset, AnimationDuration));
        if (ShadowRectTransform is not null) sequence.Insert(0f, ShadowRectTransform.AnchorPosTo(ShadowOffset * offset, AnimationDuration));
        if (ShipShadowImage is not null) sequence.Insert(0f, ShipShadowImage.FadeTo(shadowOpacity, 0.25f));
        if (GameOverUIShipMaterialControl is { } material) sequence.Insert(0f, Tween.To(() => material.NoSprite, v => material.NoSprite = v, noSprite, 0.25f));
        if (ShipImage is not null) sequence.Insert(0f, ShipImage.FadeTo(offset == 0 ? 1f : 0f, 0.25f));
        sequence.SetEase(AnimationEase);
        return sequence.AsTask(cancellation);
    }

    protected override void OnDestroy()
    {
        _activeAnimation.Dispose();
        _disposables.Dispose();
        _lifetime.Dispose();
        base.OnDestroy();
    }
}
