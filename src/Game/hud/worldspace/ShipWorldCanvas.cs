/*
 * Draws health and shield readouts over ships by binding UI elements to a HealthHandler's change
 * events instead of polling it. For enemies, ShipWorldCanvas.Initialize passes the handler to its
 * three bars, and each bar drops its old subscription, redraws once from the handler's current
 * values and subscribes. Disabling a bar unsubscribes it but keeps the handler reference, so the
 * next enable rebinds it and catches up on changes it missed. The two player labels follow the
 * same pattern, but take their handler from a property and start themselves in OnEnable.
 */
using System.Numerics;
using Drom.Main;
using Drom.Player;
using Drom.UI.HUD;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Worldspace;

/// <summary>The bars over an enemy ship, boss core or boss weapon part: invisible while the owner is undamaged, always level (its canvas keeps it so).</summary>
public sealed class ShipWorldCanvas : PooledBehaviour
{
    private HealthHandler? _healthHandler;
    private Action? _showDamage;
    /// <summary>
    /// True while _showDamage is attached to the current _healthHandler; Listen uses it to ignore
    /// repeated calls, so the delegate is attached at most once.
    /// </summary>
    private bool _listening;

    public HealthBar? HealthBar { get; set; }

    public ShieldBar? ShieldBar { get; set; }

    public RegenShieldBar? RegenshieldBar { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public HealthHandler? HealthHandler => _healthHandler;

    public void Initialize(HealthHandler healthHandler)
    {
        // Has to run before the field is overwritten, because Listen unsubscribes from whatever
        // _healthHandler holds. Otherwise the previous owner would keep changing this canvas's
        // alpha.
        Listen(false);
        _healthHandler = healthHandler;
        HealthBar?.Initialize(healthHandler);
        ShieldBar?.Initialize(healthHandler);
        RegenshieldBar?.Initialize(healthHandler);
        // On an inactive canvas the subscription is left to OnEnable, which then finds the handler
        // already set.
        if (IsActiveAndEnabled) Listen(true);
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // The bars show from the owner's first damage on: told by the owner, instead of asking every frame.
    private void Listen(bool on)
    {
        // An OnEnable that runs before the first Initialize ends here with _listening still false,
        // so Initialize can attach later.
        if (_healthHandler is null || on == _listening) return;
        // Created once and reused, so later attaching and detaching allocates no new delegate.
        _showDamage ??= ShowDamage;
        if (on) _healthHandler.OnStateChanged += _showDamage;
        else _healthHandler.OnStateChanged -= _showDamage;
        _listening = on;
        // The event reports only later changes, so an owner that is already damaged when listening
        // starts needs this one direct call.
        if (on) ShowDamage();
    }

    /// <summary>
    /// Works in both directions: an owner that is undamaged again hides the bars. Only the alpha
    /// changes, so hiding them this way does not disable the bars or cut their subscriptions.
    /// </summary>
    private void ShowDamage()
    {
        if (_healthHandler is not null && CanvasGroup is not null) CanvasGroup.Alpha = _healthHandler.CheckIsUndamaged() ? 0f : 1f;
    }
}

/// <summary>An enemy's health slider; never emptier than its minimum until the canvas hides.</summary>
public sealed class HealthBar : Behaviour
{
    private HealthHandler? _healthHandler;
    /// <summary>
    /// Means "subscribed now", not "was initialised once". Unbind clears it while _healthHandler
    /// stays set, and OnEnable looks for exactly that combination to rebind.
    /// </summary>
    private bool _isInitialized;

    public Slider? Bar { get; set; }

    /// <summary>
    /// Lower bound of the slider as a fraction: a health ratio of 0.03 is drawn as 0.1, and so is a
    /// ratio of 0.
    /// </summary>
    public float MinPercent { get; set; } = 0.1f;

    public void Initialize(HealthHandler healthHandler)
    {
        Unbind();
        _healthHandler = healthHandler;
        Redraw(0f, 0f);
        healthHandler.OnHealthChanged += Redraw;
        _isInitialized = true;
    }

    /// <summary>
    /// Ignores its arguments, which exist only to match the event's signature, and reads the
    /// handler instead. That is why Initialize can call it with two zeros.
    /// </summary>
    private void Redraw(float _, float __)
    {
        if (_healthHandler is null || Bar is null) return;
        Bar.SetValueWithoutNotify(MathF.Max(BarMath.Ratio(_healthHandler.Health, _healthHandler.MaxHealth), MinPercent));
    }

    private void Unbind()
    {
        if (_isInitialized && _healthHandler is not null) _healthHandler.OnHealthChanged -= Redraw;
        _isInitialized = false;
    }

    /// <summary>
    /// Does nothing on an enable that comes before the first Initialize, since there is no handler
    /// to bind yet.
    /// </summary>
    protected override void OnEnable()
    {
        if (_healthHandler is not null && !_isInitialized) Initialize(_healthHandler);
    }

    protected override void OnDisable() => Unbind();
}

/// <summary>An enemy's one-hit shield blocks; the block count follows each new owner of the pooled canvas.</summary>
public sealed class ShieldBar : Behaviour
{
    /// <summary>
    /// Blocks taken from the pool. Unbind does not empty the list, so the next owner reuses them
    /// and only the difference in number is fetched or released.
    /// </summary>
    private readonly List<ShieldBlock> _shieldBlockInstances = new();
    private HealthHandler? _healthHandler;
    private bool _isInitialized;

    public SceneObject? ShieldBarObject { get; set; }

    public ShieldBlock? ShieldBlockTemplate { get; set; }

    public IReadOnlyList<ShieldBlock> Blocks => _shieldBlockInstances;

    public void Initialize(HealthHandler healthHandler)
    {
        Unbind();
        _healthHandler = healthHandler;
        Redraw(healthHandler.OneHitShield);
        healthHandler.OnOneHitShieldChanged += Redraw;
        _isInitialized = true;
    }

    /// <summary>
    /// The number of blocks follows the handler's maximum, and count says how many are lit: with a
    /// maximum of 3 and a count of 2, three blocks exist and the first two are active.
    /// </summary>
    private void Redraw(int count)
    {
        if (_healthHandler is null) return;
        // A negative maximum counts as zero; without this the removal loop would run on past an
        // empty list and fail on index 0.
        var wanted = Math.Max(0, _healthHandler.MaxOneHitShield);
        var parent = (ShieldBarObject ?? Owner).Transform;
        while (_shieldBlockInstances.Count < wanted && ShieldBlockTemplate is not null)
        {
            var block = ShieldBlockTemplate.Get<ShieldBlock>(parent, true);
            // A failed fetch has to end the loop, as the list would otherwise never reach the
            // wanted length. The bar then shows fewer blocks.
            if (block is null) break;
            block.Transform.LocalScale = Vector3.One;
            block.Transform.LocalPosition = Vector3.Zero;
            _shieldBlockInstances.Add(block);
        }
        while (_shieldBlockInstances.Count > wanted)
        {
            var first = _shieldBlockInstances[0];
            // Blocks that are already inactive are only dropped from the list, not released again.
            // Removal from the front shifts the remaining indices, which the final loop evens out
            // by setting each block's state anew.
            if (first.Owner.ActiveSelf) first.RequestFree();
            _shieldBlockInstances.RemoveAt(0);
        }
        for (var i = 0; i < _shieldBlockInstances.Count; i++) _shieldBlockInstances[i].SetShieldActive(i < count);
    }

    private void Unbind()
    {
        if (_isInitialized && _healthHandler is not null) _healthHandler.OnOneHitShieldChanged -= Redraw;
        _isInitialized = false;
    }

    protected override void OnEnable()
    {
        if (_healthHandler is not null && !_isInitialized) Initialize(_healthHandler);
    }

    protected override void OnDisable() => Unbind();
}

/// <summary>An enemy's regenerating-shield slider; hidden for an owner without shield capacity.</summary>
public sealed class RegenShieldBar : Behaviour
{
    private HealthHandler? _healthHandler;
    private bool _isInitialized;

    public Slider? Bar { get; set; }

    public SceneObject? ShieldObject { get; set; }

    public void Initialize(HealthHandler healthHandler)
    {
        Unbind();
        _healthHandler = healthHandler;
        Redraw(0f, 0f);
        healthHandler.OnShieldChanged += Redraw;
        _isInitialized = true;
    }

    private void Redraw(float _, float __)
    {
        if (_healthHandler is null) return;
        float shield = _healthHandler.Shield, maximum = _healthHandler.MaxShield;
        ShieldObject?.SetActive(shield > 0f || maximum > 0f);
        // With a zero maximum the slider keeps its last value, which avoids dividing by zero. A
        // shield of 30 out of 120 sets it to 0.25.
        if (maximum > 0f) Bar?.SetValueWithoutNotify(shield / maximum);
    }

    private void Unbind()
    {
        if (_isInitialized && _healthHandler is not null) _healthHandler.OnShieldChanged -= Redraw;
        _isInitialized = false;
    }

    protected override void OnEnable()
    {
        if (_healthHandler is not null && !_isInitialized) Initialize(_healthHandler);
    }

    protected override void OnDisable() => Unbind();
}

/// <summary>The player ship's own canvas: kept level; its labels bind themselves from the scene.</summary>
public sealed class ShipWorldCanvasPlayer : PooledBehaviour
{
    public HealthBarPlayerWorld? HealthBar { get; set; }

    public ShieldBarPlayerWorld? RegenshieldBar { get; set; }

    public HealthHandler? HealthHandler { get; set; }

    /// <summary>
    /// Late update comes after the frame's regular updates, so a turn the ship makes in them is
    /// levelled out within the same frame. Without a HealthHandler the rotation is left alone.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (HealthHandler is not null) Transform.Rotation = Quaternion.Identity;
    }
}

/// <summary>The player's health percentage over the ship, shown only while health is below its maximum.</summary>
public sealed class HealthBarPlayerWorld : Behaviour
{
    private bool _isInitialized;
    private bool _hasBuff;
    /// <summary>
    /// Kept apart from _isInitialized because there may be no level controller when the label is
    /// enabled; then only the health subscription has to be undone.
    /// </summary>
    private bool _missionStartSubscribed;

    public HealthHandler? HealthHandler { get; set; }

    public PlayerShipData? PlayerShipData { get; set; }

    public Label? HealthText { get; set; }

    public SceneObject? HealthObject { get; set; }

    protected override void OnEnable()
    {
        // Both properties must be set before the object is enabled; otherwise nothing is bound
        // until the next enable or a direct call to Initialize.
        if (HealthHandler is null || PlayerShipData is null) return;
        Initialize(HealthHandler, PlayerShipData.HasHealthBuff);
        if (LevelController.Instance is { } level)
        {
            level.OnMissionStart += MissionStartRedraw;
            _missionStartSubscribed = true;
        }
    }

    public void Initialize(HealthHandler healthHandler, bool hasBuff)
    {
        // Detaching first also prevents a double subscription when Initialize is called twice with
        // the same handler.
        if (_isInitialized && HealthHandler is not null) HealthHandler.OnHealthChanged -= OnHealthChanged;
        HealthHandler = healthHandler;
        _hasBuff = hasBuff;
        MissionStartRedraw();
        healthHandler.OnHealthChanged += OnHealthChanged;
        _isInitialized = true;
    }

    /// <summary>
    /// Stricter than OnHealthChanged, as it also wants the shield at exactly zero. Health 80 of 100
    /// with a shield of 50 stays hidden here, but appears on the next health change.
    /// </summary>
    private void MissionStartRedraw()
    {
        if (HealthHandler is not { } h) return;
        HealthObject?.SetActive(h.Shield == 0f && h.Health < h.MaxHealth);
        if (HealthText is not null) HealthText.Text = BarMath.PercentText(h.Health, h.MaxHealth, _hasBuff);
    }

    private void OnHealthChanged(float _, float __)
    {
        if (HealthHandler is not { } h) return;
        HealthObject?.SetActive(h.Health < h.MaxHealth);
        if (HealthText is not null) HealthText.Text = BarMath.PercentText(h.Health, h.MaxHealth, _hasBuff);
    }

    protected override void OnDisable()
    {
        if (!_isInitialized) return;
        _isInitialized = false;
        if (HealthHandler is not null) HealthHandler.OnHealthChanged -= OnHealthChanged;
        // IsAccessible is tested first, so Instance is not read while the controller is
        // inaccessible.
        if (_missionStartSubscribed && LevelController.IsAccessible && LevelController.Instance is { } level) level.OnMissionStart -= MissionStartRedraw;
        _missionStartSubscribed = false;
    }
}

/// <summary>The player's shield percentage over the ship, shown only while the shield is below its maximum.</summary>
public sealed class ShieldBarPlayerWorld : Behaviour
{
    private bool _isInitialized;
    private bool _hasBuff;

    public HealthHandler? HealthHandler { get; set; }

    public PlayerShipData? PlayerShipData { get; set; }

    public Label? ShieldText { get; set; }

    public SceneObject? ShieldObject { get; set; }

    protected override void OnEnable()
    {
        if (HealthHandler is not null && PlayerShipData is not null) Initialize(HealthHandler, PlayerShipData.HasShieldBuff);
    }

    public void Initialize(HealthHandler healthHandler, bool hasBuff)
    {
        if (_isInitialized && HealthHandler is not null) HealthHandler.OnShieldChanged -= Redraw;
        HealthHandler = healthHandler;
        _hasBuff = hasBuff;
        Redraw(0f, 0f);
        healthHandler.OnShieldChanged += Redraw;
        _isInitialized = true;
    }

    private void Redraw(float _, float __)
    {
        if (HealthHandler is not { } h) return;
        // Also hides the label for a ship without shield capacity, since 0 < 0 is false.
        ShieldObject?.SetActive(h.Shield < h.MaxShield);
        if (ShieldText is not null) ShieldText.Text = BarMath.PercentText(h.Shield, h.MaxShield, _hasBuff);
    }

    protected override void OnDisable()
    {
        if (!_isInitialized) return;
        _isInitialized = false;
        if (HealthHandler is not null) HealthHandler.OnShieldChanged -= Redraw;
    }
}

/// <summary>A slider that hides itself when it wakes; nothing binds it.</summary>
public sealed class SupershieldBar : Behaviour
{
    public Slider? Bar { get; set; }

    /// <summary>
    /// Deactivates the object that owns the slider, once at creation; nothing in this class turns
    /// it on again.
    /// </summary>
    protected override void OnCreate() => Bar?.Owner.SetActive(false);
}
