/*
 * Draws the ship's state on the mission overlay: health, regenerating shield, one-hit shield
 * blocks, overcharge and cargo. The bars receive their handler through Initialize, subscribe to
 * its change events and repaint when one fires, so nothing of the ship appears before that call.
 * The health, regenerating-shield and block bars drop their subscription in OnDisable, the
 * overcharge and cargo displays in OnDestroy. BarMath supplies the fill and the percentage to the
 * health and regenerating-shield bars, which keeps their rounding and their handling of a zero
 * maximum alike.
 */
using System.Globalization;
using Drom.Main;
using Drom.Player;
using R3;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD
{
    /// <summary>The percentage rule shared by every player health and shield display.</summary>
    public static class BarMath
    {
        /// <summary>current / maximum, 0 when the maximum is not positive (never NaN).</summary>
        public static float Ratio(float current, float maximum) => maximum > 0f ? current / maximum : 0f;

        /// <summary>ceiling(k × current / maximum) with k = 120 under the buff, else 100.</summary>
        public static int Percentage(float current, float maximum, bool hasBuff) =>
            (int)MathF.Ceiling((hasBuff ? 120f : 100f) * Ratio(current, maximum));

        /// <summary>
        /// Rounding up keeps a sliver visible: 1 of 300 gives 0.33 and reads "1%", while 0 of 300
        /// reads "0%". The buff scales the number but not the ratio, so a full buffed bar reads
        /// "120%" while Ratio still gives 1. Nothing is clamped: a current value above the maximum
        /// goes past these figures.
        /// </summary>
        public static string PercentText(float current, float maximum, bool hasBuff) =>
            string.Format(CultureInfo.InvariantCulture, "{0}%", Percentage(current, maximum, hasBuff));
    }

    /// <summary>One one-hit shield block, painted active or spent.</summary>
    public sealed class ShieldBlock : PooledBehaviour
    {
        public Image? Image { get; set; }

        public Color Active { get; set; } = Color.FromHex("#7FE3FF");

        public Color InActive { get; set; } = Color.FromHex("#1E3347");

        public bool IsShieldActive { get; private set; }

        /// <summary>
        /// Records the state before looking at the image, so IsShieldActive is right even on a
        /// block without one. The colours are read at this moment; changing Active or InActive
        /// later shows at the next call.
        /// </summary>
        public void SetShieldActive(bool active)
        {
            IsShieldActive = active;
            if (Image is not null) Image.Color = active ? Active : InActive;
        }
    }

    /// <summary>The one-hit shield blocks of the overlay: created once for the ship's maximum, filled from the left.</summary>
    public sealed class ShieldBarPlayer : Behaviour
    {
        /// <summary>
        /// Kept in creation order, which Redraw relies on when it lights the first blocks of the
        /// list.
        /// </summary>
        private readonly List<ShieldBlock> _shieldBlockInstances = new();
        private HealthHandler? _healthHandler;
        private bool _isInitialized;

        public SceneObject? ShieldBar { get; set; }

        public HorizontalLayoutGroup? HorizontalLayoutGroup { get; set; }

        public ObjectTemplate? ShieldBlockTemplate { get; set; }

        public IReadOnlyList<ShieldBlock> Blocks => _shieldBlockInstances;

        public bool IsInitialized => _isInitialized;

        /// <summary>
        /// Needs the handler's MaxOneHitShield to be final, because the number of blocks is fixed
        /// here and not revisited when the shield count changes. A missing template gives no blocks
        /// at all, and an instance without a ShieldBlock component is left out of the list.
        /// </summary>
        public void Initialize(HealthHandler healthHandler)
        {
            _healthHandler = healthHandler;
            healthHandler.OnOneHitShieldChanged += Redraw;
            for (var i = 0; i < healthHandler.MaxOneHitShield; i++)
            {
                if (ShieldBlockTemplate is null) break;
                var block = ShieldBlockTemplate.Instantiate(ShieldBar ?? Owner).GetComponent<ShieldBlock>();
                if (block is null) continue;
                block.Owner.SetActive(true);
                block.SetShieldActive(false);
                _shieldBlockInstances.Add(block);
            }
            // The event only tells of changes, so the present count is painted by hand, and only
            // after the blocks exist.
            Redraw(healthHandler.OneHitShield);
            FreezeLayoutAsync().Forget();
            _isInitialized = true;
        }

        /// <summary>
        /// Switching the layout group off straight away would leave the new blocks unplaced;
        /// waiting until the next frame gives it a chance to arrange them. After that their
        /// positions stay put. The wait ends early if this object is destroyed.
        /// </summary>
        private async Task FreezeLayoutAsync()
        {
            await Frames.NextFrame(FramePoint.Update, DestroyToken);
            if (HorizontalLayoutGroup is not null) HorizontalLayoutGroup.Enabled = false;
        }

        /// <summary>
        /// With three blocks and a count of 2, blocks 0 and 1 are painted active and block 2 spent.
        /// A count above the number of blocks lights them all, and zero or less lights none.
        /// </summary>
        private void Redraw(int count)
        {
            for (var i = 0; i < _shieldBlockInstances.Count; i++) _shieldBlockInstances[i].SetShieldActive(i < count);
        }

        protected override void OnDisable()
        {
            if (!_isInitialized) return;
            _isInitialized = false;
            if (_healthHandler is not null) _healthHandler.OnOneHitShieldChanged -= Redraw;
        }
    }

    /// <summary>The overcharge bar: a mask whose width reveals the segmented bar, level / maximum × the full width.</summary>
    public sealed class OverchargeUI : Behaviour
    {
        private CollectableHandler? _collectableHandler;

        public RectTransform? MaskRectTransform { get; set; }

        public float MaxWidth { get; set; } = 380f;

        /// <summary>
        /// The cast comes before the division, otherwise integer division would give 0 for every
        /// level below the maximum. Level 1 of 4 at the default width gives 0.25 × 380 = 95; a
        /// maximum of zero or less gives 0.
        /// </summary>
        public static float MaskWidth(int level, int maximum, float maxWidth) => maximum > 0 ? level / (float)maximum * maxWidth : 0f;

        public void Initialize(CollectableHandler collectableHandler)
        {
            SetWidth(0f);
            _collectableHandler = collectableHandler;
            collectableHandler.OnOverchargeChanged += OnOverchargeChanged;
        }

        /// <summary>
        /// The event's argument is ignored: the width comes from the handler's whole-number level
        /// and maximum, so the mask moves in steps of one level.
        /// </summary>
        private void OnOverchargeChanged(float _)
        {
            if (_collectableHandler is null) return;
            SetWidth(MaskWidth(_collectableHandler.CurrentOverChargeLevel, _collectableHandler.MaxOverChargeLevel, MaxWidth));
        }

        /// <summary>
        /// Replaces the width and keeps the height, so the mask may be laid out with whatever
        /// height the scene gives it.
        /// </summary>
        private void SetWidth(float width)
        {
            if (MaskRectTransform is null) return;
            MaskRectTransform.SizeDelta = MaskRectTransform.SizeDelta with { X = width };
        }

        /// <summary>
        /// The handler may be gone before the overlay, or may never have been set; IsAlive covers
        /// both, which is why the null-forgiving access follows it.
        /// </summary>
        protected override void OnDestroy()
        {
            if (_collectableHandler.IsAlive()) _collectableHandler!.OnOverchargeChanged -= OnOverchargeChanged;
        }
    }

    /// <summary>One segment of the overcharge bar; nothing calls it, scenes may bind it.</summary>
    public sealed class OverchargeBlock : Behaviour
    {
        public Image? BlockImage { get; set; }

        public Color OnColor { get; set; } = Color.FromHex("#FFD24A");

        public Color OffColor { get; set; } = Color.FromHex("#3A3320");

        public void SetSwitch(bool value)
        {
            if (BlockImage is not null) BlockImage.Color = value ? OnColor : OffColor;
        }
    }

    /// <summary>The cargo counter: "current/maximum", coloured when the hold is full, pulsing when the ship collects without room.</summary>
    public sealed class CargoUI : Behaviour
    {
        private readonly List<IDisposable> _disposables = new();
        private CargoHandler? _cargoHandler;
        private Tween? _fade;
        private Sequence? _pulse;

        public CanvasGroup? CanvasGroup { get; set; }

        public Label? CargoText { get; set; }

        public Color FreeSpaceColor { get; set; } = Color.FromHex("#E6F2FF");

        public Color NoSpaceColor { get; set; } = Color.FromHex("#FF6B6B");

        /// <summary>
        /// The cargo events only report changes, so the closing Redraw puts up the starting
        /// numbers. Without a running LevelController the visibility subscription is skipped and
        /// the canvas group keeps its own alpha.
        /// </summary>
        public void Initialize(CargoHandler cargoHandler)
        {
            _cargoHandler = cargoHandler;
            cargoHandler.OnCargoChanged += OnCargoChanged;
            cargoHandler.OnCargoStartCollecting += OnCargoStartCollecting;
            if (LevelController.Instance is { } level) _disposables.Add(level.HasStageCargo.Subscribe(FadeTo));
            Redraw();
        }

        /// <summary>
        /// Kills the running fade first, so two tweens never pull the alpha in opposite directions
        /// when visibility flips within the fade time. The new fade starts from the alpha reached
        /// so far.
        /// </summary>
        private void FadeTo(bool visible)
        {
            if (CanvasGroup is null) return;
            _fade?.Kill();
            _fade = CanvasGroup.FadeTo(visible ? 1f : 0f, 0.5f).SetTarget(Owner);
        }

        private void OnCargoChanged(int _) => Redraw();

        private void Redraw()
        {
            if (_cargoHandler is null || CargoText is null) return;
            var current = _cargoHandler.CurrentCargo;
            var maximum = _cargoHandler.MaxCargo;
            CargoText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, maximum);
            // A hold at or over its maximum counts as full: 12/12 and 13/12 take NoSpaceColor,
            // 11/12 takes FreeSpaceColor, and a ship with 0/0 is shown as full.
            CargoText.Color = maximum - current <= 0 ? NoSpaceColor : FreeSpaceColor;
        }

        /// <summary>
        /// Both scale targets are absolute, so a pulse killed halfway and restarted still ends at
        /// scale 1. Without the kill, quick repeated pickups would stack sequences on the same
        /// transform.
        /// </summary>
        private void OnCargoStartCollecting(bool hasFreeSpace)
        {
            if (hasFreeSpace || CargoText is null) return;
            var t = CargoText.Transform;
            _pulse?.Kill();
            _pulse = Tween.Sequence().SetTarget(Owner).Append(t.ScaleTo(1.5f, 0.25f)).Append(t.ScaleTo(1f, 0.25f));
        }

        protected override void OnDestroy()
        {
            foreach (var d in _disposables) d.Dispose();
            _disposables.Clear();
            if (_cargoHandler.IsAlive())
            {
                _cargoHandler!.OnCargoChanged -= OnCargoChanged;
                _cargoHandler.OnCargoStartCollecting -= OnCargoStartCollecting;
            }
        }
    }
}

namespace Drom.UI.Hud
{
    using Drom.UI.HUD;

    /// <summary>The overlay's health bar: fill current / maximum and "{0}%" with the buff rule.</summary>
    public sealed class HealthBarPlayer : Behaviour
    {
        private HealthHandler? _healthHandler;
        private bool _isInitialized;
        private bool _hasBuff;

        public Label? PercentageText { get; set; }

        public Image? HealthBar { get; set; }

        public bool IsInitialized => _isInitialized;

        /// <summary>
        /// May be called again with another handler or buff: the old subscription is removed first,
        /// so a change triggers one repaint and a former ship no longer does. Redraw comes before
        /// subscribing because the current health is read from the handler, not delivered by an
        /// event.
        /// </summary>
        public void Initialize(HealthHandler healthHandler, bool hasBuff)
        {
            if (_isInitialized && _healthHandler is not null) _healthHandler.OnHealthChanged -= OnChanged;
            _healthHandler = healthHandler;
            _hasBuff = hasBuff;
            Redraw();
            healthHandler.OnHealthChanged += OnChanged;
            _isInitialized = true;
        }

        private void OnChanged(float _, float __) => Redraw();

        private void Redraw()
        {
            if (_healthHandler is null) return;
            if (HealthBar is not null) HealthBar.FillAmount = BarMath.Ratio(_healthHandler.Health, _healthHandler.MaxHealth);
            if (PercentageText is not null) PercentageText.Text = BarMath.PercentText(_healthHandler.Health, _healthHandler.MaxHealth, _hasBuff);
        }

        /// <summary>
        /// Resumes after a disable with the handler and buff kept from the last Initialize, and the
        /// repaint inside it catches up on health changes missed meanwhile. Before the first
        /// Initialize there is no handler, so nothing happens.
        /// </summary>
        protected override void OnEnable()
        {
            if (_healthHandler is not null && !_isInitialized) Initialize(_healthHandler, _hasBuff);
        }

        /// <summary>
        /// Clears the flag but keeps the handler, which is what lets OnEnable tell a paused bar
        /// from one that was never set up.
        /// </summary>
        protected override void OnDisable()
        {
            if (!_isInitialized) return;
            _isInitialized = false;
            if (_healthHandler is not null) _healthHandler.OnHealthChanged -= OnChanged;
        }
    }
}

namespace Drom.UI.Worldspace
{
    using Drom.UI.HUD;

    /// <summary>The overlay's regenerating-shield bar; hidden for a ship without shield capacity.</summary>
    public sealed class RegenShieldBarPlayer : Behaviour
    {
        private HealthHandler? _healthHandler;
        private bool _isInitialized;
        private bool _hasBuff;

        public Label? PercentageText { get; set; }

        public Image? ShieldBar { get; set; }

        public SceneObject? ShieldObject { get; set; }

        public bool IsInitialized => _isInitialized;

        public void Initialize(HealthHandler healthHandler, bool hasBuff)
        {
            if (_isInitialized && _healthHandler is not null) _healthHandler.OnShieldChanged -= OnChanged;
            _healthHandler = healthHandler;
            _hasBuff = hasBuff;
            Redraw();
            healthHandler.OnShieldChanged += OnChanged;
            _isInitialized = true;
        }

        private void OnChanged(float _, float __) => Redraw();

        private void Redraw()
        {
            if (_healthHandler is null) return;
            float shield = _healthHandler.Shield, maximum = _healthHandler.MaxShield;
            // Shown if either value is positive, so a ship whose shield is merely drained (0 of
            // 50) keeps its bar at "0%", and only 0 of 0 hides it.
            ShieldObject?.SetActive(shield > 0f || maximum > 0f);
            if (ShieldBar is not null) ShieldBar.FillAmount = BarMath.Ratio(shield, maximum);
            if (PercentageText is not null) PercentageText.Text = BarMath.PercentText(shield, maximum, _hasBuff);
        }

        /// <summary>
        /// Pairs with OnDisable as in HealthBarPlayer: the kept handler is subscribed again and the
        /// bar repainted, unless an Initialize while disabled has already done so.
        /// </summary>
        protected override void OnEnable()
        {
            if (_healthHandler is not null && !_isInitialized) Initialize(_healthHandler, _hasBuff);
        }

        protected override void OnDisable()
        {
            if (!_isInitialized) return;
            _isInitialized = false;
            if (_healthHandler is not null) _healthHandler.OnShieldChanged -= OnChanged;
        }
    }
}
