/*
 * Gives scene objects varied idle motion by drawing random values whenever they are enabled. The
 * rotator works out its own spin in late update, while the idle animator base hands a random
 * offset and speed to an Animator, which does the moving. The base hashes its parameter names on
 * creation, and its enable step relies on those hashes.
 */
using System.Numerics;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;

namespace Drom.Enemy.Collectable;

/// <summary>Spins a pick-up about the screen's depth axis at a speed drawn each time it is enabled.</summary>
public sealed class CollectableRotator : Behaviour
{
    private bool _isActive;
    private float _degreesPerSecond;
    private float _offset;

    public float MinDegreesPerSecondRotation { get; set; } = 50f;

    public float MaxDegreesPerSecondRotation { get; set; } = 100f;

    protected override void OnEnable()
    {
        _degreesPerSecond = EngineRandom.Range(MinDegreesPerSecondRotation, MaxDegreesPerSecondRotation);
        _offset = EngineRandom.Range(0f, 360f);
        // Folds a draw of exactly 360 to the equal angle 0, so the offset stays in [0, 360).
        if (_offset >= 360f) _offset = 0f;
        _isActive = true;
    }

    protected override void OnDisable() => _isActive = false;

    protected override void OnLateUpdate()
    {
        if (!_isActive) return;
        // Computed from absolute time, not summed per frame, so frame rate does not alter the
        // spin: at 10 seconds, 60 degrees per second and offset 90, 690 % 360 gives 330. The
        // result replaces the whole local rotation.
        var angle = (GameTime.Time * _degreesPerSecond + _offset) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, -1f), angle * MathF.PI / 180f);
    }
}

/// <summary>Starts a sibling animator at a random cycle offset and speed, so copies of one model do not move in step.</summary>
public abstract class IdleAnimatorBase : Behaviour
{
    public const string AnimatorParameterOffset = "CycleOffset";
    public const string AnimatorParameterSpeed = "SpeedMultiplier";

    private int _offsetHash;
    private int _speedHash;

    public FloatRange Offset { get; set; } = new(0f, 1f);

    public FloatRange Speed { get; set; } = new(0.8f, 1.2f);

    protected override void OnCreate()
    {
        _offsetHash = AnimatorParameter.Hash(AnimatorParameterOffset);
        _speedHash = AnimatorParameter.Hash(AnimatorParameterSpeed);
    }

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        // Without a sibling animator the draws are skipped, and a derived class still carries on
        // after its base call.
        if (animator is null) return;
        animator.SetFloat(_offsetHash, Offset.GetRandomValue());
        animator.SetFloat(_speedHash, Speed.GetRandomValue());
    }
}

public sealed class PointsIdleAnimator : IdleAnimatorBase
{
}

public sealed class PlanetRotatorAnimator : IdleAnimatorBase
{
}

/// <summary>Like the other idle animators, and starts each copy at a random orientation.</summary>
public sealed class AsteroidsIdleAnimator : IdleAnimatorBase
{
    public FloatRange StartRotationXRange { get; set; } = new(0f, 360f);

    public FloatRange StartRotationYRange { get; set; } = new(0f, 360f);

    public FloatRange StartRotationZRange { get; set; } = new(0f, 360f);

    protected override void OnEnable()
    {
        base.OnEnable();
        Transform.LocalRotation = Transform.EulerToQuaternion(new Vector3(
            StartRotationXRange.GetRandomValue(), StartRotationYRange.GetRandomValue(), StartRotationZRange.GetRandomValue()));
    }
}
