using Drom.Config;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zephrane.Game.Tests.Config;

public class DefaultConfigRoundTripTests
{
    [Fact]
    public void TheWholeBuiltInTreeReadsBackAsItWasWritten()
    {
        var config = ConfigData.GetDefault();
        var json = ConfigGraph.Json(config);
        Assert.Equal(new[]
        {
            "gameVersion", "ships", "groups", "items", "collectables", "missions", "galaxy", "currency", "factions", "ads", "shop", "vip",
            "buff", "achievements", "ratings",
        }, JObject.Parse(json).Properties().Select(p => p.Name));
        Assert.Equal(json, ConfigGraph.RoundTrip(config));
    }

    [Fact]
    public void TheGameSerializerReadsTheSectionsOfThisChangeBackUnchanged()
    {
        var serializer = new Vellmar.Serialization.JsonSerializer();
        var ships = ShipsConfigData.GetDefault();
        var groups = GroupsConfigData.GetDefault();
        var collectables = CollectablesConfigData.GetDefault();
        Assert.Equal(ConfigGraph.Json(ships), ConfigGraph.Json(serializer.Deserialize<ShipsConfigData>(serializer.Serialize(ships))));
        Assert.Equal(ConfigGraph.Json(groups), ConfigGraph.Json(serializer.Deserialize<GroupsConfigData>(serializer.Serialize(groups))));
        Assert.Equal(ConfigGraph.Json(collectables), ConfigGraph.Json(serializer.Deserialize<CollectablesConfigData>(serializer.Serialize(collectables))));
    }

    [Fact]
    public void AMissingMemberReadsAsZeroNotAsTheBuiltInValue()
    {
        var json = JObject.Parse(ConfigGraph.Json(ShipsConfigData.GetDefault()));
        json.Remove("timeShieldRegen");
        ((JObject)json["enemies"]![0]!).Remove("tags");
        json["extra"] = 5;
        var read = JsonConvert.DeserializeObject<ShipsConfigData>(json.ToString())!;
        Assert.Equal((0f, Tag.None, 0.25f), (read.TimeToShieldRegeneration, read.EnemyConfigList[0].Tags, read.InsurancePriceMultiplierCredits));
        Assert.Null(read.PlayerShipConfigList);
    }
}
