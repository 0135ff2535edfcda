using Drom.Movement;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>Holds the ship's mover for an automatic flight; it has no behaviour of its own.</summary>
public sealed class PlayerAutoMover : Behaviour
{
    private PlayerMover? _mover;

    public PlayerMover? Mover { get => _mover; set => _mover = value; }
}
