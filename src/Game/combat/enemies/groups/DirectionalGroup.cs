/*
 * Builds two kinds of wave: ships crossing the field in straight lines from one side, and ships
 * following one smoothed curve. In both, CreateGroupAsync makes a ship for each record CanCreate
 * accepts, gives it a mover, places it and finishes it; ActivateModels then sends the loaded
 * models in with a pause between entries. The straight kind starts ships just outside the field
 * and casts rays through its box to find an end beyond the far side. It counts left-out records
 * during creation, and activation passes that count on, so creation must run first.
 */
using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Pellor;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

public enum RectSides
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

/// <summary>Sends its ships across the play field in straight lines from one side, one after another.</summary>
public sealed class DirectionalGroup : Group
{
    public int Angle;
    public bool AlignEnemyToAngle = true;
    public bool randomPositionAndTime;
    /// <summary>
    /// Fraction along the spawn side, from 0 at one end to 1 at the other; random mode replaces it
    /// with a draw for each ship.
    /// </summary>
    public float StartPosition;
    public float SpaceBetween;
    public RectSides SpawnSide;
    public float TimeBetween;
    public float Offset = 2f;
    public Curve SpeedCurve = Curve.Constant(1f);
    public Curve ZPosCurve = Curve.Constant(0f);
    public Curve YRotCurve = Curve.Constant(0f);
    private int _leftOutShips;

    public override async Task CreateGroupAsync(StagePreloadData stagePreloadData)
    {
        _leftOutShips = 0;
        var p = StartPosition;
        var field = GameField;
        var z = Transform.Position.Z;
        for (var i = 0; i < EnemyShipGroupDatas.Count && !IsAborted; i++)
        {
            // Random mode draws three times here per created ship: position, speed factor, then
            // the step below. The step is overwritten by the next position draw, yet removing it
            // would shift the seeded values that follow.
            if (randomPositionAndTime) p = Random.NextFloat();
            var record = EnemyShipGroupDatas[i];
            if (!CanCreate(record))
            {
                // The seeded draws of a left-out ship are still made, so later waves of the seed stay the same.
                if (randomPositionAndTime) Random.NextFloat();
                _leftOutShips++;
                p = Math.Clamp(p + (randomPositionAndTime ? Random.NextFloat() : SpaceBetween), 0f, 1f);
                continue;
            }
            var ship = await CreateShipAsync(record, EnemyParent, record.PowerUpID, stagePreloadData, AnimatorActive);
            var speed = ship.EnemyShipData.Speed;
            if (randomPositionAndTime) speed *= Math2D.Lerp(0.75f, 1.25f, Random.NextFloat());
            var mover = GiveMover<DirectionalMover>(ship, speed);
            var d = mover.ChangeDirection(Angle, AlignEnemyToAngle);
            var start = SpawnPoint(field, p, z);
            Place(ship, start);
            // When the ray misses the field no curves are set, but the mover is still initialized
            // and the ship still enters with its direction and speed.
            if (TryEndPoint(field, start, d, Offset, out var end))
                mover.SetCurves(SpeedCurve, ZPosCurve, YRotCurve, start, end);
            p += randomPositionAndTime ? Random.NextFloat() : SpaceBetween;
            // Ships that would run past the end of the side gather at its corner: with
            // SpaceBetween 0.4 from 0, the positions are 0, 0.4, 0.8, 1, 1.
            p = Math.Clamp(p, 0f, 1f);
            mover.Initialize(ship.EnemyShipMesh);
            await FinishShipAsync(ship, ship.EnemyShipMesh);
        }
        await EndCreationAsync();
    }

    /// <summary>
    /// Places a ship Offset outside the chosen side. On the top and bottom p runs from Min.X to
    /// Max.X, while on the left and right it runs from Max.Y down to Min.Y, so p = 0 is the upper
    /// end there.
    /// </summary>
    public Vector3 SpawnPoint(Bounds2D field, float p, float z) => SpawnSide switch
    {
        RectSides.Top => new Vector3(Math2D.Lerp(field.Min.X, field.Max.X, p), field.Max.Y + Offset, z),
        RectSides.Bottom => new Vector3(Math2D.Lerp(field.Min.X, field.Max.X, p), field.Min.Y - Offset, z),
        RectSides.Left => new Vector3(field.Min.X - Offset, Math2D.Lerp(field.Max.Y, field.Min.Y, p), z),
        RectSides.Right => new Vector3(field.Max.X + Offset, Math2D.Lerp(field.Max.Y, field.Min.Y, p), z),
        _ => Vector3.Zero,
    };

    /// <summary>The far side's crossing of the field moved <paramref name="offset"/> further on; false when a ray misses.</summary>
    public static bool TryEndPoint(Bounds2D field, Vector3 start, Vector2 direction, float offset, out Vector3 end)
    {
        end = default;
        var s = new Vector2(start.X, start.Y);
        if (!RayBox(s, direction, field, out var a)) return false;
        // Jumps far beyond the field and casts back, because a forward ray reports only where it
        // enters. For y from -10 to 10, a start at (0, 12), direction (0, -1) and offset 2: a is
        // 2, the origin lies at y -99990, the ray back meets the field at y -10, and the end is
        // (0, -12).
        var origin = s + direction * a + direction * 100000f;
        if (!RayBox(origin, -direction, field, out var b)) return false;
        var e = origin - direction * b + direction * offset;
        end = new Vector3(e, start.Z);
        return true;
    }

    /// <summary>Distance along a unit ray to where it enters the box (0 from inside); false when it misses.</summary>
    public static bool RayBox(Vector2 origin, Vector2 direction, Bounds2D box, out float distance)
    {
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        distance = 0f;
        // Narrows the stretch of the ray that lies within the box on both axes at once. Going
        // straight down from y 12 into y -10 to 10 gives distances 22 and 2, swapped to 2 and 22,
        // so the entry is at 2.
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? origin.X : origin.Y;
            var d = axis == 0 ? direction.X : direction.Y;
            var min = axis == 0 ? box.Min.X : box.Min.Y;
            var max = axis == 0 ? box.Max.X : box.Max.Y;
            // A ray parallel to this axis's edges would divide by almost zero; it can hit only if
            // its origin already lies between them.
            if (MathF.Abs(d) < 1e-7f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // A negative exit distance means the whole box is behind the origin.
        if (tMax < 0f) return false;
        distance = MathF.Max(tMin, 0f);
        return true;
    }

    public override async Task ActivateModels()
    {
        // The pause is a callback, so random mode can draw a new value of 0.25 to 1 at each call
        // instead of using one for the whole wave.
        await ActivateWithEntryPauseAsync(LoadedModels, () => randomPositionAndTime ? Math2D.Lerp(0.25f, 1f, Random.NextFloat()) : TimeBetween, _leftOutShips);
    }
}

/// <summary>Sends its ships along a smoothed path through its control points.</summary>
public sealed class CurveGroup : Group
{
    public const string InstantiatedLog = "Instantiated EnemyWShipModel";

    private Curve2D? _curve;

    public float TimeBetween;
    public bool Loop;
    public bool FollowPath;
    public List<Vector2> Points = new();
    public Curve SpeedCurve = Curve.Constant(1f);
    public Curve ZPosCurve = Curve.Constant(0f);
    public Curve YRotCurve = Curve.Constant(0f);
    public float Smooth = 0.5f;
    public float Offset;
    public int SampleNumber = 30;
    public Curve2DSampler? Sampler;

    public Curve2D? CurveOfPath => _curve;

    /// <summary>
    /// Scales the control points by the field's multiplier and rebuilds curve and sampler from
    /// them. Later changes to Points, Smooth or SampleNumber have no effect on the sampler until
    /// this runs again.
    /// </summary>
    public void SetSampler()
    {
        var m = CombatField.PositionMultiplier;
        var points = new Vector2[Points.Count];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(Points[i].X * m.X, Points[i].Y * m.Y);
        _curve = new Curve2D(points) { Smooth = Smooth };
        Sampler = new Curve2DSampler(_curve, SampleNumber);
    }

    public override async Task CreateGroupAsync(StagePreloadData stagePreloadData)
    {
        // Must come before the loop, since each mover is handed Sampler as non-null.
        SetSampler();
        var z = Transform.Position.Z;
        var m = CombatField.PositionMultiplier;
        var first = Points.Count > 0 ? Points[0] : Vector2.Zero;
        for (var i = 0; i < EnemyShipGroupDatas.Count && !IsAborted; i++)
        {
            var record = EnemyShipGroupDatas[i];
            if (!CanCreate(record)) continue;
            var ship = await CreateShipAsync(record, EnemyParent, record.PowerUpID, stagePreloadData, AnimatorActive, InstantiatedLog);
            var mover = GiveMover<CurveMover>(ship, ship.EnemyShipData.Speed);
            // Uses the same scaling as SetSampler, so the ship stands on the first control point;
            // with no points it stands at x and y 0.
            Place(ship, new Vector3(first.X * m.X, first.Y * m.Y, z));
            // Ships share the sampler, but each gets its own manager object around it.
            mover.Initialize(new Curve2DSamplerManger(Sampler!, SpeedCurve, ZPosCurve, YRotCurve), Loop, FollowPath);
            await FinishShipAsync(ship, ship.EnemyShipMesh);
        }
        await EndCreationAsync();
    }

    public override async Task ActivateModels()
    {
        await ActivateWithEntryPauseAsync(LoadedModels, () => TimeBetween);
    }
}
