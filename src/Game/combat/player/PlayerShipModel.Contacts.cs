namespace Drom.Player;

public sealed partial class PlayerShipModel
{
    private partial void Subscribe()
    {
    }

    private partial void Unsubscribe()
    {
    }
}
