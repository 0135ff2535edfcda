using System.Numerics;
using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// The firing schedule of one enemy gun: a start delay, bursts of shots a cooldown apart and pauses between
/// bursts, frozen while the gun is outside the play field. The sibling shooter decides what a trigger fires.
/// </summary>
public sealed class EnemyWeapon : Behaviour
{
    // What a frame of the cycle reads sits right after the behaviour's own fields, in the lines the engine fetches
    // ahead of each update; what is set once per initialisation or start lives apart.
    private readonly Setup _setup = new();
    private float _timeSinceLastShot;
    private float _timeSinceLastPause;
    private int _currentShot;
    // The parameters never change once made: the cycle keeps what it reads each frame here.
    private float _shotPause;
    private float _shotCooldown;
    private int _numberOfShots;

    private sealed class Setup
    {
        public Action<Projectile?, Transform, Vector2>? OnShoot;
        public Action? OnInit;
        public Transform? WeaponTransform;
        public EnemyWeaponParameters? WeaponParameters;
        public Transform? ShotOrigin;
        public Transform? ShotTarget;
        public EnemyWeaponDirector? ShotDirector;
        public SceneObject? Creator;
        public Projectile? Projectile;
        public bool RotateWeapon;
        public bool FlipWeaponRotation;
        public float StartShootingDelay;
        // Each start request keeps its own time, as a delayed routine per request would.
        public readonly List<(float At, int Frame)> PendingStarts = new(2);
    }

    /// <summary>Projectile template, origin and direction of one trigger.</summary>
    public event Action<Projectile?, Transform, Vector2>? OnShoot
    {
        add => _setup.OnShoot += value;
        remove => _setup.OnShoot -= value;
    }

    public event Action? OnInit
    {
        add => _setup.OnInit += value;
        remove => _setup.OnInit -= value;
    }

    public Transform? WeaponTransform => _setup.WeaponTransform;

    public bool RotateWeapon => _setup.RotateWeapon;

    public bool FlipWeaponRotation => _setup.FlipWeaponRotation;

    public EnemyWeaponParameters? WeaponParameters => _setup.WeaponParameters;

    public Transform? ShotOrigin => _setup.ShotOrigin;

    public Transform? ShotTarget => _setup.ShotTarget;

    public EnemyWeaponDirector? ShotDirector => _setup.ShotDirector;

    public SceneObject? Creator => _setup.Creator;

    public Projectile? Projectile
    {
        get => _setup.Projectile;
        set => _setup.Projectile = value;
    }

    public bool IsInitialized { get; private set; }

    public bool IsShooting { get; private set; }

    public float StartShootingDelay => _setup.StartShootingDelay;

    public float ShotPause => WeaponParameters?.ShotPause ?? 0f;

    public float ShotCooldown => WeaponParameters?.ShotCooldown ?? 0f;

    public float NumberOfShots => WeaponParameters?.NumberOfShots ?? 0;

    public int CurrentShot => _currentShot;

    public void Initialize(SceneObject creator, Transform weaponTransform, Transform shotOrigin, Transform shotTarget, bool rotationFlipWeapon,
        EnemyWeaponParameters parameters, Projectile? projectile, EnemyWeaponDirector? shotDirector, bool rotateWeapon, float startShootingDelay)
    {
        var setup = _setup;
        setup.Creator = creator;
        setup.WeaponTransform = weaponTransform;
        setup.WeaponParameters = parameters;
        setup.Projectile = projectile;
        setup.ShotOrigin = shotOrigin;
        setup.ShotTarget = shotTarget;
        setup.ShotDirector = shotDirector;
        setup.RotateWeapon = rotateWeapon;
        setup.StartShootingDelay = startShootingDelay;
        setup.FlipWeaponRotation = rotationFlipWeapon;
        _shotPause = parameters?.ShotPause ?? 0f;
        _shotCooldown = parameters?.ShotCooldown ?? 0f;
        _numberOfShots = parameters?.NumberOfShots ?? 0;
        _timeSinceLastShot = 0f;
        setup.OnInit?.Invoke();
        IsInitialized = true;
        IsShooting = false;
    }

    /// <summary>Starts after the delay; a start already pending is not cancelled by <see cref="StopShooting"/>.</summary>
    public void StartShooting()
    {
        if (!IsActiveAndEnabled) return;
        // A timestamp, not a routine: activating a wave allocates nothing. At least one frame passes.
        _setup.PendingStarts.Add((GameTime.Time + StartShootingDelay, GameTime.FrameCount));
    }

    private void BeginShooting()
    {
        _timeSinceLastShot = 0f;
        _timeSinceLastPause = _shotPause;
        _currentShot = 0;
        ShotDirector?.StartDirecting();
        IsShooting = true;
    }

    public void StopShooting()
    {
        ShotDirector?.StopDirecting();
        IsShooting = false;
    }

    protected override void OnUpdate()
    {
        var pending = _setup.PendingStarts;
        for (var i = 0; i < pending.Count; i++)
        {
            var (at, frame) = pending[i];
            if (GameTime.FrameCount <= frame || GameTime.Time < at) continue;
            pending.RemoveAt(i--);
            BeginShooting();
        }
        Advance(GameTime.DeltaTime);
    }

    // A pending start ends with the object, as a routine of it would.
    protected override void OnDisable() => _setup.PendingStarts.Clear();

    /// <summary>One frame of the shot cycle.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsInitialized || !IsShooting) return;
        if (!CombatField.InsidePlayfield(Transform.WorldPosition)) return;
        if (_timeSinceLastPause < _shotPause)
        {
            _timeSinceLastPause += deltaTime;
            return;
        }
        if (_timeSinceLastShot >= _shotCooldown)
        {
            Shoot();
            _timeSinceLastShot = 0f;
            _currentShot++;
            if (_currentShot == _numberOfShots)
            {
                _timeSinceLastPause = 0f;
                _currentShot = 0;
            }
            return;
        }
        _timeSinceLastShot += deltaTime;
    }

    private void Shoot()
    {
        if (ShotOrigin is null) return;
        Vector2 direction;
        if (RotateWeapon && ShotTarget is not null)
        {
            var d = Pellor.Math2D.NormalizedOrZero(ShotTarget.Position - ShotOrigin.Position);
            direction = new Vector2(d.X, d.Y);
        }
        else
        {
            direction = ShotDirector?.Direction ?? new Vector2(0f, -1f);
        }
        _setup.OnShoot?.Invoke(Projectile, ShotOrigin, direction);
    }
}
