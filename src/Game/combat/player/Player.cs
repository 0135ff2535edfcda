using System.Numerics;
using Drom.Movement;
using Drom.Player.Animations;
using Drom.Weapons;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;

namespace Drom.Player;

/// <summary>
/// The mission scene's handle on the player's ship: waits for the factory, turns the ship's health events into
/// hit feedback and its own events, switches the guns, and runs the death and respawn.
/// </summary>
public sealed partial class Player : Behaviour
{
    public const int ColliderLayerOn = 8;
    public const int ColliderLayerOff = 21;
    public const float RespawnDelay = 3f;

    private PlayerShipModelFactory? _factory;
    private PlayerStateController? _playerStateController;
    private HUDGlitch? _hudGlitch;
    private bool _doHudGlitch = true;
    private Camera? _camera;
    private bool _doHitScreenshake = true;
    private PlayerShipModel? _playerShipModel;
    private List<Weapon> _playerWeapons = new();
    private bool _isEventsInitialized;
    private Vector3 _initialCameraPosition;
    private float _shakeCooldown;
    private readonly List<Collider2D> _colliders = new();

    public event Action? OnDeath;

    public event Action? OnCargoCollected;

    public event Action? OnActionModuleActivated;

    /// <summary>Lost health (positive) and the handler's maximum health.</summary>
    public event Action<float, float>? OnDamage;

    public PlayerShipModelFactory? Factory { get => _factory; set => _factory = value; }

    public PlayerStateController? PlayerStateController { get => _playerStateController; set => _playerStateController = value; }

    public HUDGlitch? HUDGlitch { get => _hudGlitch; set => _hudGlitch = value; }

    public bool DoHudGlitch { get => _doHudGlitch; set => _doHudGlitch = value; }

    public Camera? Camera { get => _camera; set => _camera = value; }

    public bool DoHitScreenshake { get => _doHitScreenshake; set => _doHitScreenshake = value; }

    /// <summary>Set by any health loss since the ship was bound.</summary>
    public bool TookDamage { get; private set; }

    public bool IsEventsInitialized => _isEventsInitialized;

    /// <summary>Camera shakes started so far.</summary>
    internal int ShakesStarted { get; private set; }

    public PlayerShipModel? PlayerShipModel => _playerShipModel;

    public IReadOnlyList<Weapon> Weapons => _playerWeapons;

    public PlayerMover? PlayerMover => _playerShipModel?.PlayerMover;

    public bool HasHealtBuff => _playerShipModel?.PlayerShipData?.HasHealthBuff ?? false;

    public bool HasShieldBuff => _playerShipModel?.PlayerShipData?.HasShieldBuff ?? false;

    protected override void OnStart() => BindAsync().Forget();

    private async Task BindAsync()
    {
        if (_camera is not null) _initialCameraPosition = _camera.Transform.Position;
        if (_factory is null) return;
        var factory = _factory;
        await Frames.WaitUntil(() => factory.IsCreated, DestroyToken);
        Bind(factory.PlayerShipModel!, factory.Weapons);
    }

    private void Bind(PlayerShipModel model, List<Weapon> weapons)
    {
        _playerShipModel = model;
        _playerWeapons = weapons;
        BindEvents();
        TookDamage = false;
        _isEventsInitialized = true;
    }

    /// <summary>Binds to a ship built without a factory (tests).</summary>
    internal void BindForTests(PlayerShipModel model, List<Weapon>? weapons = null) => Bind(model, weapons ?? new List<Weapon>());

    private partial void BindEvents();

    private partial void UnbindEvents();

    protected override void OnDestroy()
    {
        if (!_isEventsInitialized) return;
        UnbindEvents();
        _isEventsInitialized = false;
    }

    public void StartShooting()
    {
        foreach (var weapon in _playerWeapons) weapon.StartShooting();
    }

    public void StopShooting()
    {
        foreach (var weapon in _playerWeapons) weapon.StopShooting();
    }

    /// <summary>Layer-8 colliders move back from layer 21; any other collider is enabled.</summary>
    public void ActivateColliders()
    {
        foreach (var collider in CollidersBelow())
        {
            if (collider.Layer == ColliderLayerOff) collider.Owner.Layer = ColliderLayerOn;
            else collider.Enabled = true;
        }
    }

    /// <summary>Layer-8 colliders move to layer 21 (walls only); any other collider is disabled.</summary>
    public void DeactiveColliders()
    {
        foreach (var collider in CollidersBelow())
        {
            if (collider.Layer == ColliderLayerOn) collider.Owner.Layer = ColliderLayerOff;
            else collider.Enabled = false;
        }
    }

    /// <summary>Completes once the ship is bound and its mover has a direction.</summary>
    public Task WaitForMovementAsync() =>
        Frames.WaitUntil(() => _isEventsInitialized && PlayerMover is { } m && m.CurrentDirection != Vector2.Zero, DestroyToken);

    private List<Collider2D> CollidersBelow()
    {
        _colliders.Clear();
        Owner.GetComponentsInChildren(_colliders, true);
        return _colliders;
    }

    private void RaiseDamage(float damage, float maxHealth)
    {
        OnDamage?.Invoke(damage, maxHealth);
        TookDamage = true;
    }

    private void RaiseDeath() => OnDeath?.Invoke();

    private void RaiseCargoCollected() => OnCargoCollected?.Invoke();

    private void RaiseActionModuleActivated() => OnActionModuleActivated?.Invoke();

    /// <summary>Shakes the camera on unscaled time unless a shake ran within the cooldown (game time).</summary>
    private void Shake(float duration, float strength)
    {
        if (!_doHitScreenshake || _camera is null || GameTime.Time <= _shakeCooldown) return;
        _shakeCooldown = GameTime.Time + duration;
        ShakesStarted++;
        var camera = _camera;
        var home = _initialCameraPosition;
        camera.Transform.ShakePosition(duration, strength, 10, 90f, true)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                if (camera.IsAlive()) camera.Transform.Position = home;
            });
    }
}
