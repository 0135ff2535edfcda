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
    private float _timeSinceLastShot;
    private float _timeSinceLastPause;
    private int _currentShot;

    /// <summary>Projectile template, origin and direction of one trigger.</summary>
    public event Action<Projectile?, Transform, Vector2>? OnShoot;

    public event Action? OnInit;

    public Transform? WeaponTransform { get; private set; }

    public bool RotateWeapon { get; private set; }

    public bool FlipWeaponRotation { get; private set; }

    public EnemyWeaponParameters? WeaponParameters { get; private set; }

    public Transform? ShotOrigin { get; private set; }

    public Transform? ShotTarget { get; private set; }

    public EnemyWeaponDirector? ShotDirector { get; private set; }

    public SceneObject? Creator { get; private set; }

    public Projectile? Projectile { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsShooting { get; private set; }

    public float StartShootingDelay { get; private set; }

    public float ShotPause => WeaponParameters?.ShotPause ?? 0f;

    public float ShotCooldown => WeaponParameters?.ShotCooldown ?? 0f;

    public float NumberOfShots => WeaponParameters?.NumberOfShots ?? 0;

    public int CurrentShot => _currentShot;

    public void Initialize(SceneObject creator, Transform weaponTransform, Transform shotOrigin, Transform shotTarget, bool rotationFlipWeapon,
        EnemyWeaponParameters parameters, Projectile? projectile, EnemyWeaponDirector? shotDirector, bool rotateWeapon, float startShootingDelay)
    {
        Creator = creator;
        WeaponTransform = weaponTransform;
        WeaponParameters = parameters;
        Projectile = projectile;
        ShotOrigin = shotOrigin;
        ShotTarget = shotTarget;
        ShotDirector = shotDirector;
        RotateWeapon = rotateWeapon;
        StartShootingDelay = startShootingDelay;
        FlipWeaponRotation = rotationFlipWeapon;
        _shotPause = parameters?.ShotPause ?? 0f;
        _shotCooldown = parameters?.ShotCooldown ?? 0f;
        _numberOfShots = parameters?.NumberOfShots ?? 0;
        _timeSinceLastShot = 0f;
        OnInit?.Invoke();
        IsInitialized = true;
        IsShooting = false;
    }

    /// <summary>Starts after the delay; a start already pending is not cancelled by <see cref="StopShooting"/>.</summary>
    public void StartShooting()
    {
        if (!IsActiveAndEnabled) return;
        // A timestamp, not a routine: activating a wave allocates nothing. At least one frame passes.
        _pendingStart = true;
        _startAt = GameTime.Time + StartShootingDelay;
        _startRequestFrame = GameTime.FrameCount;
    }

    // The parameters never change once made: the cycle keeps what it reads each frame here.
    private float _shotPause;
    private float _shotCooldown;
    private int _numberOfShots;
    private bool _pendingStart;
    private float _startAt;
    private int _startRequestFrame;

    private void BeginShooting()
    {
        _pendingStart = false;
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
        if (_pendingStart && GameTime.FrameCount > _startRequestFrame && GameTime.Time >= _startAt) BeginShooting();
        Advance(GameTime.DeltaTime);
    }

    // A pending start ends with the object, as a routine of it would.
    protected override void OnDisable() => _pendingStart = false;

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
        OnShoot?.Invoke(Projectile, ShotOrigin, direction);
    }
}
