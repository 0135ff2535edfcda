using System.Numerics;
using Zephrane.Engine;

/// <summary>A constant drift for objects placed in scenes: moves by its vector every second of scaled time.</summary>
public sealed class Movement : Behaviour
{
    public Vector3 movementVector;

    protected override void OnUpdate() => Transform.Position += movementVector * GameTime.DeltaTime;
}
