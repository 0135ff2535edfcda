using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Movement;

/// <summary>
/// Base of everything that flies: once per physics step it takes a direction from <see cref="UpdateDirection"/>,
/// eases the banking floats "XDir" and "YDir" toward it and sets the rigid body's velocity.
/// </summary>
public abstract class Mover : Behaviour
{
    private static readonly int XDirId = AnimatorParameter.Hash("XDir");
    private static readonly int YDirId = AnimatorParameter.Hash("YDir");

    protected Rigidbody2D? _rigidbody2D;
    protected Animator? _animator;
    protected float _speed;
    protected float _currentAnimationDirectionX;
    protected float _currentAnimationDirectionY;
    protected Vector2 _velocity;

    public Rigidbody2D? Rigidbody2D
    {
        get => _rigidbody2D;
        set => _rigidbody2D = value;
    }

    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>The transform of the driven body's object (the mover's own while it has no body).</summary>
    public Transform ReferenceTransform => _rigidbody2D is { } body ? body.Owner.Transform : Transform;

    /// <summary>The direction decided in the last physics step; its length scales the velocity.</summary>
    public Vector2 Direction { get; set; }

    public Vector2 Velocity => _velocity;

    public virtual float Speed => _speed;

    /// <summary>Sets the template speed that the base <see cref="Speed"/> returns.</summary>
    public void SetBaseSpeed(float speed) => _speed = speed;

    protected virtual float _animationSpeed => 0.1f;

    protected virtual float _animationMultiplier => 1f;

    protected override void OnCreate()
    {
        _rigidbody2D ??= GetComponent<Rigidbody2D>();
    }

    protected override void OnFixedStep() => Step();

    /// <summary>One physics step: direction, banking, velocity.</summary>
    protected void Step()
    {
        Direction = UpdateDirection();
        UpdateAnimator();
        UpdateRigidbodyVelocity();
    }

    public virtual void UpdateAnimator()
    {
        if (_animator is null) return;
        _currentAnimationDirectionX = Ease(_currentAnimationDirectionX, Direction.X * _animationMultiplier, _animationSpeed);
        _currentAnimationDirectionY = Ease(_currentAnimationDirectionY, Direction.Y * _animationMultiplier, _animationSpeed);
        _animator.SetFloat(XDirId, _currentAnimationDirectionX);
        _animator.SetFloat(YDirId, _currentAnimationDirectionY);
    }

    public virtual void UpdateRigidbodyVelocity()
    {
        _velocity = Direction * Speed;
        if (_rigidbody2D is not null) _rigidbody2D.Velocity = _velocity;
    }

    public abstract Vector2 UpdateDirection();

    /// <summary>The eased banking values, for tests and the ship's tilt.</summary>
    public Vector2 AnimationDirection => new(_currentAnimationDirectionX, _currentAnimationDirectionY);

    // Moves by one step toward the target and never overshoots it. The bounds may cross (a target beyond ±1):
    // the lower bound is tested first, as the banking always did.
    internal static float Ease(float current, float target, float step)
    {
        if (current < target) return Clamp(current + step, -1f, target);
        if (current > target) return Clamp(current - step, target, 1f);
        return current;
    }

    /// <summary>A clamp that takes crossed bounds (from data) without throwing: the minimum is tested first.</summary>
    internal static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}

/// <summary>Base of the enemy movers: the spawner sets the speed.</summary>
public class AgentMover : Mover
{
    protected float _agentSpeed;

    public float AgentSpeed
    {
        get => _agentSpeed;
        set => _agentSpeed = value;
    }

    public override float Speed => _agentSpeed;

    public override Vector2 UpdateDirection() => Vector2.Zero;
}

/// <summary>Base of the player ship's mover: a direction longer than 1 is cut to 1, an all but zero one stops.</summary>
public abstract class AcceleratingMover : Mover
{
    protected float _acceleration = 0.5f;
    protected float _deceleration = 0.5f;

    public virtual float Acceleration => _acceleration;

    public virtual float Deceleration => _deceleration;

    public override void UpdateRigidbodyVelocity()
    {
        var d = Direction;
        var length = d.Length();
        if (length > 1f) d /= length;
        var v = d * Speed;
        if (Approximately(length, 0f)) v = Vector2.Zero;
        if (!Approximately(v.Length(), _velocity.Length())) _velocity = v;
        if (_rigidbody2D is not null) _rigidbody2D.Velocity = v;
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
