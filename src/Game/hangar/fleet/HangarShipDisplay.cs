using System.Numerics;
using Drom.SaveLoad;
using R3;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.Inventory;

/// <summary>
/// One pooled picture of the hangar carousel: it knows its own index and slides to its offset from the carousel's
/// display index; three or more steps away and off screen it returns itself to the pool.
/// </summary>
public sealed class HangarShipDisplay : PooledBehaviour
{
    public const float NoSpriteDim = 0.35f;

    // Per use: a reused picture must not keep following the ships it showed before.
    private CompositeDisposable _disposables = new();
    private int _index;
    private Tween? _slide;

    public Image? ShipImage { get; set; }

    /// <summary>Distance in canvas units between two neighbouring pictures.</summary>
    public float Spacing { get; set; } = 540f;

    public float SlideDuration { get; set; } = 0.3f;

    public ShipViewModel? Ship { get; private set; }

    public int Index => _index;

    public event Action<HangarShipDisplay>? OnFreeHangarDisplay;

    public void Initialize(int index, ReadOnlyReactiveProperty<int> displayIndex, ShipViewModel ship)
    {
        _disposables.Dispose();
        _disposables = new CompositeDisposable();
        _index = index;
        Ship = ship;
        if (ShipImage is not null) ShipImage.Sprite = ship.ShipIcon;
        ship.CurrentShipState.Subscribe(ApplyLook).AddTo(_disposables);
        var first = true;
        displayIndex.Subscribe(current =>
        {
            var target = new Vector2((_index - current) * Spacing, 0f);
            var rect = GetComponent<RectTransform>();
            if (rect is null) return;
            _slide?.Kill();
            if (first)
            {
                first = false;
                // A new picture starts one step outside, on the side it comes from.
                rect.AnchoredPosition = target;
                return;
            }
            var away = Math.Abs(_index - current);
            _slide = rect.AnchorPosTo(target, SlideDuration).SetEase(Ease.OutCubic)
                .OnComplete(() => { if (away >= 3 && Owner.ActiveSelf) RequestFree(); });
        }).AddTo(_disposables);
    }

    private void ApplyLook(ShipState state)
    {
        if (ShipImage is null) return;
        // The normal look for flyable ships; a darker, desaturated one for the others.
        ShipImage.Tint = state == ShipState.Active || state == ShipState.IsBeingRepaired
            ? Color.White
            : new Color(NoSpriteDim + 0.1f, NoSpriteDim, NoSpriteDim + 0.05f, 1f);
    }

    public override void Free()
    {
        _slide?.Kill();
        _disposables.Dispose();
        _disposables = new CompositeDisposable();
        Ship = null;
        base.Free();
        OnFreeHangarDisplay?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        _slide?.Kill();
        _disposables.Dispose();
        base.OnDestroy();
    }
}
