using System.Numerics;
using Zephrane.Engine;

namespace Drom.Weapons;

public enum InterpolationType
{
    Linear = 0,
    Circular = 1,
}

/// <summary>One point of a shot's way-point path.</summary>
public sealed class WayPoint
{
    public WayPoint(Vector2 position) => Position = position;

    public Vector2 Position;
}

/// <summary>
/// Holds a shot's way points and advances through them, wrapping around, as the moving transform reaches each.
/// It moves nothing itself, so no shot template carries it.
/// </summary>
public sealed class ProjectilePathMover : Behaviour
{
    private const float ReachedDistance = 0.0001f;

    private Transform? _movingTransform;
    private Projectile? _projectile;
    private List<WayPoint> _waypoints = new();
    private InterpolationType _interpolationType;
    private int _currentWaypointIndex;
    private WayPoint? _currentWaypoint;
    private WayPoint? _nextWaypoint;

    public Transform? MovingTransform { get => _movingTransform; set => _movingTransform = value; }

    public Projectile? Projectile => _projectile;

    public List<WayPoint> Waypoints { get => _waypoints; set => _waypoints = value ?? new List<WayPoint>(); }

    public InterpolationType InterpolationType { get => _interpolationType; set => _interpolationType = value; }

    public int CurrentWaypointIndex => _currentWaypointIndex;

    public WayPoint? CurrentWaypoint => _currentWaypoint;

    public WayPoint? NextWaypoint => _nextWaypoint;

    protected override void OnCreate()
    {
        _movingTransform ??= Transform;
        _projectile = GetComponent<Projectile>();
    }

    protected override void OnEnable()
    {
        _currentWaypointIndex = 0;
        // An empty path has no points to follow; the mover then stays idle.
        if (_waypoints.Count == 0)
        {
            _currentWaypoint = _nextWaypoint = null;
            return;
        }
        _currentWaypoint = _waypoints[0];
        _nextWaypoint = _waypoints[1 % _waypoints.Count];
    }

    protected override void OnUpdate()
    {
        if (_currentWaypoint is null || _movingTransform is null) return;
        var point = new Vector3(_currentWaypoint.Position, 0f);
        if (Vector3.Distance(_movingTransform.Position, point) > ReachedDistance) return;
        _movingTransform.Position = point;
        _currentWaypointIndex = (_currentWaypointIndex + 1) % _waypoints.Count;
        _currentWaypoint = _waypoints[_currentWaypointIndex];
        _nextWaypoint = _waypoints[(_currentWaypointIndex + 1) % _waypoints.Count];
    }
}
