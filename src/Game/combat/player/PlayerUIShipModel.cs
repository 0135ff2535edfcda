using Zephrane.Engine;

namespace Drom.Player;

/// <summary>Marks a ship model shown in menus; no behaviour.</summary>
public sealed class PlayerUIShipModel : Behaviour
{
    public string Id { get; set; } = string.Empty;
}
