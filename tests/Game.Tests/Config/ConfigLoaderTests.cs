using Drom.Config;
using Drom.Main;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvex.Backend;
using Vellmar.Serialization.Encrypt;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Game.Tests.Services;

namespace Zephrane.Game.Tests.Config;

public class ConfigLoaderTests
{
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", "..", "..", "src", "Game", "content", "config"));

    private static ConfigManager NewManager(HeadlessHost host, Action<ConfigManager> configure)
    {
        ConfigManager manager = null!;
        host.LoadScene("Config", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Vellmar.Serialization.JsonSerializer>();
            services.AddComponent<RfcEncryption>();
            manager = services.Add(configure);
        });
        return manager;
    }

    private static void Run(HeadlessHost host, Task task) => host.RunUntilDone(task);

    [Fact]
    public void TheShippedDocumentIsTheBuiltInTreeWithTheAuthoredPart()
    {
        var shipped = File.ReadAllText(Path.Combine(SourceFolder(), "SettingsPak.json"));
        var authored = File.ReadAllText(Path.Combine(SourceFolder(), "SettingsPak.authored.json"));
        var generated = JObject.Parse(PackagedConfigDocument.Build(ConfigData.GetDefault(), authored));
        var expected = JObject.Parse(shipped);
        generated["gameVersion"] = expected["gameVersion"]!.DeepClone();
        // Regenerate with: dotnet run --project src/App -- --write-config src/Game/content/config/SettingsPak.json
        Assert.True(JToken.DeepEquals(expected, generated), "The packaged configuration is out of date with the built-in tree; regenerate it.");

        Assert.Equal("default", (string?)expected["ships"]!["playerShips"]![0]!["id"]);
        Assert.Equal(new[] { "s_w1", "s_s1" }, expected["ships"]!["playerShips"]![0]!["slt"]!.Select(s => (string?)s["id"]));
        Assert.Equal("blaster_starting", (string?)expected["items"]!["weapons"]!["templates"]![0]!["id"]);
        Assert.Equal("bomb_1", (string?)expected["items"]!["special"]!["templates"]![0]!["id"]);
    }

    [Fact]
    public void TheLocalDocumentLoadsPlainAndEnciphered()
    {
        using var host = new HeadlessHost();
        var plain = NewManager(host, m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = PackagedConfigDocument.Name; });
        Run(host, plain.InitializeAsync());
        Assert.True(plain.IsFinished);
        Assert.Equal(new GameVersion(1, 0, 0), plain.ConfigData.GameVersion);
        Assert.Equal(25, plain.ConfigData.MissionsConfigData.RerollMissionsCosts);
        Assert.Contains(host.LogMessages(), l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^ConfigData loaded in \d+ ms$"));

        var name = "ciphered-" + Guid.NewGuid().ToString("N");
        var path = ConfigManager.PackagedPath(name);
        File.WriteAllText(path, new RfcEncryption().Encrypt(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)), "SettingsPak.dat"));
        try
        {
            var ciphered = NewManager(host, m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = name; m.useLocalEncryption = true; });
            Run(host, ciphered.InitializeAsync());
            Assert.Equal(21, ciphered.ConfigData.MissionsConfigData.NamePrefixes.Count);

            var wrong = NewManager(host, m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = name; });
            var unreadable = Assert.Throws<CriticalGameLoadException>(() => Run(host, wrong.InitializeAsync()));
            Assert.IsAssignableFrom<JsonException>(unreadable.InnerException);
            Assert.False(wrong.IsConfigInitialized);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The document as shipped, with one change made to it.</summary>
    private static string Damaged(string kind)
    {
        var shipped = File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name));
        var tree = JObject.Parse(shipped);
        switch (kind)
        {
            case "truncated": return shipped[..(shipped.Length / 2)];
            case "empty": return "";
            case "null": return "null";
            case "no sections": return "{}";
            case "a list": return "[]";
            case "null ship": tree["ships"]!["enemies"] = new JArray(JValue.CreateNull()); return tree.ToString();
            case "null section": tree["galaxy"] = JValue.CreateNull(); return tree.ToString();
            case "no ship list": ((JObject)tree["ships"]!).Remove("enemyShips"); return tree.ToString();
            case "too deep": return "{\"missions\": {\"extra\": " + new string('[', 100) + new string(']', 100) + "}}";
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>The shipped document with one value replaced, at a path of dotted keys.</summary>
    private static string Changed(string path, JToken? value)
    {
        var tree = JObject.Parse(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        var parts = path.Split('.');
        var parent = tree.SelectToken(string.Join(".", parts[..^1]))!;
        if (value is null) ((JObject)parent).Remove(parts[^1]);
        else parent[parts[^1]] = value;
        return tree.ToString();
    }

    /// <summary>
    /// A document that reads but breaks a rule the game relies on is unreadable like a damaged one, and the log names
    /// the field: a mission key left out (every profile holding such a mission would look damaged), a negative price
    /// (free purchases), more waves or ships than a stage can hold, a duration beyond an hour (a stage that never ends).
    /// </summary>
    [Theory]
    [InlineData("missions.diff.HARD", null, "config.missions.diff.HARD")]
    [InlineData("missions.types.HUNT", null, "config.missions.types.HUNT")]
    [InlineData("missions.lengths.LONG", null, "config.missions.lengths.LONG")]
    [InlineData("shop.miscPackConfigs[0].shop.cre", "-100", "config.shop.miscPackConfigs[0].shop.cre")]
    [InlineData("ships.playerShips[1].shop.cry", "-1", "config.ships.playerShips[1].shop.cry")]
    [InlineData("shop.ammunitionConfig.crystalPrices.Bomb", "-25", "config.shop.ammunitionConfig.crystalPrices[Bomb]")]
    [InlineData("shop.refreshCost", "-1", "config.shop.refreshCost")]
    [InlineData("missions.lengths.LONG.waves.max", "100000", "config.missions.lengths[LONG].waves.max")]
    [InlineData("missions.lengths.SHORT.stages.max", "1000", "config.missions.lengths[SHORT].stages.max")]
    [InlineData("groups.enm[0].num.max", "100000", "config.groups.enm[0].num.max")]
    [InlineData("groups.enm[0].dur", "1e30", "config.groups.enm[0].dur")]
    [InlineData("groups.enm[0].dur", "3601", "config.groups.enm[0].dur")]
    public void ADocumentBreakingARuleIsUnreadableAndTheLogNamesTheField(string path, string? value, string field)
    {
        AssertUnreadable(Changed(path, value is null ? null : JToken.Parse(value)), field);
    }

    /// <summary>The bounds leave room far beyond the packaged document: values at them load.</summary>
    [Fact]
    public void ValuesAtTheBoundsLoad()
    {
        var tree = JObject.Parse(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        tree["missions"]!["lengths"]!["LONG"]!["waves"]!["max"] = ConfigDataCheck.MaxWavesPerStage;
        tree["groups"]!["enm"]![0]!["num"]!["max"] = ConfigDataCheck.MaxShipsPerGroup;
        tree["groups"]!["enm"]![0]!["dur"] = ConfigDataCheck.MaxDurationSeconds;
        tree["shop"]!["miscPackConfigs"]![0]!["shop"]!["cre"] = 0;
        using var host = new HeadlessHost();
        var name = "bounds-" + Guid.NewGuid().ToString("N");
        var path = ConfigManager.PackagedPath(name);
        File.WriteAllText(path, tree.ToString());
        try
        {
            var manager = NewManager(host, m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = name; });
            Run(host, manager.InitializeAsync());
            Assert.True(manager.IsConfigInitialized);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void AssertUnreadable(string document, string field)
    {
        using var host = new HeadlessHost();
        var name = "ruled-" + Guid.NewGuid().ToString("N");
        var path = ConfigManager.PackagedPath(name);
        File.WriteAllText(path, document);
        try
        {
            var manager = NewManager(host, m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = name; });
            var error = Assert.Throws<CriticalGameLoadException>(() => Run(host, manager.InitializeAsync()));
            Assert.Equal("Could not process config data.", error.Message);
            Assert.Contains(field, Assert.IsType<InvalidDataException>(error.InnerException).Message);
            Assert.Contains(host.LogMessages(LogType.Error), l => l.StartsWith("The configuration cannot be used: ", StringComparison.Ordinal) && l.Contains(field, StringComparison.Ordinal));
            Assert.False(manager.IsConfigInitialized);
            Assert.Null(manager.ConfigData);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Whatever is wrong with the packaged document, start-up stops on the critical popup with nothing loaded.</summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("null")]
    [InlineData("no sections")]
    [InlineData("a list")]
    [InlineData("null ship")]
    [InlineData("null section")]
    [InlineData("no ship list")]
    [InlineData("too deep")]
    [InlineData("too large")]
    public void ADamagedPackagedDocumentIsUnreadableAndLoadsNothing(string kind)
    {
        using var host = new HeadlessHost();
        var name = "damaged-" + Guid.NewGuid().ToString("N");
        var path = ConfigManager.PackagedPath(name);
        if (kind == "too large")
        {
            using var file = new FileStream(path, FileMode.CreateNew);
            file.SetLength(ConfigManager.MaxDocumentBytes + 1);
        }
        else
        {
            File.WriteAllText(path, Damaged(kind));
        }
        try
        {
            var manager = NewManager(host, m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = name; });
            var error = Assert.Throws<CriticalGameLoadException>(() => Run(host, manager.InitializeAsync()));
            Assert.Equal("Could not process config data.", error.Message);
            Assert.NotNull(error.InnerException);
            Assert.False(manager.IsConfigInitialized);
            Assert.Null(manager.ConfigData);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheBuiltInTreeAndThePackagedDocumentHoldEverythingTheGameNeeds()
    {
        ConfigDataCheck.Validate(ConfigData.GetDefault());
        ConfigDataCheck.Validate(ConfigManager.ReadDocument(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name))));
        var error = Assert.Throws<InvalidDataException>(() => ConfigDataCheck.Validate(ConfigManager.ReadDocument(Damaged("null ship"))));
        Assert.Contains("config.ships.enemies[0]", error.Message);
    }

    [Fact]
    public void ADownloadedDocumentMayTagOnlyConfigurationRecords()
    {
        Assert.Equal(typeof(MissionsConfigData), ConfigRecordBinder.Instance.BindToType("Zephrane.Game", "Drom.Config.MissionsConfigData"));
        Assert.Equal(typeof(List<EnemyConfigData>), ConfigRecordBinder.Instance.BindToType("System.Private.CoreLib",
            "System.Collections.Generic.List`1[[Drom.Config.EnemyConfigData, Zephrane.Game]]"));
        // The game reads save records elsewhere; a configuration never holds one.
        Assert.Equal(typeof(Drom.SaveLoad.SaveData), Vellmar.Serialization.GameSerializationBinder.Instance.BindToType("Zephrane.Game", "Drom.SaveLoad.SaveData"));
        Assert.Throws<JsonSerializationException>(() => ConfigRecordBinder.Instance.BindToType("Zephrane.Game", "Drom.SaveLoad.SaveData"));
    }

    [Theory]
    [InlineData("no-such-document")]
    [InlineData("../SettingsPak")]
    public void AMissingOrPathLikeDocumentFailsTheStep(string name)
    {
        using var host = new HeadlessHost();
        var manager = NewManager(host, m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = name; });
        Assert.ThrowsAny<Exception>(() => Run(host, manager.InitializeAsync()));
        Assert.False(manager.IsConfigInitialized);
    }

    [Fact]
    public void ModesOutsideTheThreeFailAndRetryKeepsALoadedTree()
    {
        using var host = new HeadlessHost();
        var manager = NewManager(host, m => m.loadMode = (ConfigManager.LoadMode)3);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => manager.InitializeAsync().GetAwaiter().GetResult());
        Assert.Equal("loadMode", error.ParamName);
        Assert.StartsWith("LoadMode not implemented.", error.Message);

        manager.loadMode = ConfigManager.LoadMode.FromCode;
        Run(host, manager.RetryInitializeAsync());
        var tree = manager.ConfigData;
        Assert.Equal(GameVersion.FromApplication(), tree.GameVersion);
        Assert.True(manager.RetryInitializeAsync().IsCompletedSuccessfully);
        Assert.Same(tree, manager.ConfigData);
        Assert.Equal(0f, manager.Progress);
        Assert.Empty(manager.Dependencies);
    }

    [Fact]
    public void DocumentsReadExtraMembersAsAbsentAndIgnoreTheWrapperVersion()
    {
        var text = PackagedConfigDocument.Build(ConfigData.GetDefault(), "{\"missions\": {\"extra\": 5}}");
        var read = ConfigManager.ReadDocument(text);
        Assert.Equal(1, read.MissionsConfigData.NumberOfMissionsPerPlanetAndDifficulty);

        var partial = ConfigManager.ReadDocument("{\"missions\": {\"rrl\": 7}}");
        Assert.Equal(7, partial.MissionsConfigData.RerollMissionsCosts);
        Assert.Equal(0, partial.MissionsConfigData.CrystalAdRewardsPerStage);

        var serializer = new Vellmar.Serialization.JsonSerializer();
        var a = serializer.Deserialize<ConfigDataWithVersion>("{\"configVersion\": \"1.0.1\", \"Config\": " + text + "}");
        var b = serializer.Deserialize<ConfigDataWithVersion>("{\"configVersion\": \"9.9.9\", \"Config\": " + text + "}");
        Assert.Equal(JsonConvert.SerializeObject(a.ConfigData), JsonConvert.SerializeObject(b.ConfigData));

        Assert.ThrowsAny<JsonException>(() => ConfigManager.ReadDocument("{\"missions\": {\"types\": {\"NOPE\": {}}}}"));

        var foreign = "{\"gameVersion\": {\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"major\": 1}}";
        Assert.ThrowsAny<JsonException>(() => serializer.Deserialize<ConfigData>(foreign));
    }

    [Fact]
    public void TheBuiltInTreeRoundTripsThroughItsDocumentForm()
    {
        var tree = ConfigData.GetDefault();
        var text = JsonConvert.SerializeObject(tree, Formatting.Indented);
        var read = ConfigManager.ReadDocument(text);
        Assert.Equal(tree.GameVersion, read.GameVersion);
        Assert.Equal(text, JsonConvert.SerializeObject(read, Formatting.Indented));
    }

    private static TarvexVersionInfo V(string version, bool active = true, string id = "")
    {
        var v = GameVersion.FromString(version);
        return new TarvexVersionInfo(id, version, active, null, null, v.Major, v.Minor, v.Patch);
    }

    [Fact]
    public void TheNewestActiveVersionOfTheAppsMajorAndMinorIsChosen()
    {
        var app = new GameVersion(1, 4, 0);
        Assert.Equal("1.4.7", ConfigManager.ChooseViableVersion([V("1.4.2"), V("1.4.7"), V("1.5.9"), V("1.4.9", active: false)], app)!.Version);
        Assert.Equal("first", ConfigManager.ChooseViableVersion([V("1.4.7", id: "first"), V("1.4.7", id: "second"), V("1.4.1")], app)!.ID);
        Assert.Equal("1.4.10", ConfigManager.ChooseViableVersion([V("1.4.9"), V("1.4.10")], app)!.Version);
        Assert.Null(ConfigManager.ChooseViableVersion([V("1.5.0"), V("2.4.0"), V("1.4.3", active: false)], app));
    }

    [Theory]
    [InlineData(1, 4, 1, 5, true)]
    [InlineData(1, 4, 2, 0, true)]
    [InlineData(1, 4, 1, 4, false)]
    [InlineData(2, 0, 1, 9, false)]
    public void UpdateIsRequiredWhenTheConfigurationIsAheadInMajorOrMinor(int gMajor, int gMinor, int cMajor, int cMinor, bool expected) =>
        Assert.Equal(expected, ConfigManager.IsUpdateRequired(new GameVersion(gMajor, gMinor, 3), new GameVersion(cMajor, cMinor, 0)));

    [Fact]
    public void TheRemoteLoadTakesTheNewestDocumentOfThePublisher()
    {
        using var bed = new ServiceBed();
        AppInfo.Version = "1.0.3";
        try
        {
            var document = File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name));
            var newest = JObject.Parse(document);
            ((JObject)newest["missions"]!)["rrl"] = 99;
            bed.WriteContent("config/1.0.0.json", document);
            bed.WriteContent("config/1.0.7.json", newest.ToString());
            bed.WriteContent("config/1.1.0.json", "{}");

            var owner = bed.PublisherAsync.Owner;
            owner.AddComponent<Vellmar.Serialization.JsonSerializer>();
            var manager = owner.Add<ConfigManager>(m => m.loadMode = ConfigManager.LoadMode.RemoteJSON);
            bed.Await(manager.InitializeAsync());
            Assert.Equal(99, manager.ConfigData.MissionsConfigData.RerollMissionsCosts);
            Assert.Equal("Load current config", manager.Message);

            AppInfo.Version = "1.2.0";
            var late = owner.Add<ConfigManager>(m => m.loadMode = ConfigManager.LoadMode.RemoteJSON);
            Assert.Throws<NoValidConfigException>(() => bed.Await(late.InitializeAsync()));
            Assert.False(late.IsConfigInitialized);
        }
        finally
        {
            AppInfo.Version = string.Empty;
        }
    }

    [Fact]
    public void RemoteFailuresAreClassifiedAndARetryStartsOver()
    {
        using var bed = new ServiceBed();
        AppInfo.Version = "1.0.0";
        try
        {
            var owner = bed.PublisherAsync.Owner;
            owner.AddComponent<Vellmar.Serialization.JsonSerializer>();
            var manager = owner.Add<ConfigManager>(m => m.loadMode = ConfigManager.LoadMode.RemoteJSON);

            // The bed's own 1.0.0 document is not a configuration.
            var unreadable = Assert.Throws<CriticalGameLoadException>(() => bed.Await(manager.InitializeAsync()));
            Assert.Equal("Could not process config data.", unreadable.Message);
            Assert.NotNull(unreadable.InnerException);

            // Documents that read but lack what the game needs are unreadable too, and a retry then starts over.
            foreach (var kind in new[] { "no sections", "null ship" })
            {
                bed.WriteContent("config/1.0.0.json", Damaged(kind));
                var incomplete = Assert.Throws<CriticalGameLoadException>(() => bed.Await(manager.RetryInitializeAsync()));
                Assert.Equal("Could not process config data.", incomplete.Message);
                Assert.IsType<InvalidDataException>(incomplete.InnerException);
                Assert.False(manager.IsConfigInitialized);
            }

            bed.WriteContent("config/1.0.0.json", File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
            Run(bed.Host, manager.RetryInitializeAsync());
            Assert.True(manager.IsConfigInitialized);

            var offline = owner.Add<ConfigManager>(m => m.loadMode = ConfigManager.LoadMode.RemoteJSON);
            bed.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath);
            var failed = Assert.Throws<RecoverableGameLoadException>(() => bed.Await(offline.InitializeAsync()));
            Assert.Equal("Could not load config version list. Error: HTTPError", failed.Message);

            bed.Server.Faults.Set(BackendFaultMode.Empty200, BackendServer.PublisherPath);
            var empty = Assert.Throws<RecoverableGameLoadException>(() => bed.Await(offline.InitializeAsync()));
            Assert.Equal("Could not process config version list.", empty.Message);

            bed.Server.Faults.Clear();
            bed.Publisher.webServerUrlProduction = "http://127.0.0.1:9/publisher";
            var network = Assert.Throws<RecoverableGameLoadException>(() => bed.Await(offline.InitializeAsync()));
            Assert.Equal("Could not load config version list. Error: NetworkError", network.Message);
            Assert.False(offline.IsConfigInitialized);
        }
        finally
        {
            AppInfo.Version = string.Empty;
        }
    }
}
