namespace Drom.Enemy;

/// <summary>How a boss moves during a state or after its last stage.</summary>
public enum BossMovement
{
    Still = 0,
    Idle = 1,
    Patrol = 2,
    EvadePlayer = 3,
    FollowPlayer = 4,
    PathToPosition = 5,
    Bounce = 6,
}

public enum BossRotation
{
    None = 0,
    Circle = 1,
}
