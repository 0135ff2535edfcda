using System.Numerics;
using Zephrane.Engine;

namespace Vellmar.Maths;

public sealed class MathFunctions : Behaviour
{
    /// <summary>pivot + rotation applied to (point - pivot).</summary>
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Quaternion rotation) =>
        pivot + Vector3.Transform(point - pivot, rotation);

    /// <summary>Euler angles in degrees, in the engine's convention.</summary>
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 eulerAngles) =>
        RotatePointAroundPivot(point, pivot, Transform.EulerToQuaternion(eulerAngles));
}
