using System.Numerics;
using Drom.Config;
using Drom.Enemy;
using Drom.Main;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Weapons;

public partial class Projectile
{
    // Shared by every impact: all of them run on the main thread, one at a time.
    private static readonly List<HealthHandler> AreaTargets = new();

    private Collider2D? _ownCollider;
    private ProjectileMover? _projectileMover;
    private bool _partsResolved;

    /// <summary>The live spawns an area hit searches; the level's registry unless a test hands in its own.</summary>
    internal static Func<IReadOnlyList<EnemyShipMesh>?> Spawns { get; set; } = () => LevelController.Instance?.CurrentSpawns;

    protected virtual void OnImpact(TriggerEventArgs2D args)
    {
        var other = args.Other;
        var hit = CombatTargets.HealthOf(other);
        if (hit is null) return;
        ResolveParts();
        if (ExplosionRadius > 0f)
        {
            var position = Transform.Position;
            CollectAreaTargets(new Vector2(position.X, position.Y), ExplosionRadius, AreaTargets);
            var includesHit = false;
            foreach (var target in AreaTargets)
            {
                target.DealDamage(Damage, WeaponType, false);
                includesHit |= ReferenceEquals(target, hit);
            }
            AreaTargets.Clear();
            if (!includesHit) hit.DealDamage(Damage, WeaponType, false);
        }
        else
        {
            hit.DealDamage(Damage, WeaponType, false);
        }
        var otherPosition = other.Owner.Transform.Position;
        var at = _ownCollider is { } own
            ? ClosestPointOnBounds(own.Bounds, new Vector2(otherPosition.X, otherPosition.Y))
            : new Vector2(Transform.Position.X, Transform.Position.Y);
        PlayImpactEffect(new Vector3(at, Transform.Position.Z));
        if (NumberOfSplitShots > 0 && IsOriginal) SplitShots(other);
        if (!IsPiercing) RequestFree();
    }

    /// <summary>The health handlers of the active live spawns whose collider's closest point lies within the radius, in list order.</summary>
    public static void CollectAreaTargets(Vector2 center, float radius, List<HealthHandler> results)
    {
        results.Clear();
        var spawns = Spawns();
        if (spawns is null) return;
        var radiusSquared = radius * radius;
        for (var i = 0; i < spawns.Count; i++)
        {
            var mesh = spawns[i];
            if (mesh is null || !mesh.Owner.ActiveInHierarchy) continue;
            var collider = mesh.Collider2D ?? mesh.GetComponent<Collider2D>();
            if (collider is null) continue;
            if (Vector2.DistanceSquared(collider.ClosestPoint(center), center) > radiusSquared) continue;
            var health = mesh.GetComponent<HealthHandler>();
            if (health is not null) results.Add(health);
        }
    }

    /// <summary>A fan of n = max(splits, 2) shots from −22.5 to +22.5 degrees, from this shot's own pool; none may hit the split's collider.</summary>
    protected virtual void SplitShots(Collider2D hitCollider)
    {
        var n = Math.Max(NumberOfSplitShots, 2);
        var baseDirection = _projectileMover is { } mover ? mover.Direction : ShotDirection;
        for (var i = 0; i < n; i++)
        {
            var angle = -22.5f + i * 45f / (n - 1);
            var shot = Get<Projectile>(true);
            if (shot is null) continue;
            shot.CollosionHistory.Add(hitCollider);
            shot.InitializeProjectile(Transform, Speed, LifeTime, WaitTime, FallingAfterSeconds, IsHoming, WeaponShooter.Rotate(baseDirection, angle),
                Owner.Layer, ExplosionRadius, Damage, WeaponType, NumberOfSplitShots, IsPiercing, IsOriginParent, false, true);
        }
    }

    /// <summary>The split angles of a fan of <paramref name="splitShots"/> (at least two).</summary>
    public static float SplitAngle(int splitShots, int index)
    {
        var n = Math.Max(splitShots, 2);
        return -22.5f + index * 45f / (n - 1);
    }

    private void ResolveParts()
    {
        if (_partsResolved) return;
        _partsResolved = true;
        _ownCollider = GetComponent<Collider2D>();
        _projectileMover = GetComponent<ProjectileMover>();
    }

    private static Vector2 ClosestPointOnBounds(in Bounds2D bounds, Vector2 point) =>
        Vector2.Clamp(point, bounds.Min, bounds.Max);
}
