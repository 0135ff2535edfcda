/*
 * Turns a rigid body, or the plain transform when there is none, by a speed worked out anew in
 * every physics step. OnFixedStep stores the result of UpdateSpeed and then adds it to the
 * rotation. CircleRotator draws a random swing, reads its progress back from the actual rotation
 * and shapes the speed with the ease curve; a completed swing makes the next step draw another
 * one.
 */
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

/// <summary>Base of components that spin a rigid body by a speed in degrees per physics step.</summary>
public abstract class Rotator : Behaviour
{
    private Rigidbody2D? _rigidbody2D;
    protected float _speed;

    public Rigidbody2D? Rigidbody2D
    {
        // A failed lookup is not remembered, so without a body it is repeated at every access.
        get => _rigidbody2D ??= Owner.GetComponent<Rigidbody2D>();
        set => _rigidbody2D = value;
    }

    public Transform ReferenceTransform => Rigidbody2D?.Transform ?? Transform;

    public float Speed => _speed;

    protected override void OnFixedStep()
    {
        _speed = UpdateSpeed();
        UpdateRigidbodyRotation();
    }

    protected virtual void UpdateRigidbodyRotation()
    {
        if (Rigidbody2D is { } body) body.Rotation += _speed;
        else Transform.RotationZ += _speed;
    }

    public abstract float UpdateSpeed();
}

/// <summary>Swings a boss back and forth by 270 to 360 degrees, alternating direction; stopped, it turns back upright.</summary>
public sealed class CircleRotator : Rotator
{
    private const float _minRotation = 270f;
    private const float _maxRotation = 360f;
    private const float _minSpeed = 0.1f;
    private const float _maxSpeed = 0.5f;

    public Curve _easeCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    private bool _isRunning;
    private float _nextRotation;
    private float _startRotation;
    private float _currentSpeed = 1f;
    private int _direction = 1;
    private bool calcNextRotation = true;

    public bool IsRunning => _isRunning;

    private float CurrentRotation => Rigidbody2D?.Rotation ?? Transform.RotationZ;

    public void StartRotating() => _isRunning = true;

    public void StopRotating()
    {
        _isRunning = false;
        _nextRotation = 0f;
        _currentSpeed = 0.5f;
        _direction = 1;
        _startRotation = CurrentRotation;
    }

    public override float UpdateSpeed()
    {
        var rotation = CurrentRotation;
        var rest = rotation % 360f;
        // The remainder keeps the sign of the rotation, hence both bounds: 360.5 leaves 0.5 and
        // counts as upright, as does -0.4.
        if (!_isRunning && rest > -1f && rest < 1f) return 0f;
        if (calcNextRotation)
        {
            _direction = -_direction;
            // Targets add up instead of starting from zero: the first swing goes negative, say to
            // -300, and a following draw of 320 sets the target to 20.
            _nextRotation += EngineRandom.Range(_minRotation, _maxRotation) * _direction;
            _currentSpeed = EngineRandom.Range(_minSpeed, _maxSpeed);
            _startRotation = rotation;
            calcNextRotation = false;
        }
        var span = _nextRotation - _startRotation;
        // The sign of the span cancels out, so a swing from 0 to -300 is half done at -150. An
        // empty span counts as done, which avoids dividing by zero.
        var p = span == 0f ? 1f : Math.Clamp((rotation - _startRotation) / span, 0f, 1f);
        // The exact comparison is reliable because Clamp returns exactly 1 at or past the target.
        calcNextRotation = p == 1f;
        return _easeCurve.Evaluate(p) * _currentSpeed * _direction;
    }
}
