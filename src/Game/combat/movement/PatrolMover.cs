/*
 * Flies from point to point and pauses at each for that point's time. Initialize stores the points
 * and starts the timer of the first; UpdateDirection returns zero while waiting, otherwise the
 * unit direction to the current point, and on arrival sets the next index and pause.
 */
using System.Numerics;
using Pellor;
using Zephrane.Engine;

namespace Drom.Movement;

public enum PatrolMoverMode
{
    Normal = 0,
    Loop = 1,
    BackAndForth = 2,
}

/// <summary>Flies point to point, holding at each for its time; after the last it shuttles between the last two points.</summary>
public sealed class PatrolMover : AgentMover
{
    private int _pointIndex = 1;
    private bool _forth = true;
    private bool _waiting = true;
    private float _nextTimeToMove;

    public PatrolMoverMode Mode;

    public int IgnorePointFormLooping;

    public WayPoints[] Points = [];

    public int PointIndex => _pointIndex;

    public bool IsWaiting => _waiting;

    /// <summary>The sense of a back-and-forth patrol; the loop mode never turns it.</summary>
    public bool Forth => _forth;

    public void Initialize(WayPoints[] points, bool setToStartPosition)
    {
        Points = points ?? [];
        _pointIndex = 1;
        _nextTimeToMove = GameTime.Time + (Points.Length > 0 ? Points[0].time : 0f);
        Mode = PatrolMoverMode.Loop;
        // With five points this is 3, so after index 4 the ship goes 3, 4, 3 and so on. With fewer
        // than two points it is negative, which the index check in UpdateDirection catches.
        IgnorePointFormLooping = Points.Length - 2;
        if (Points.Length >= 2 && setToStartPosition)
        {
            var z = Transform.Position.Z;
            Transform.Position = new Vector3(Points[0].Position, z);
        }
    }

    public override Vector2 UpdateDirection()
    {
        if (_waiting)
        {
            if (GameTime.Time < _nextTimeToMove) return Vector2.Zero;
            _waiting = false;
        }
        if (Points.Length == 0 || _pointIndex < 0 || _pointIndex >= Points.Length) return Vector2.Zero;
        var p = Transform.Position;
        var d = Points[_pointIndex].Position - new Vector2(p.X, p.Y);
        // Arrival has a tolerance, since a step rarely ends exactly on the point. This call still
        // returns the old direction; the pause takes effect at the next one.
        if (d.Length() <= 0.1f)
        {
            _nextTimeToMove = GameTime.Time + Points[_pointIndex].time;
            _waiting = true;
            _pointIndex = _pointIndex + 1 < Points.Length ? _pointIndex + 1 : IgnorePointFormLooping;
        }
        return Math2D.NormalizedOrZero(d);
    }
}
