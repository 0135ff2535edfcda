namespace Drom.Player;

public sealed partial class PlayerShipData
{
    private partial void Bind()
    {
    }
}
