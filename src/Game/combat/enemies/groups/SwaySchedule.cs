using Zephrane.Engine;

namespace Drom.Movement;

/// <summary>
/// The timing of a formation's side-to-side sway, stepped from its handler's update: every sway wait each ship is
/// sent its next position after its own delay. Timestamps rather than a routine per step, so a formation holding
/// its place creates nothing per sway.
/// </summary>
internal sealed class SwaySchedule
{
    /// <summary>What a schedule steps: the sway of all ships, the wait to the next one, one ship's move.</summary>
    public interface ITarget
    {
        void Sway(int direction);

        float NextSwayWait { get; }

        void Move(FormationMover mover, int direction);
    }

    private readonly ITarget _target;
    private readonly List<(FormationMover Mover, int Direction, double At)> _pending = new();
    private double _nextSwayAt = double.PositiveInfinity;
    private int _direction;

    public SwaySchedule(ITarget target) => _target = target;

    public bool IsRunning => !double.IsPositiveInfinity(_nextSwayAt);

    /// <summary>The first sway toward <paramref name="direction"/> after <paramref name="wait"/> seconds of game time.</summary>
    public void Start(int direction, float wait)
    {
        _direction = direction;
        _nextSwayAt = GameTime.TimeAsDouble + wait;
    }

    public void Stop()
    {
        _pending.Clear();
        _nextSwayAt = double.PositiveInfinity;
    }

    /// <summary>One frame: the delayed moves that are due, then the sway when due (its ships go through <see cref="Send"/>).</summary>
    public void Step()
    {
        var now = GameTime.TimeAsDouble;
        if (_pending.Count > 0)
        {
            var kept = 0;
            for (var i = 0; i < _pending.Count; i++)
            {
                var entry = _pending[i];
                if (now >= entry.At)
                {
                    if (entry.Mover.IsAlive()) _target.Move(entry.Mover, entry.Direction);
                }
                else _pending[kept++] = entry;
            }
            _pending.RemoveRange(kept, _pending.Count - kept);
        }
        if (now < _nextSwayAt) return;
        var direction = _direction;
        _target.Sway(direction);
        _direction = -direction;
        _nextSwayAt = now + _target.NextSwayWait;
    }

    /// <summary>Moves the ship now when it has no delay, else once the delay has passed.</summary>
    public void Send(FormationMover mover, int direction, float delay)
    {
        if (delay > 0f) _pending.Add((mover, direction, GameTime.TimeAsDouble + delay));
        else if (mover.IsAlive()) _target.Move(mover, direction);
    }
}
