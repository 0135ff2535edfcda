using Newtonsoft.Json;

// Minimal stand-ins so the item model and its save records compile before the item configuration and the
// stat records are built; those replace this whole file (delete it when they land).

namespace Drom.Config
{
    /// <summary>A configuration entry the shop can offer.</summary>
    public interface IItemConfig
    {
        string ItemId { get; }

        int Tier { get; }

        ShopConfig? ShopConfig { get; }
    }

    [JsonObject(MemberSerialization.OptIn)]
    public sealed class ShopConfig
    {
    }
}

namespace Drom.Weapons
{
    [JsonObject(MemberSerialization.OptIn)]
    public sealed class WeaponParameters
    {
    }

    [JsonObject(MemberSerialization.OptIn)]
    public sealed class SpecialParameters
    {
    }
}

namespace Drom.Player
{
    [JsonObject(MemberSerialization.OptIn)]
    public sealed class PlayerShipParameters
    {
    }
}
