using System.Numerics;

namespace Zephrane.Engine;

/// <summary>
/// Receivers of 3D trigger reports on a collider's object. The engine has no 3D simulation yet, so nothing
/// raises them; they keep the contract of the 2D contacts for code written against both.
/// </summary>
public interface ITriggerHandler3D
{
    void OnTriggerEnter(Collider3D other);

    void OnTriggerStay(Collider3D other);

    void OnTriggerExit(Collider3D other);
}

public interface ICollisionHandler3D
{
    void OnCollisionEnter(Collision3D collision);

    void OnCollisionStay(Collision3D collision);

    void OnCollisionExit(Collision3D collision);
}

/// <summary>A 3D contact seen from <see cref="Collider"/>: the normal points from the other towards it.</summary>
public readonly record struct Collision3D(Collider3D Collider, Collider3D OtherCollider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => OtherCollider.Owner;
}
