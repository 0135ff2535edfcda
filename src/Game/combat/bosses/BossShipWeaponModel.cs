/*
 * Runs one destructible boss weapon through mounting, firing, damage and destruction, and can be
 * mounted again for a later stage. Initialize loads the data first, then sets up health, bar and
 * gun from it; StartWeapon, StopWeapon and SetHittable are afterwards driven by the boss's current
 * state. Destruction has two steps: the health callback marks the part destroyed and releases its
 * drops at once, and FinishDestruction removes the gun on the next frame and raises
 * OnDestroyEvent. The stage handler relies on that event to know when a stage is over.
 */
using System.Numerics;
using Drom.Config;
using Drom.Enemy.Collectable;
using Drom.Main;
using Drom.Movement;
using Drom.UI.Worldspace;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Enemy;

/// <summary>
/// A destructible weapon part of a boss: health, shields and armour, a health bar, a weapon the boss's state switches
/// on and off, hit flashes, drops and an explosion, after which it reports its destruction.
/// </summary>
public sealed class BossShipWeaponModel : Behaviour
{
    public const string PointsCollectableId = "Collectable_Points";

    private readonly List<DamageEffectPlayer> _damageEffectPlayers = new();
    /// <summary>
    /// Reused buffer for ReturnLaserShots, empty between calls.
    /// </summary>
    private readonly List<LaserProjectile> _laserScratch = new();
    private BossShipWeaponData? _bossShipWeaponData;
    private HealthHandler? _healthHandler;
    private string _powerUpToDropID = string.Empty;
    /// <summary>
    /// Tells whether the health callback is attached, so that mounting a part that was not
    /// destroyed does not attach it twice.
    /// </summary>
    private bool _subscribed;
    private Action? _finishDestruction;

    /// <summary>Raised with the part once it has been destroyed.</summary>
    public event Action<BossShipWeaponModel>? OnDestroyEvent;

    /// <summary>Raised at the end of <see cref="Initialize"/>.</summary>
    public event Action? OnInitialize;

    public bool RotationFlipModel { get; set; }

    /// <summary>The visible weapon: its transform aims, its position explodes, its renderers hide on destruction.</summary>
    public SceneObject? WeaponGameobject { get; set; }

    public SceneObject? WeaponDamageMeshGameobject { get; set; }

    public Transform? ShotOrigin { get; set; }

    public Transform? ShotTarget { get; set; }

    public Transform? WeaponsParent { get; set; }

    public ColliderListener2D? ColliderListener2D { get; set; }

    public Collider2D? Collider2D { get; set; }

    public ShipWorldCanvas? ShipWorldCanvas { get; set; }

    /// <summary>The part's enemy weapon once mounted.</summary>
    public EnemyWeapon? Weapon { get; private set; }

    public BossShipWeaponData BossShipWeaponData => _bossShipWeaponData ??= GetComponent<BossShipWeaponData>() ?? Owner.AddComponent<BossShipWeaponData>();

    public HealthHandler HealthHandler => _healthHandler ??= GetComponent<HealthHandler>() ?? Owner.AddComponent<HealthHandler>();

    public string PowerUpToDropId => _powerUpToDropID;

    /// <summary>
    /// Follows the start and stop calls, not the gun: a part without a mounted weapon still counts
    /// as firing once started.
    /// </summary>
    public bool IsFiring { get; private set; }

    public bool IsPartDestroyed { get; private set; }

    public void Initialize(string id, int value, string stageWeaponId, float formationValue, string powerUpId, WeaponTypes weaponType)
    {
        var data = BossShipWeaponData;
        // Has to come first, since health, gun and rewards below are read from this data.
        data.Initialize(id, value, stageWeaponId, formationValue);
        _powerUpToDropID = powerUpId ?? string.Empty;
        IsPartDestroyed = false;
        // FinishDestruction deactivates the owner, so a part that was destroyed in an earlier
        // stage must be switched on again.
        Owner.SetActive(true);
        // A part mounted again shows itself again.
        if (WeaponGameobject is not null)
        {
            foreach (var renderer in WeaponGameobject.GetComponentsInChildren<MeshRenderer>(true)) renderer.Enabled = true;
        }
        var health = HealthHandler;
        health.Initialize(data.Health, data.Health, data.Shield, data.ShieldRegen, data.OneHitShield, data.Armor);
        if (!_subscribed)
        {
            health.OnHealthChanged += HealthHandler_OnHealthChanged;
            _subscribed = true;
        }
        BossShipModel.BindBar(ShipWorldCanvas, health);
        // The gun of the previous mount is removed before a new one is created, otherwise both
        // would remain on the part.
        if (Weapon is not null && Weapon.IsAlive()) Weapon.Owner.Destroy();
        Weapon = null;
        IsFiring = false;
        MountWeapon(data, weaponType);
        _damageEffectPlayers.Clear();
        if (WeaponDamageMeshGameobject is not null)
        {
            foreach (var renderer in WeaponDamageMeshGameobject.GetComponentsInChildren<MeshRenderer>(true)) _damageEffectPlayers.Add(new DamageEffectPlayer(renderer));
        }
        OnInitialize?.Invoke();
    }

    private void MountWeapon(BossShipWeaponData data, WeaponTypes weaponType)
    {
        var slot = data.GetEnemyWeaponSlotData();
        // A part without a gun for this stage stays in play as a plain target.
        if (slot is null) return;
        Weapon = EnemyWeaponMount.Mount(Owner, slot, data.IsSpecialProjectile, weaponType, data.WeaponBoni,
            WeaponsParent ?? Transform, WeaponGameobject?.Transform ?? Transform, ShotOrigin ?? Transform, ShotTarget, RotationFlipModel);
    }

    /// <summary>Starts the weapon unless it already fires.</summary>
    public void StartWeapon()
    {
        // Refusing destroyed parts matters in the frame between the fatal hit and
        // FinishDestruction, when the stage handler still lists this part and could start it.
        if (IsFiring || IsPartDestroyed) return;
        IsFiring = true;
        Weapon?.StartShooting();

    }

    public void StopWeapon()
    {
        if (!IsFiring) return;
        IsFiring = false;
        Weapon?.StopShooting();
    }

    /// <summary>Immune states switch the hit box off.</summary>
    public void SetHittable(bool hittable)
    {
        // Without a collider this does nothing, and IsHittable reports true.
        if (Collider2D is not null) Collider2D.Enabled = hittable;
    }

    public bool IsHittable => Collider2D?.Enabled ?? true;

    /// <summary>
    /// Hits that leave health above zero only play the damage effects. The first drop to zero or
    /// below starts the destruction, and later calls return at the flag.
    /// </summary>
    private void HealthHandler_OnHealthChanged(float health, float change)
    {
        if (health > 0f)
        {
            foreach (var player in _damageEffectPlayers) player.Play();
            return;
        }
        if (IsPartDestroyed) return;
        IsPartDestroyed = true;
        // Detaching and clearing the flag together lets the next Initialize attach the callback
        // again.
        HealthHandler.OnHealthChanged -= HealthHandler_OnHealthChanged;
        _subscribed = false;
        ShipWorldCanvas?.RequestFree();
        DropCollectables();
        // Laser shots below the shot origin are freed here, before the gun is destroyed on the
        // next frame.
        ReturnLaserShots();
        // The part stays in the stage's list until this deferred call raises OnDestroyEvent. The
        // delegate is created once and kept.
        this.ActionNextFrame(_finishDestruction ??= FinishDestruction);
    }

    private void ReturnLaserShots()
    {
        if (ShotOrigin is null) return;
        _laserScratch.Clear();
        ShotOrigin.Owner.GetComponentsInChildren(_laserScratch, true);
        foreach (var laser in _laserScratch)
        {
            // A laser sitting on the shot origin itself is left alone; only those on its
            // descendants are freed.
            if (laser.Owner != ShotOrigin.Owner) laser.Free();
        }
        _laserScratch.Clear();
    }

    /// <summary>
    /// Releases the point drops in a ring around the shot origin, then the optional power-up from
    /// the part's own position. A part destroyed outside the playfield drops nothing, power-up
    /// included.
    /// </summary>
    private void DropCollectables()
    {
        var position = Transform.Position;
        if (!InsidePlayfield(position)) return;
        var template = AssetManager.Instance?.GetCollectableTemplate?.Get<CollectableModel>();
        if (template?.Owner.Origin is not { } origin) return;
        var data = BossShipWeaponData;
        var a = EngineRandom.Range(0f, 360f);
        var n = data.NumberofDrops;
        var parent = LevelController.Instance?.CollectableParent;
        var from = ShotOrigin?.Position ?? position;
        for (var i = 1; i <= n; i++)
        {
            var drop = origin.Instantiate(parent).GetComponent<CollectableModel>()!;
            drop.Initialize(PointsCollectableId, data.PointsPerDrop);
            drop.Transform.Position = from;
            // The integer division gives whole-degree steps from a random start angle: 3 drops lie
            // 120 degrees apart, and 7 drops use steps of 51, so the last lands at 357.
            Launch(drop, a + 360 / n * i);
        }
        if (_powerUpToDropID.Length == 0) return;
        var powerUp = origin.Instantiate(null).GetComponent<CollectableModel>()!;
        powerUp.Initialize(_powerUpToDropID, data.PointsPerDrop);
        powerUp.Transform.Position = position;
        Launch(powerUp, EngineRandom.Range(0f, 360f));
    }

    // x and y only: the depth of a part does not matter.
    internal static bool InsidePlayfield(Vector3 position)
    {
        var bounds = CameraBoundsManager.Instance?.PlayfieldBounds;
        // Without known playfield bounds a position counts as outside, so no drops appear.
        // Positions exactly on an edge count as inside.
        if (bounds is not { } b) return false;
        var min = b.Min;
        var max = b.Max;
        return position.X >= min.X && position.X <= max.X && position.Y >= min.Y && position.Y <= max.Y;
    }

    /// <summary>
    /// Sends a drop off in the given direction. Without a data row it uses a speed and a float
    /// duration of 1.
    /// </summary>
    private static void Launch(CollectableModel drop, float angle)
    {
        var row = drop.CollectableData.BaseData;
        var mover = drop.Owner.GetOrAddComponent<FloatingMover>();
        mover.Rigidbody2D = drop.RigidBody;
        mover.Initialize(angle, row?.Speed ?? 1f, row?.FloatDuration ?? 1f, 1f);
    }

    private void FinishDestruction()
    {
        // Goes before the destruction of the gun, because StopWeapon still has to reach it to stop
        // the shooting.
        StopWeapon();
        if (Weapon is not null && Weapon.IsAlive()) Weapon.Owner.Destroy();
        Weapon = null;
        var data = BossShipWeaponData;
        if (data.ExplosionSoundId.Length > 0) AudioEventPlayer.Current.PlayOneShot(data.ExplosionSoundId, Owner, 99, alwaysPlay: true);
        var at = WeaponGameobject?.Transform.Position ?? Transform.Position;
        PlayOnceParticleEffect.PlayAt(data.ExplosionId, at);
        if (WeaponGameobject is not null)
        {
            // Hides the renderers one by one; Initialize turns them on again.
            foreach (var renderer in WeaponGameobject.GetComponentsInChildren<MeshRenderer>(true)) renderer.Enabled = false;
        }
        // Raised while the owner is still active. The stage handler takes the part off its list
        // here, and may switch the boss to an interruption state in the same call.
        OnDestroyEvent?.Invoke(this);
        Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // After destruction the callback is already detached, so this only matters for a part
        // removed while still alive.
        if (_subscribed && _healthHandler is not null && _healthHandler.IsAlive()) _healthHandler.OnHealthChanged -= HealthHandler_OnHealthChanged;
    }
}
