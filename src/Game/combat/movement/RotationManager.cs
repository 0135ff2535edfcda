using System.Numerics;
using Zephrane.Engine;

namespace Pellor;

/// <summary>A contributor of one axis' angle to a <see cref="RotationManager"/>.</summary>
public interface IRotate
{
    float EditRotation(float angle);
}

public enum RotationAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// Per-axis rotation of a scene object: every frame the object is reset to its start rotation and turned
/// about the world x, y and z axes by the angles its contributors give; z is measured from the artwork's
/// facing angle.
/// </summary>
public sealed class RotationManager : Behaviour
{
    private Quaternion _startRotation = Quaternion.Identity;
    private bool _hasStartRotation;
    private IRotate? _rotatorOnX;
    private IRotate? _rotatorOnY;
    private IRotate? _rotatorOnZ;

    public float RotationOnX { get; set; }

    public float RotationOnY { get; set; }

    public float RotationOnZ { get; set; }

    public float FacingAngle { get; set; }

    /// <summary>Stores the contributor of an axis; true when the axis is left without one or is no axis.</summary>
    public bool Subscribe(IRotate? rotator, RotationAxis axis)
    {
        switch (axis)
        {
            case RotationAxis.X:
                _rotatorOnX = rotator;
                return _rotatorOnX is null;
            case RotationAxis.Y:
                _rotatorOnY = rotator;
                return _rotatorOnY is null;
            case RotationAxis.Z:
                _rotatorOnZ = rotator;
                RotationOnZ = FacingAngle;
                return _rotatorOnZ is null;
            default:
                return true;
        }
    }

    public void SetFaceAngleToEnemy() => FacingAngle = Directions.FourDirectionToAngle(FourDirection.Down);

    protected override void OnStart()
    {
        TakeStartRotation();
    }

    private void TakeStartRotation()
    {
        if (_hasStartRotation) return;
        _startRotation = Transform.Rotation;
        _hasStartRotation = true;
    }

    protected override void OnUpdate()
    {
        TakeStartRotation();
        var rotation = _startRotation;
        if (_rotatorOnX is not null)
        {
            RotationOnX = _rotatorOnX.EditRotation(RotationOnX);
            rotation = _turnX.About(Vector3.UnitX, RotationOnX) * rotation;
        }
        if (_rotatorOnY is not null)
        {
            RotationOnY = _rotatorOnY.EditRotation(RotationOnY);
            rotation = _turnY.About(Vector3.UnitY, RotationOnY) * rotation;
        }
        if (_rotatorOnZ is not null)
        {
            RotationOnZ = _rotatorOnZ.EditRotation(RotationOnZ);
            rotation = _turnZ.About(Vector3.UnitZ, RotationOnZ - FacingAngle) * rotation;
        }
        // Most ships hold their angles; the same rotation again would only dirty the whole ship's transforms.
        var t = Transform;
        var parentRotation = t.Parent?.Rotation ?? Quaternion.Identity;
        if (_written && rotation == _writtenRotation && parentRotation == _writtenParent && t.LocalRotation == _writtenLocal) return;
        t.Rotation = rotation;
        _written = true;
        _writtenRotation = rotation;
        _writtenParent = parentRotation;
        _writtenLocal = t.LocalRotation;
    }

    private AxisTurn _turnX, _turnY, _turnZ;

    /// <summary>The last turn about one axis: most ships hold their angles, so the same angle gives it again without trigonometry.</summary>
    private struct AxisTurn
    {
        private int _degreeBits;
        private bool _has;
        private Quaternion _turn;

        public Quaternion About(Vector3 axis, float degrees)
        {
            var bits = BitConverter.SingleToInt32Bits(degrees);
            if (_has && bits == _degreeBits) return _turn;
            _turn = Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
            _degreeBits = bits;
            _has = true;
            return _turn;
        }
    }
    private bool _written;
    private Quaternion _writtenRotation;
    private Quaternion _writtenParent;
    private Quaternion _writtenLocal;
}
