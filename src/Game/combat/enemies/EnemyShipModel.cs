/*
 * Runs one enemy ship from creation to removal around a pooled mesh that it only borrows.
 * Initialize takes the mesh, hooks its events and builds the weapons while the group loads, after
 * which the group switches the ship off. When the wave is due the group switches it on and calls
 * Activate, which sets the health, starts the weapons and allows the mesh to be freed. Health
 * changes only flash and count the kill; removal comes through the mesh's OnFreeEvent. Initialize
 * has to finish before Activate, which uses its handler and weapons.
 */
using System.Numerics;
using Drom.Enemy.Collectable;
using Drom.Config;
using Drom.Main;
using Drom.Movement;
using Drom.SaveLoad;
using Drom.UI.Worldspace;
using Drom.Util;
using Drom.Weapons;
using Pellor;
using Vellmar.Pooling;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Audio;

namespace Drom.Enemy;

/// <summary>
/// The logic object of one spawned enemy, joined at spawn time to a pooled <see cref="EnemyShipMesh"/>. It
/// ends in one place, <see cref="OnFreeEvent"/>, whenever its mesh goes back to the pool.
/// </summary>
public class EnemyShipModel : Behaviour, IModel
{
    public const string PointsCollectableId = "Collectable_Points";
    public const string OverchargeCollectableId = "Collectable_Overcharge";

    public static readonly int XDirectionProp = AnimatorParameter.Hash("XDirection");

    private EnemyShipData? _enemyShipData;
    private Rigidbody2D? _rigidBody;
    private SceneObject? _weaponsParent;
    private SceneObject? _meshHook;
    private Animator? _animator;
    /// <summary>
    /// Sits on the mesh's object, not on the ship's, so it outlives the ship and has to be unhooked
    /// in OnFreeEvent.
    /// </summary>
    private HealthHandler? _healthHandler;
    private FreeOnDeath? _freeOnDeath;
    private ShipWorldCanvas? _shipWorldCanvas;
    /// <summary>
    /// Not cleared when the ship is freed, so MeshId still answers for listeners of OnDestroyEvent.
    /// </summary>
    private EnemyShipMesh? _enemyShipMesh;
    private string _powerUpToDropID = string.Empty;
    private bool _isDead;
    /// <summary>
    /// Filled and emptied within one OnFreeEvent call.
    /// </summary>
    private readonly List<CollectableModel> _collectables = new();
    /// <summary>
    /// Taken from its pool in Activate and held switched off; both branches of OnFreeEvent hand it
    /// on, so it finds its way back.
    /// </summary>
    private PlayOnceParticleEffect? _explosionEffect;
    private DamageEffectPlayer? _damageEffectPlayer;
    private readonly List<EnemyWeaponDirector> _directors = new();

    /// <summary>Raised once when the ship is freed; a grid listens to it.</summary>
    public event Action<EnemyShipModel>? OnDestroyEvent;

    /// <summary>
    /// Filled in slot order; a slot whose weapon asset has no template adds nothing, so an index
    /// here need not match a slot index.
    /// </summary>
    public List<EnemyWeapon> Weapons { get; } = new();

    public virtual GroupTag GroupTag { get; protected set; }

    public EnemyShipData EnemyShipData => _enemyShipData ??= Owner.GetOrAddComponent<EnemyShipData>();

    public Rigidbody2D RigidBody => _rigidBody ??= Owner.GetOrAddComponent<Rigidbody2D>();

    public EnemyShipMesh? EnemyShipMesh => _enemyShipMesh;

    /// <summary>The level reads the ship's liveness from this handler's object: a change of it is told with <see cref="LevelController.NoteEnemyChanged"/>.</summary>
    public virtual HealthHandler? HealthHandler => _healthHandler;

    public Animator? Animator => _animator;

    public virtual float ShipValue => EnemyShipData.ShipValue;

    /// <summary>The enemy ship data id the ship flies with.</summary>
    public virtual string DataId => EnemyShipData.Id;

    /// <summary>The mesh id of its variant (the bonus goals count kills by it).</summary>
    public virtual string MeshId => _enemyShipMesh?.ID ?? string.Empty;

    public bool IsDead => _isDead;

    public string PowerUpToDropID => _powerUpToDropID;

    /// <summary>Template data, set by the ship template's builder.</summary>
    public void Configure(SceneObject weaponsParent, SceneObject meshHook, Animator? animator)
    {
        _weaponsParent = weaponsParent;
        _meshHook = meshHook;
        _animator = animator;
    }

    public SceneObject GetGameObject() => Owner;

    public async Task Initialize(string dataId, int value, EnemyShipMesh mesh, string? powerupToDropID, WeaponTypes weaponType, float formationValue,
        GroupTag groupTag, bool isAnimatorActive, StagePreloadData? stagePreloadData)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Log.Info("ENEMY LIFECYCLE - Initialize: " + Owner.Name + " MESH " + mesh.Owner, this);
        _isDead = false;
        // Has to come before SetUpWeaponsAsync, which reads the weapon slots and bonuses from this
        // data.
        EnemyShipData.Initialize(dataId, value, formationValue);
        _powerUpToDropID = powerupToDropID ?? string.Empty;
        GroupTag = groupTag;
        _enemyShipMesh = mesh;

        // Hooked before the first await, so a mesh freed during weapon setup still reaches
        // OnFreeEvent.
        mesh.OnFreeEvent += OnFreeEvent;
        mesh.ColliderRelation?.SetGameObject(Owner);
        SetLayerRecursively(mesh.Owner, Owner.Layer);
        // Held back from the pool while the ship waits for its wave; Activate lifts this.
        mesh.SetCanBeFree(false);
        mesh.Owner.SetParent(_meshHook ?? Owner, true);

        // A pooled mesh may still carry the handler and FreeOnDeath of an earlier ship, so both
        // are reused when present.
        _healthHandler = mesh.Owner.GetOrAddComponent<HealthHandler>();
        // The level reads an enemy's liveness from its health handler's object.
        CombatLevel.NoteEnemyChanged();
        _healthHandler.OnHealthChanged += HealthHandler_OnHealthChanged;
        _healthHandler.OnShieldChanged += HealthHandler_OnShieldChanged;
        _freeOnDeath = mesh.Owner.GetOrAddComponent<FreeOnDeath>();

        await SetUpWeaponsAsync(mesh, weaponType, stagePreloadData);

        if (stagePreloadData is not null && EnemyShipData.ExplosionEffectId.Length > 0)
            stagePreloadData.PlayOnceParticleEffectIDs.Add(EnemyShipData.ExplosionEffectId);
        // DamageEffectPlayer throws on a null renderer, so a mesh without one simply gets no
        // flash. The player is bound to one renderer, hence a new one for each mesh.
        _damageEffectPlayer = mesh.MeshRenderer is { } renderer ? new DamageEffectPlayer(renderer) : null;
        if (_animator is not null)
        {
            _animator.Enabled = isAnimatorActive;
            if (isAnimatorActive) _animator.SetFloat(XDirectionProp, 0f);
        }
        Log.Info("ENEMY LIFECYCLE - End Initialize: " + Owner.Name, this);
    }

    /// <summary>
    /// Walks the ship's weapon slots and builds a director and a weapon for each, as far as the
    /// catalogue has templates for them. Missing assets skip that piece without failing the ship.
    /// </summary>
    private async Task SetUpWeaponsAsync(EnemyShipMesh mesh, WeaponTypes weaponType, StagePreloadData? stagePreloadData)
    {
        var assets = AssetManager.Instance;
        var boni = EnemyShipData.WeaponBoni;
        foreach (var slot in EnemyShipData.EnemyWeaponSlotDatas)
        {
            var weaponAsset = assets?.GetEnemyWeaponAssetData(slot.WeaponTypeId) as EnemyWeaponTypeAssetData;
            // A slot without a mount on this mesh fires from the mesh's WeaponTransform, and its
            // target is then that same transform; a mount without a target aims at its own origin.
            var mount = mesh.ShipWeaponSlotData.Find(m => m.SlotId == slot.SlotId);
            var parameters = slot.WeaponParameters.Add(EnemyWeaponParameters.EmptyOffset);
            parameters.AdjustWeaponType(weaponType);
            if (boni is not null) parameters.AdjustDamage(boni);

            var projectileAsset = assets?.GetProjectileAssetData(slot.ProjectileIdWithColorCode(weaponType)) as ProjectileTypeAssetData;
            var projectile = projectileAsset?.Projectile;
            // Recorded even if the weapon itself turns out to have no template.
            if (projectile is not null) stagePreloadData?.ProjectilePrefabs.Add(projectile);

            var parent = _weaponsParent ?? Owner;
            var origin = mount?.Origin ?? mesh.WeaponTransform;
            var target = mount?.Target ?? origin;
            EnemyWeaponDirector? director = null;
            // The director is made before the weapon because the weapon receives it in Initialize;
            // without a director asset the weapon gets null.
            if (assets?.GetEnemyDirectorWeaponAssetData(slot.ShotDirectorId) is EnemyWeaponDirectorTypeAssetData directorAsset && directorAsset.Template is { } directorTemplate)
            {
                director = directorTemplate.Instantiate(parent).GetComponent<EnemyWeaponDirector>();
                if (director is not null)
                {
                    director.Initialize(slot.ShotDirectorSpeed, mesh.WeaponTransform, origin);
                    _directors.Add(director);
                }
            }
            if (weaponAsset?.Template is { } weaponTemplate)
            {
                var weapon = weaponTemplate.Instantiate(parent).GetComponent<EnemyWeapon>();
                if (weapon is not null)
                {
                    weapon.Initialize(Owner, mesh.WeaponTransform, origin, target, mesh.RotationFlipModel, parameters, projectile, director,
                        slot.RotateWeapon, slot.StartDelay);
                    Weapons.Add(weapon);
                }
            }
            // Gives the frame a chance to end between slots, so a ship with many weapons need not
            // be built in one go. Other code can run here while Weapons is only partly filled.
            if (FrameTimeSentinel.Instance is { } sentinel) await sentinel.EnsureSmoothFrameTime(FramePoint.Update);
        }
    }

    public void Activate()
    {
        var mesh = _enemyShipMesh;
        if (AssetManager.Instance?.GetShipWorldCanvasTemplate()?.Get<ShipWorldCanvas>() is { } canvasTemplate)
        {
            _shipWorldCanvas = canvasTemplate.GetInstance(Transform, false);
            if (_shipWorldCanvas is not null)
            {
                _shipWorldCanvas.Transform.LocalPosition = Vector3.Zero;
                _shipWorldCanvas.Transform.LocalScale = new Vector3(0.01f);
            }
        }
        var data = EnemyShipData;
        // The handler gets its values before FreeOnDeath and the canvas are given it.
        _healthHandler?.Initialize(data.Health, data.Health, data.Shield, data.ShieldRegen, data.OneHitShield, data.Armor);
        if (_freeOnDeath is not null && _healthHandler is not null && mesh is not null) _freeOnDeath.Initialize(_healthHandler, mesh, 0f);
        if (_shipWorldCanvas is not null && _healthHandler is not null) _shipWorldCanvas.Initialize(_healthHandler);
        foreach (var weapon in Weapons) weapon.StartShooting();
        // From here the pool may take the mesh back, which ends this ship.
        mesh?.SetCanBeFree(true);
        if (data.ExplosionEffectId.Length > 0 && AssetManager.Instance?.GetPlayOnceParticleEffectTemplate(data.ExplosionEffectId) is { } effectTemplate)
        {
            // Fetched ahead of time, so the moment of death only has to switch it on.
            _explosionEffect = effectTemplate.GetInstance(true);
            _explosionEffect?.Owner.SetActive(false);
        }
    }

    public void StopAllWeapons()
    {
        foreach (var weapon in Weapons) weapon.StopShooting();
    }

    public void StartAllWeapons()
    {
        foreach (var weapon in Weapons)
        {
            // Weapons already shooting are left alone, so their firing is not started a second
            // time.
            if (!weapon.IsShooting) weapon.StartShooting();
        }
    }

    private void HealthHandler_OnHealthChanged(float health, float delta)
    {
        // Plays on every health change, whatever the sign of delta.
        _damageEffectPlayer?.Play();
        // The flag makes a kill count once: health going 4, 0, -2 flashes three times but is
        // reported only at 0. The ship is not removed here.
        if (health > 0f || _isDead) return;
        _isDead = true;
        SaveViewModelManager.Instance?.SaveViewModel?.AchievementViewModel?.AddDefeatedEnemy();
        CombatLevel.ReportEnemyKilled(this);
    }

    private void HealthHandler_OnShieldChanged(float shield, float delta)
    {
        // Only a loss flashes; a regenerating shield gives a positive delta and stays quiet.
        if (delta < 0f) _damageEffectPlayer?.Play();
    }

    /// <summary>The mesh went back to its pool: drops and explosion inside the bounds, then the ship goes.</summary>
    public void OnFreeEvent(PooledBehaviour freed)
    {
        Log.Info("ENEMY LIFECYCLE - OnFree: " + Owner.Name, this);
        var mesh = _enemyShipMesh;
        if (mesh is not null)
        {
            // Unhooked before RequestFree, so that call cannot lead back into this method, and the
            // mesh's next ship does not trigger this one.
            mesh.OnFreeEvent -= OnFreeEvent;
            mesh.RequestFree();
            // Destroying the ship at the end would take a mesh still parented below it along; it
            // is moved out first, keeping its world placement.
            if (mesh.Owner.Parent is not null && IsUnder(mesh.Owner, Owner)) mesh.Owner.SetParent(null, true);
        }
        if (_healthHandler is not null)
        {
            _healthHandler.OnHealthChanged -= HealthHandler_OnHealthChanged;
            _healthHandler.OnShieldChanged -= HealthHandler_OnShieldChanged;
        }
        _shipWorldCanvas?.RequestFree();
        foreach (var weapon in Weapons)
        {
            if (weapon.Owner.IsAlive()) weapon.Owner.Destroy();
        }
        PrepareCollectables();

        var position = Transform.Position;
        var flat = new Vector2(position.X, position.Y);
        // Both areas have to contain the ship, tested in x and y only.
        if (CombatField.OffsettedCameraBounds.Contains(flat) && CombatField.DamageBounds.Contains(flat))
        {
            var field = CombatField.Playfield;
            foreach (var drop in _collectables)
            {
                // Reached when the ship is inside those areas but outside the playfield. Beyond
                // the right edge the drop's angle is redrawn from 0 to 180, beyond the left from
                // 180 to 360; when only y is outside, it keeps its first angle.
                if (!field.Contains(flat) && drop.GetComponent<FloatingMover>() is { } floating)
                {
                    if (flat.X > field.Max.X) floating.UpdateStartDirection(EngineRandom.Range(0f, 180f));
                    else if (flat.X < field.Min.X) floating.UpdateStartDirection(EngineRandom.Range(180f, 360f));
                }
                drop.Transform.Position = new Vector3(flat, 0f);
                drop.Owner.SetActive(true);
            }
            if (EnemyShipData.ExplosionSoundId.Length > 0)
                AudioEventPlayer.Current.Play(EnemyShipData.ExplosionSoundId, Owner, 99, alwaysPlay: true);
            if (_explosionEffect is not null)
            {
                _explosionEffect.Owner.SetActive(true);
                _explosionEffect.Transform.Position = position;
                // Called before Play, which puts the effect's update to sleep unless it is moving.
                // At speed 1, a longest particle duration of 1 s plus the default offset of 2 s
                // carries it about 3 units down.
                _explosionEffect.SetMoving(new Vector3(0f, -1f, 0f), 1f);
                _explosionEffect.Play();
            }
        }
        else
        {
            foreach (var drop in _collectables)
            {
                drop.Owner.SetActive(true);
                drop.Mesh?.RequestFree();
            }
            if (_explosionEffect is not null)
            {
                _explosionEffect.Owner.SetActive(true);
                _explosionEffect.RequestFree();
            }
        }
        _collectables.Clear();
        _explosionEffect = null;
        CombatLevel.UnsubscribeModel(this);
        // Listeners run after the level has let go of the ship but before its object is destroyed,
        // so they can still read it.
        OnDestroyEvent?.Invoke(this);
        if (Owner.IsAlive()) Owner.Destroy();
    }

    /// <summary>
    /// Builds the drops switched off, for OnFreeEvent to place. With NumberofDrops at 3 that is
    /// three point drops in random directions at 0.5 to 1.5 times their speed, plus at most one
    /// power-up within 22.5 degrees either side of zero at normal speed.
    /// </summary>
    private void PrepareCollectables()
    {
        var template = AssetManager.Instance?.GetCollectableTemplate?.Get<CollectableModel>();
        if (template is null) return;
        var parent = CombatLevel.CollectableParent?.Transform;
        for (var i = 0; i < EnemyShipData.NumberofDrops; i++)
        {
            var angle = EngineRandom.Range(0f, 360f);
            var factor = EngineRandom.Range(0.5f, 1.5f);
            var drop = TakeCollectable(template, parent, PointsCollectableId, angle, factor);
            if (drop is not null) _collectables.Add(drop);
        }
        if (_powerUpToDropID.Length == 0) return;
        // Only the overcharge drop is withheld at the maximum; other power-ups and the points
        // already added remain.
        if (CombatLevel.MaxOverchargeReached && _powerUpToDropID == OverchargeCollectableId) return;
        var powerUp = TakeCollectable(template, parent, _powerUpToDropID, EngineRandom.Range(-22.5f, 22.5f), 1f);
        if (powerUp is not null) _collectables.Add(powerUp);
    }

    private CollectableModel? TakeCollectable(CollectableModel template, Transform? parent, string id, float angle, float speedFactor)
    {
        var drop = parent is not null ? template.GetInstance(parent, false) : template.GetInstance(true);
        if (drop is null) return null;
        drop.Initialize(id, EnemyShipData.PointsPerDrop);
        var mover = drop.Owner.GetOrAddComponent<FloatingMover>();
        mover.Rigidbody2D = drop.Rigidbody2D;
        var data = drop.CollectableData;
        // Missing collectable data falls back to speed 1 and float duration 0, so a factor of 1.5
        // then gives speed 1.5.
        mover.Initialize(angle, speedFactor * (data?.Speed ?? 1f), data?.FloatDuration ?? 0f, 1f);
        // Parked far from play until OnFreeEvent moves it to the ship's position, which it does
        // before switching it on.
        drop.Transform.Position = new Vector3(10000f, 10000f, 0f);
        drop.Owner.SetActive(false);
        return drop;
    }

    private static bool IsUnder(SceneObject child, SceneObject ancestor)
    {
        // Starts at the parent, so an object does not count as under itself; a mesh below the hook
        // of a ship is found on the way up.
        for (var p = child.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    /// <summary>
    /// Overwrites the layer of the object and its whole subtree, so a reused mesh takes on the
    /// ship's layer.
    /// </summary>
    internal static void SetLayerRecursively(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children) SetLayerRecursively(child, layer);
    }
}
