using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Drom.Player;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>
/// Target choice of homing shots. During a boss fight player shots pick among the boss's current-stage weapon
/// parts by smallest angle; otherwise among the live spawns with a health handler, within the angle limit,
/// beyond the minimum distance and inside the play field. Ties keep the earlier one.
/// </summary>
public static class HomingTargets
{
    /// <summary>The live spawns (tests may hand in their own).</summary>
    internal static Func<IReadOnlyList<EnemyShipMesh>?> Spawns { get; set; } = () => LevelController.Instance?.CurrentSpawns;

    /// <summary>The boss's current-stage weapon parts; empty without a boss. Tests may replace it.</summary>
    internal static Func<List<Transform>, bool> BossParts { get; set; } = DefaultBossParts;

    /// <summary>The play field the spawns must lie in; tests may replace it.</summary>
    internal static Func<Bounds?> Playfield { get; set; } = () => CameraBoundsManager.ExistingInstance is { IsComputed: true } m ? m.PlayfieldBounds : null;

    private static readonly List<Transform> Parts = new();

    public static Transform? ForPlayerShot(ProjectileMover mover) =>
        Choose(mover.Direction, (mover.MovingTransform ?? mover.Transform).Position, ProjectileMover.MaxTargetAngle, ProjectileMover.FocusDistance);

    /// <summary>The rule shared by the shot mover (60 degrees, 2 units) and the missile mover (180 degrees, 0.5 units).</summary>
    public static Transform? Choose(Vector2 direction, Vector3 position, float maxAngle, float minDistance)
    {
        Parts.Clear();
        if (BossParts(Parts))
        {
            Transform? best = null;
            var bestAngle = float.MaxValue;
            foreach (var part in Parts)
            {
                var angle = MathF.Abs(ProjectileMover.SignedAngle(direction, To(position, part.Position)));
                if (angle < bestAngle)
                {
                    bestAngle = angle;
                    best = part;
                }
            }
            Parts.Clear();
            return best;
        }
        var spawns = Spawns();
        if (spawns is null) return null;
        var field = Playfield();
        Transform? chosen = null;
        var chosenAngle = float.MaxValue;
        for (var i = 0; i < spawns.Count; i++)
        {
            var mesh = spawns[i];
            if (mesh is null || !mesh.Owner.ActiveInHierarchy || mesh.GetComponent<HealthHandler>() is null) continue;
            var p = mesh.Transform.Position;
            var angle = MathF.Abs(ProjectileMover.SignedAngle(direction, To(position, p)));
            if (angle >= maxAngle) continue;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(position.X, position.Y)) <= minDistance) continue;
            if (field is { } f && !Inside2D(f, p)) continue;
            if (angle < chosenAngle)
            {
                chosenAngle = angle;
                chosen = mesh.Transform;
            }
        }
        return chosen;
    }

    public static Transform? PlayerShip() => SceneManager.FindFirst<PlayerShipModel>()?.Transform;

    private static bool DefaultBossParts(List<Transform> results)
    {
        if (LevelController.Instance?.CurrentBoss is not { } boss || !boss.IsAlive()) return false;
        foreach (var slot in boss.BossStageHandler.CurrentStageWeapons) results.Add(slot.BossShipWeaponModel.Transform);
        return true;
    }

    private static Vector2 To(Vector3 from, Vector3 to) => new(to.X - from.X, to.Y - from.Y);

    private static bool Inside2D(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
}
