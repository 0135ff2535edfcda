using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Config;

public class WeaponProjectileCheckTests
{
    private static WeaponItemTemplate Weapon(string id, string? projectile) =>
        new(id, "blaster", projectile!, 1, false, WeaponParameters.EmptyOffset, null);

    [Fact]
    public void EveryWeaponWhoseProjectileHasNoAssetDataIsReportedInListOrder()
    {
        var config = ConfigData.GetDefault();
        config.ItemsConfigData.WeaponItems!.WeaponItems =
        [
            Weapon("known", "Projectile_Shot"),
            Weapon("unknown", "Projectile_Nope"),
            Weapon("blank", ""),
            Weapon("again", "Projectile_Nope"),
        ];
        var asked = new List<string>();

        var missing = ConfigManager.FindWeaponsWithoutProjectileAssetData(config, id => { asked.Add(id); return id == "Projectile_Shot"; });

        Assert.Equal(new[] { ("unknown", (string?)"Projectile_Nope"), ("blank", ""), ("again", "Projectile_Nope") }, missing);
        Assert.Equal(new[] { "Projectile_Shot", "Projectile_Nope", "Projectile_Nope" }, asked);
    }

    [Fact]
    public void AConfigurationWithoutAWeaponListHasNothingToReport() =>
        Assert.Empty(ConfigManager.FindWeaponsWithoutProjectileAssetData(ConfigData.GetDefault(), _ => false));

    private static void Run(HeadlessHost host, Task task) => host.RunUntilDone(task);

    private sealed class ProjectileRow(string id) : IAssetDataRow
    {
        public string Id { get; } = id;
    }

    [Fact]
    public void TheManagerLogsEachWeaponWithoutProjectileDataAndThenTheClosingLine()
    {
        using var host = new HeadlessHost();
        ConfigManager manager = null!;
        host.LoadScene("Setup", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Vellmar.Serialization.JsonSerializer>();
            services.AddComponent<Vellmar.Serialization.Encrypt.RfcEncryption>();
            manager = services.Add<ConfigManager>(m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = PackagedConfigDocument.Name; });
            scene.CreateObject("Assets").Add<AssetManager>().Content.ProjectileAssetDatas.Add(new ProjectileRow("blaster"));
        });
        Run(host, manager.InitializeAsync());
        host.ClearLog();

        manager.CheckAllWeaponProjectileIDs();

        var weapons = manager.ConfigData.ItemsConfigData.WeaponItems!.WeaponItems!;
        var errors = host.LogMessages(LogType.Error).ToList();
        Assert.Equal(weapons.Count(w => w.ProjectileId != "blaster"), errors.Count);
        Assert.DoesNotContain(errors, e => e.Contains("blaster_starting", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("projectile_blaster_1", StringComparison.Ordinal) && e.Contains("\"Projectile_Blaster_Projectile\"", StringComparison.Ordinal));
        Assert.Equal("ProjectileIDs validated.", host.LogMessages().Last());
    }
}
