using System.Numerics;
using Drom.Player;
using Drom.SaveLoad;
using Drom.Settings;
using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>
/// Steers the player's ship in the fixed step from the keyboard axes or touch 0 (three touch modes from the
/// device settings). Blocked during cut-scenes and death; <see cref="MoveTo"/> drives it "on rails".
/// Nothing here allocates per step.
/// </summary>
public class PlayerMover : AcceleratingMover
{
    public const float PLAYER_SPEED_MULTIPLY = 0.6f;
    public const float MIN_PLAYER_SPEED = 7f;
    public const float MaxSwitchSpeed = 13f;

    private Vector2 _touchOffset = new(0f, 0.35f);
    private PlayerShipData? _playerShipData;
    private Collider2D? _shipCollider;
    private Vector2 _direction;
    private bool _isBlocked = true;
    private bool _isOnRails;
    private Vector3 _lastTouchPosition;
    private Vector3 _lastTouchOffset;
    private bool _isTouchedLastFrame;
    private Vector2 _shipLowerEndOffset;

    public Vector2 TouchOffset { get => _touchOffset; set => _touchOffset = value; }

    public PlayerShipData? PlayerShipData { get => _playerShipData; set => _playerShipData = value; }

    public Collider2D? ShipCollider { get => _shipCollider; set => _shipCollider = value; }

    /// <summary>The mode used while no settings service runs (tests, tools).</summary>
    public PlayerMovementType FallbackMovementType { get; set; } = PlayerMovementType.MoveRelative;

    /// <summary>The camera that turns the finger into a world point; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    public Vector2 CurrentDirection => _direction;

    public bool IsBlocked => _isBlocked;

    public bool IsOnRails => _isOnRails;

    public Vector2 ShipLowerEndOffset => _shipLowerEndOffset;

    public override float Speed => _playerShipData?.Parameters is { } p
        ? p.MaxSpeedSwitch ? MaxSwitchSpeed : p.Speed * PLAYER_SPEED_MULTIPLY + MIN_PLAYER_SPEED
        : MIN_PLAYER_SPEED;

    protected override float _animationSpeed => (_playerShipData?.Speed ?? 0f) / 20f;

    protected override float _animationMultiplier => Speed / 7f * 0.6f;

    protected override void OnStart()
    {
        MeasureShipLowerEnd();
    }

    /// <summary>(0, distance from the ship's reference point down to the lowest point of its collider).</summary>
    public void MeasureShipLowerEnd()
    {
        if (_shipCollider is null) return;
        var ship = ReferenceTransform.Position;
        var lowest = _shipCollider.ClosestPoint(new Vector2(ship.X, ship.Y - 999999f));
        _shipLowerEndOffset = new Vector2(0f, ship.Y - lowest.Y);
    }

    public void StartMoving() => _isBlocked = false;

    public void StopMoving() => _isBlocked = true;

    public void SetDirectionTo0()
    {
        if (_rigidbody2D is not null) _rigidbody2D.Velocity = Vector2.Zero;
        _velocity = Vector2.Zero;
        _direction = Vector2.Zero;
        Direction = Vector2.Zero;
    }

    protected override void OnFixedStep()
    {
        if (_isBlocked || _isOnRails)
        {
            // A touch held through a cut-scene must not keep the anchor it had before: the first steering step
            // takes a fresh one, or the ship would chase a stale offset out of the field.
            _isTouchedLastFrame = false;
            return;
        }
        Step();
    }

    public override Vector2 UpdateDirection()
    {
        _direction = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (_direction.Length() > 0.01f)
        {
            _isTouchedLastFrame = false;
        }
        else if (Input.TouchCount == 0)
        {
            _isTouchedLastFrame = false;
        }
        else
        {
            SteerByTouch();
        }
        var step = Speed * GameTime.FixedDeltaTime;
        var length = _direction.Length();
        if (length < step) _direction /= step;
        else if (length > 0f) _direction /= length;
        return _direction;
    }

    private void SteerByTouch()
    {
        var touch = Input.GetTouch(0);
        var camera = Camera ?? Camera.Main;
        var finger = camera is null
            ? new Vector3(touch.Position, 0f)
            : camera.ScreenToWorldPoint(new Vector3(touch.Position.X, touch.Position.Y, -camera.Transform.Position.Z));
        var ship = ReferenceTransform.Position;
        var mode = SettingsManager.Instance is { } settings ? settings.PlayerMovementType : FallbackMovementType;
        var moving = false;
        var offset = Vector3.Zero;
        var known = true;
        switch (mode)
        {
            case PlayerMovementType.MoveToFinger:
                moving = true;
                break;
            case PlayerMovementType.MoveToFinger_Offset:
                offset = new Vector3(_touchOffset + _shipLowerEndOffset, 0f);
                moving = true;
                break;
            case PlayerMovementType.MoveRelative:
                offset = _lastTouchOffset;
                moving = _isTouchedLastFrame;
                break;
            default:
                known = false;
                break;
        }
        if (known)
        {
            var target = finger + offset - ship;
            _direction = moving ? new Vector2(target.X, target.Y) : Vector2.Zero;
        }
        if (!_isTouchedLastFrame)
        {
            _isTouchedLastFrame = true;
            _lastTouchPosition = finger;
            _lastTouchOffset = ship - _lastTouchPosition;
        }
    }

    /// <summary>
    /// Flies on rails to <paramref name="target"/> (x and y), once per frame, while input steering rests.
    /// The on-rails flag is cleared in every outcome, so a failed move never leaves the ship unsteerable.
    /// </summary>
    public async Task MoveTo(Vector3 target)
    {
        _isOnRails = true;
        try
        {
            while (Distance2D(target, ReferenceTransform.Position) > 0.001f)
            {
                var position = ReferenceTransform.Position;
                Direction = new Vector2(target.X - position.X, target.Y - position.Y);
                UpdateAnimator();
                UpdateRigidbodyVelocity();
                await Frames.NextFrame(FramePoint.Update, DestroyToken);
            }
        }
        finally
        {
            _isOnRails = false;
        }
    }

    /// <summary>The on-rails move to the centre of the play area; an error is logged, never passed on.</summary>
    public async Task MoveToMiddle()
    {
        try
        {
            await MoveTo(Vector3.Zero);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Error(e.ToString(), this);
        }
    }

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
