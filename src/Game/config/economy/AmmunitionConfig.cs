using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>Ammunition prices: credit prices rise by tiers of earlier credit purchases, crystal prices do not.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AmmunitionConfig
{
    [JsonProperty("creditsPrices")]
    private List<int> _creditPrices = null!;

    [JsonProperty("creditsBorder")]
    private List<int> _creditBorder = null!;

    [JsonProperty("crystalPrices")]
    private Dictionary<ActionModuleType, int> _crystalPrices = null!;

    public List<int> CreditPrices => _creditPrices;

    public List<int> CreditBorder => _creditBorder;

    public Dictionary<ActionModuleType, int> CrystalPrices => _crystalPrices;

    public static AmmunitionConfig GetDefault() => new()
    {
        _creditPrices = [100, 1750, 60000, 1080000],
        _creditBorder = [5, 10, 15, 20],
        _crystalPrices = new Dictionary<ActionModuleType, int>
        {
            [ActionModuleType.Bomb] = 25,
            [ActionModuleType.Shield] = 25,
            [ActionModuleType.Laser] = 25,
            [ActionModuleType.Swords] = 25,
            [ActionModuleType.Missiles] = 25,
            [ActionModuleType.Mines] = 25,
        },
    };
}
