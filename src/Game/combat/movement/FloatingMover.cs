/*
 * Lets a dropped object drift out, bend toward an end direction and change speed on the way.
 * Initialize starts the floating phase; Float then blends direction and speed in every late
 * update, and UpdateDirection hands the result to the base mover at the next physics step. When
 * the time is up the end values stay in force, and ChangeDirection steers the drift directly.
 */
using System.Numerics;
using Pellor;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>The drift of a dropped pick-up: launched along an angle, it bends toward its end direction and slows to its end speed.</summary>
public sealed class FloatingMover : AgentMover
{
    private Vector2 _direction = new(0f, -1f);
    private float _floatDuration;
    private float _totalFloatDuration;
    private bool _isFloating;
    private float _startSpeed;
    private float _endSpeed;
    private bool _bounced;
    private Vector2 _startDirection;
    private Vector2 _endDirection = new(0f, -1f);

    public bool IsFloating => _isFloating;

    public Vector2 StartDirection => _startDirection;

    public Vector2 CurrentDirection => _direction;

    public void Initialize(float angle, float startSpeed, float totalFloatDuration, float endSpeed)
    {
        _startDirection = Math2D.NormalizedOrZero(Math2D.Rotate(new Vector2(0f, -1f), angle));
        AgentSpeed = _startSpeed = startSpeed;
        _endSpeed = endSpeed;
        _totalFloatDuration = totalFloatDuration;
        _floatDuration = 0f;
        _direction = _startDirection;
        _bounced = false;
        _endDirection = new Vector2(0f, -1f);
        _isFloating = true;
    }

    /// <summary>A new launch direction: down turned by the angle (90 gives (1, 0)).</summary>
    public void UpdateStartDirection(float angle) => _startDirection = Math2D.Rotate(new Vector2(0f, -1f), angle);

    /// <summary>While floating the end direction, afterwards the drift itself (the magnet's pull).</summary>
    public void ChangeDirection(Vector2 newDirection)
    {
        if (_isFloating) _endDirection = newDirection;
        else _direction = newDirection;
    }

    public override Vector2 UpdateDirection() => _direction;

    protected override void OnLateUpdate() => Float(GameTime.DeltaTime);

    internal void Float(float deltaTime)
    {
        if (!_isFloating) return;
        var position = Transform.Position;
        // One bounce per launch: an object still outside on the next frame would otherwise flip
        // back and forth. A depth other than 0 counts as outside too.
        if (!_bounced && (position.Z != 0f || !CombatField.Playfield.Contains(new Vector2(position.X, position.Y))))
        {
            _startDirection = -_startDirection;
            _bounced = true;
        }
        _floatDuration += deltaTime;
        // A duration of zero or less gives 1, which avoids the division and ends the floating in
        // this same call.
        var t = _totalFloatDuration > 0f ? Math.Clamp(_floatDuration / _totalFloatDuration, 0f, 1f) : 1f;
        AgentSpeed = Math2D.Lerp(_startSpeed, _endSpeed, t);
        // The start direction keeps its full weight while the end direction grows: (1, 0) and (0,
        // -1) at t 0.5 give (1, -0.5), normalized to about (0.89, -0.45).
        _direction = Math2D.NormalizedOrZero(_startDirection + t * _endDirection);
        if (_floatDuration >= _totalFloatDuration)
        {
            _isFloating = false;
            AgentSpeed = _endSpeed;
            // Taken over without normalizing, so the length of a vector given to ChangeDirection
            // scales the final speed.
            _direction = _endDirection;
        }
    }
}
