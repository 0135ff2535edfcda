using Drom.Config;
using Newtonsoft.Json.Linq;

namespace Zephrane.Game.Tests.Config;

public class ConfigRoundTripTests
{
    private static readonly Vellmar.Serialization.JsonSerializer Serializer = new();

    // The whole tree, missions (with their float arrays) included.
    private static ConfigData Default() => ConfigData.GetDefault();

    [Fact]
    public void The_built_in_tree_round_trips_unchanged()
    {
        var text = Serializer.Serialize(Default());
        var read = Serializer.Deserialize<ConfigData>(text);
        Assert.Equal(text, Serializer.Serialize(read));

        Assert.Equal(31, read.GalaxyConfigData.PlanetConfigDataList.Count);
        Assert.NotNull(read.MissionsConfigData);
        Assert.Contains("System.Single[], System.Private.CoreLib", text);
        Assert.Equal(27, read.ShopConfigData.MiscPackConfigs.Count);
        Assert.Equal(int.MaxValue, read.VIPConfigData.VIPLevels[5].TotalRepairSlots);
        Assert.Equal(0.0025f, read.CurrencyConfigData.CreditsPerPointsValue);
        Assert.Equal(0.25f, read.ItemsConfigData.SellMultiplier);
        Assert.Equal(BuffType.CargoCollectSpeed, read.BuffConfigData.BuffItems.Keys.First());
        Assert.Equal("Buff_Damage", read.BuffConfigData.BuffItems[BuffType.Damage].ID);
        Assert.Equal(20, read.FactionsConfigData.MaxLevel);
        Assert.Equal(WeaponTypes.Laser, read.GalaxyConfigData.PlanetConfigDataList[3].ArmorMultiplier.Values.Keys.First());
    }

    [Fact]
    public void Sections_use_their_member_names_and_enumeration_keys_as_names()
    {
        var root = JObject.Parse(Serializer.Serialize(Default()));
        Assert.Equal(451.0, (double)root["currency"]!["pps"]!);
        Assert.Equal(20, (int)root["factions"]!["type"]!);
        Assert.NotNull(root["buff"]!["buffitems"]!["Health"]);
        Assert.NotNull(root["shop"]!["ammunitionConfig"]!["crystalPrices"]!["Mines"]);
        var planet = root["galaxy"]!["planets"]!["$values"]![0]!;
        Assert.Equal("Tiliv", (string?)planet["id"]);
        Assert.Equal(9.0, (double)planet["rewards"]!["mission"]!["$values"]![0]!["rng"]!["min"]!);
        Assert.Equal(1.0, (double)planet["wpnTyp"]!["typ"]!["Projectile"]!);
    }

    [Fact]
    public void A_missing_member_reads_as_zero_and_an_unknown_member_is_skipped()
    {
        var currency = Serializer.Deserialize<CurrencyConfigData>("{\"pps\": 451, \"cpp\": 0.0025, \"extra\": {\"a\": 1}}");
        Assert.Equal((451f, 0f), (currency.PointsPerShipValue, currency.CreditToCrystalValueRatio));
        var buffs = Serializer.Deserialize<BuffConfigData>("{\"buffitems\": {\"Health\": {\"id\": \"h\", \"val\": 0.2}, \"Shield\": {\"id\": \"s\", \"val\": 0.3}}}");
        Assert.Equal([BuffType.Health, BuffType.Shield], buffs.BuffItems.Keys);
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => Serializer.Deserialize<BuffConfigData>("{\"buffitems\": {\"Nothing\": {\"id\": \"h\"}}}"));
    }
}
