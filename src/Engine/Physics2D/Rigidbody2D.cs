using System.Numerics;

namespace Zephrane.Engine;

public enum RigidbodyType2D
{
    /// <summary>Never moves by physics; stops dynamic bodies.</summary>
    Static,
    /// <summary>Moves by its velocity; passes through everything.</summary>
    Kinematic,
    /// <summary>Moves by its velocity and is stopped by static colliders.</summary>
    Dynamic,
}

/// <summary>
/// A 2D body. The object's transform is its state: position and rotation (z, degrees) are read from and
/// written to it, so objects moved by their transform between steps are simply picked up at the next step.
/// Each fixed step moves kinematic and dynamic bodies by <see cref="Velocity"/> and
/// <see cref="AngularVelocity"/>; there is no gravity, mass or bounce: game code sets velocities every step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private static int _nextKey;
    /// <summary>Tells bodies apart cheaply in the broad phase (equal keys are checked by reference).</summary>
    internal readonly int Key = ++_nextKey;

    internal Physics2DWorld? World;
    internal int WorldIndex = -1;
    internal bool MovedByContact;
    // This step's motion by velocity, and the share of it travelled before meeting a static solid.
    internal Vector2 StepMotion;
    internal float SweepTime = 1f;
    internal Vector2 SweepNormal;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            // The colliders riding on this body keep its kind.
            if (World is not null) Physics2DWorld.SubtreeChanged(Owner);
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (value != Vector2.Zero) World?.MarkMoving(this);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (value != 0f) World?.MarkMoving(this);
        }
    }

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Transform.RotationZ;
        set => Transform.RotationZ = value;
    }

    internal bool IsRegistered => World is not null;

    internal override void RefreshEnabled()
    {
        if (IsDestroyed) return;
        var should = Owner.IsLiveFlag;
        if (should == World is not null) return;
        if (should) Physics2D.World.Register(this);
        else World!.Unregister(this);
    }

    internal override void DestroyFromOwner()
    {
        World?.Unregister(this);
        base.DestroyFromOwner();
    }
}
