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

    [Fact]
    public void ThePackagedDocumentCarriesTheBuiltInEnemyGroupAndCollectableTables()
    {
        var packaged = ConfigManager.ReadDocument(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        var builtIn = ConfigData.GetDefault();

        var ships = JObject.Parse(ConfigGraph.Json(packaged.ShipsConfigData));
        Assert.NotEmpty((JArray)ships["playerShips"]!);
        ships.Remove("playerShips");
        var expected = JObject.Parse(ConfigGraph.Json(builtIn.ShipsConfigData));
        expected.Remove("playerShips");
        Assert.True(JToken.DeepEquals(expected, ships));
        Assert.Equal(ConfigGraph.Json(builtIn.GroupsConfigData), ConfigGraph.Json(packaged.GroupsConfigData));
        Assert.Equal(ConfigGraph.Json(builtIn.CollectablesConfigData), ConfigGraph.Json(packaged.CollectablesConfigData));
        Assert.Equal(float.PositiveInfinity, packaged.CollectablesConfigData.CollectableConfigDatas[^1].EffectDuration);
    }
}
