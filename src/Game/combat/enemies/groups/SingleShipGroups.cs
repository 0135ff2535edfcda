using System.Numerics;
using Drom.Enemy;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

/// <summary>
/// Base of the kinds that send one ship: only the first record creates a ship; a second one (when not aborted)
/// logs the kind's warning once and the rest are ignored.
/// </summary>
public abstract class SingleShipGroup : Group
{
    public const string IdleWarning = "Send more than one idle with idle group.Only one idle per idle group can be sent.";
    public const string PatrolWarning = "Send more than one patrol with patrol group.Only one patrol per patrol group can be sent.";

    protected virtual string SurplusWarning => IdleWarning;

    /// <summary>The log line after the mesh is taken, or none.</summary>
    protected virtual string? InstantiatedLog => CurveGroup.InstantiatedLog;

    protected virtual bool RegistersShips => true;

    public override async Task CreateGroupAsync(StagePreloadData stagePreloadData)
    {
        if (EnemyShipGroupDatas.Count > 0 && !IsAborted)
        {
            var record = EnemyShipGroupDatas[0];
            if (CanCreate(record))
            {
                var ship = await CreateShipAsync(record, EnemyParent, record.PowerUpID, stagePreloadData, AnimatorActive, InstantiatedLog);
                PlaceAndMove(ship);
                await FinishShipAsync(ship, ship.EnemyShipMesh);
            }
            // Surplus records are ignored whether or not the first one made a ship.
            if (EnemyShipGroupDatas.Count > 1 && !IsAborted) Log.Warning(SurplusWarning, this);
        }
        await EndCreationAsync();
    }

    protected abstract void PlaceAndMove(EnemyShipModel ship);

    public override Task ActivateModels() => ActivateOneFrameEachAsync(RegistersShips);
}

/// <summary>One ship that follows the player; the bounce kind uses the follower too.</summary>
public sealed class BounceGroup : SingleShipGroup
{
    public Vector3 SpawnPoint;
    public Vector3 StartPoint;
    public Curve SpeedCurve = Curve.Constant(1f);

    protected override void PlaceAndMove(EnemyShipModel ship)
    {
        Place(ship, SpawnPoint);
        GiveMover<PlayerFollowerMover>(ship, ship.EnemyShipData.Speed).Initialize(StartPoint, SpeedCurve);
    }
}

/// <summary>One ship that idles around a point.</summary>
public sealed class IdleGroup : SingleShipGroup
{
    public Vector3 SpawnPoint;
    public Vector3 IdlePoint;
    public float MinRadius = 0.2f;
    public float MaxRadius = 0.5f;

    protected override void PlaceAndMove(EnemyShipModel ship)
    {
        Place(ship, Scaled(SpawnPoint, 0f));
        GiveMover<IdleMover>(ship, ship.EnemyShipData.Speed).Initialize(Scaled(IdlePoint, 0f), MinRadius, MaxRadius);
    }
}

/// <summary>One ship that keeps away from the player; it is not registered with the level.</summary>
public sealed class PlayerEvasionGroup : SingleShipGroup
{
    public Vector3 SpawnPoint;
    public Vector3 StartPoint;

    public override bool AnimatorActive => true;

    protected override bool RegistersShips => false;

    protected override void PlaceAndMove(EnemyShipModel ship)
    {
        Place(ship, SpawnPoint);
        GiveMover<PlayerEvasionMover>(ship, ship.EnemyShipData.Speed).Initialize(StartPoint, true);
    }
}

/// <summary>One ship that hops after the player's x.</summary>
public sealed class PlayerFollowerGroup : SingleShipGroup
{
    public Vector3 SpawnPoint;
    public Vector3 StartPoint;
    public Curve SpeedCurve = Curve.Constant(1f);

    public override bool AnimatorActive => true;

    protected override string? InstantiatedLog => null;

    protected override void PlaceAndMove(EnemyShipModel ship)
    {
        Place(ship, SpawnPoint);
        GiveMover<PlayerFollowerMover>(ship, ship.EnemyShipData.Speed).Initialize(StartPoint, SpeedCurve);
    }
}

/// <summary>One ship that patrols its way points and then shuttles between the last two.</summary>
public sealed class PatrolGroup : SingleShipGroup
{
    public WayPoints[] Points = [];

    public override bool AnimatorActive => true;

    protected override string SurplusWarning => PatrolWarning;

    public WayPoints[] AdjustedWaypoints()
    {
        var m = CombatField.PositionMultiplier;
        var adjusted = new WayPoints[Points.Length];
        for (var i = 0; i < Points.Length; i++)
            adjusted[i] = new WayPoints(new Vector2(Points[i].Position.X * m.X, Points[i].Position.Y * m.Y), Points[i].time);
        return adjusted;
    }

    protected override void PlaceAndMove(EnemyShipModel ship)
    {
        GiveMover<PatrolMover>(ship, ship.EnemyShipData.Speed).Initialize(AdjustedWaypoints(), true);
    }
}
