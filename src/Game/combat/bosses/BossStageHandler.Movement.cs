/*
 * Holds the movement, rotation and mine weapon side of the stage handler. Entering a state calls
 * ChangeMovement and ChangeRotation, which keep at most one mover enabled and start or stop the
 * circling. MountMineWeapon sets up the stage's mine gun when the parts are mounted, and
 * StopStageWeapons takes it down once the last part is gone. IsFollowerMoving tells the state
 * logic when a change has to wait.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Movement;
using Drom.Weapons;
using Pellor;
using Zephrane.Engine;

namespace Drom.Enemy;

public sealed partial class BossStageHandler
{
    /// <summary>
    /// Filled while the mine weapon is mounted. They are destroyed separately from the weapon in
    /// StopStageWeapons.
    /// </summary>
    private readonly List<EnemyWeaponDirector> _mineDirectors = new();
    private EnemyWeapon? _mineWeapon;
    private EnemyWeaponShooter? _mineShooter;

    public BossShipWeaponData? MineWeaponData { get; set; }

    public Transform? MineWeaponParent { get; set; }

    public Transform? MineShotOrigin { get; set; }

    public Transform? MineShotTarget { get; set; }

    public Boss2MineProjectileHolder? MineHolder { get; set; }

    public PatrolMover? PatrolMover { get; set; }

    public IdleMover? IdleMover { get; set; }

    public PlayerEvasionMover? PlayerEvasionMover { get; set; }

    public PlayerFollowerMover? PlayerFollowerMover { get; set; }

    public CurveMover? CurveMover { get; set; }

    public BounceMover? BounceMover { get; set; }

    public CircleRotator? CircleRotator { get; set; }

    public EnemyWeapon? MineWeapon => _mineWeapon;

    public BossMovement CurrentMovement { get; private set; }

    public BossRotation CurrentRotation { get; private set; }

    /// <summary>How many times a movement was applied (the end movement exactly once).</summary>
    public int MovementChanges { get; private set; }

    /// <summary>The explosion effects the fight will need, for the level's pool warm-up.</summary>
    public void CollectPreloads(StagePreloadData preload)
    {
        // Without boss data nothing is requested, and parts without an explosion id are skipped.
        var config = BossShipData.BaseData;
        if (config is null) return;
        foreach (var part in config.BossShipWeaponConfigDatas)
        {
            if (!string.IsNullOrEmpty(part.ExplosionId)) preload.PlayOnceParticleEffectIDs.Add(part.ExplosionId);
        }
    }

    /// <summary>
    /// Switches to one movement. The id names an enemy group asset whose kind has to match the
    /// type, and the boss needs the mover for it.
    /// </summary>
    private void ChangeMovement(BossMovement type, string movementId, float speed)
    {
        CurrentMovement = type;
        // Counts the request, including one that ends in the error below.
        MovementChanges++;
        // All movers go off first, so the one chosen below does not compete with the previous one.
        SetEnabled(PatrolMover, false);
        SetEnabled(IdleMover, false);
        SetEnabled(PlayerEvasionMover, false);
        SetEnabled(PlayerFollowerMover, false);
        SetEnabled(CurveMover, false);
        SetEnabled(BounceMover, false);
        // Standing still needs no group, so its id is not looked up. A missing asset leaves null
        // here and leads to the error at the end.
        var group = type == BossMovement.Still ? null : AssetManager.Instance?.GetEnemyGroupTemplate(movementId)?.Group;
        switch (type)
        {
            case BossMovement.Still:
                // Switching the movers off does not itself clear the velocity here, so the body is
                // stopped explicitly.
                if (RigidBody2D is not null) RigidBody2D.Velocity = Vector2.Zero;
                StageChangeAnimator?.SetFloat(XDirParameter, 0f);
                return;
            // Each case matches only if both the group kind and the mover fit. An Idle request
            // whose id names a patrol group matches nothing and falls through to the error.
            case BossMovement.Idle when group is IdleGroup idle && IdleMover is { } mover:
                // In each case the mover is enabled and given its speed before Initialize hands it
                // the points or curve.
                Start(mover, speed);
                mover.Initialize(idle.IdlePoint, idle.MinRadius, idle.MaxRadius);
                return;
            case BossMovement.Patrol when group is PatrolGroup patrol && PatrolMover is { } mover:
                Start(mover, speed);
                mover.Initialize(patrol.Points, false);
                return;
            case BossMovement.EvadePlayer when group is PlayerEvasionGroup evasion && PlayerEvasionMover is { } mover:
                Start(mover, speed);
                mover.Initialize(evasion.StartPoint, false);
                return;
            case BossMovement.FollowPlayer when group is PlayerFollowerGroup follower && PlayerFollowerMover is { } mover:
                Start(mover, speed);
                mover.Initialize(follower.StartPoint, follower.SpeedCurve);
                return;
            case BossMovement.PathToPosition when group is CurveGroup curve && CurveMover is { } mover:
                // Has to precede the use of curve.Sampler below, which is taken as non-null.
                curve.SetSampler();
                Start(mover, speed);
                mover.Initialize(new Curve2DSamplerManger(curve.Sampler!), curve.Loop, curve.FollowPath);
                return;
            case BossMovement.Bounce when group is BounceGroup bounce && BounceMover is { } mover:
                Start(mover, speed);
                mover.Initialize(bounce.StartPoint, bounce.SpeedCurve);
                return;
        }
        Log.Error("The boss movement '" + movementId + "' is no group of the kind " + type + " reads.", this);
        // With the movers off and no velocity the boss stands still, although CurrentMovement
        // already holds the requested type.
        if (RigidBody2D is not null) RigidBody2D.Velocity = Vector2.Zero;
    }

    private static void SetEnabled(Behaviour? mover, bool enabled)
    {
        if (mover is not null) mover.Enabled = enabled;
    }

    private static void Start(AgentMover mover, float speed)
    {
        mover.Enabled = true;
        mover.AgentSpeed = speed;
    }

    private void ChangeRotation(BossRotation rotation)
    {
        CurrentRotation = rotation;
        if (CircleRotator is null) return;
        // Any rotation other than Circle stops the rotator.
        if (rotation == BossRotation.Circle) CircleRotator.StartRotating();
        else CircleRotator.StopRotating();
    }

    /// <summary>
    /// True only if the follower mover exists, is enabled and is moving; state changes are deferred
    /// for that long.
    /// </summary>
    private bool IsFollowerMoving() => PlayerFollowerMover is { Enabled: true, IsMoving: true };

    private void MountMineWeapon(string mineWeaponId, string stageWeaponId)
    {
        var data = MineWeaponData;
        var parent = MineWeaponParent;
        if (data is null || parent is null)
        {
            Log.Error("The boss has no mine mount for '" + mineWeaponId + "'.", this);
            return;
        }
        var boss = BossShipData;
        // The mine uses the boss's own enemy value and formation value, like the weapon parts.
        data.Initialize(mineWeaponId, boss.Value, stageWeaponId, boss.FormationValue);
        var slot = data.GetEnemyWeaponSlotData();
        if (slot is null) return;
        // The mine keeps its own projectile, without a colour code.
        _mineWeapon = EnemyWeaponMount.Mount(Owner, slot, true, WeaponTypes.Projectile, data.WeaponBoni, parent, parent,
            MineShotOrigin ?? parent, MineShotTarget, false, _mineDirectors);
        if (_mineWeapon is null) return;
        _mineShooter = _mineWeapon.GetComponent<EnemyWeaponShooter>();
        // Attached before shooting starts, so the holder also hears of the first shot.
        if (_mineShooter is not null && MineHolder is not null) _mineShooter.OnShoot += MineHolder.Remember;
        _mineWeapon.StartShooting();
    }

    /// <summary>
    /// Runs when a stage has no parts left. The mine weapon is destroyed because the next stage
    /// mounts its own, while the laser is only stopped and can be initialised again.
    /// </summary>
    private void StopStageWeapons()
    {
        if (_mineWeapon is not null)
        {
            _mineWeapon.StopShooting();
            // Detached under the same condition as it was attached, before the weapon goes away.
            if (_mineShooter is not null && MineHolder is not null) _mineShooter.OnShoot -= MineHolder.Remember;
            _mineWeapon.Owner.Destroy();
            _mineWeapon = null;
            _mineShooter = null;
        }
        foreach (var director in _mineDirectors)
        {
            // A director may already have been destroyed elsewhere.
            if (director.IsAlive()) director.Owner.Destroy();
        }
        _mineDirectors.Clear();
        EnemyWeaponBossLaser?.StopShooting();
    }
}
