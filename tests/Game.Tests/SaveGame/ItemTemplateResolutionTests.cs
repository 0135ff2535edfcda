using Drom.Config;
using Drom.Inventory;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame;

public class ItemTemplateResolutionTests
{
    private static void Run(HeadlessHost host, Task task) => host.RunUntilDone(task);

    [Fact]
    public void EquipmentResolvesItsTemplateFromTheLoadedConfigurationByItsKind()
    {
        using var host = new HeadlessHost();
        ConfigManager manager = null!;
        host.LoadScene("Config", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Vellmar.Serialization.JsonSerializer>();
            services.AddComponent<Vellmar.Serialization.Encrypt.RfcEncryption>();
            manager = services.Add<ConfigManager>(m => { m.loadMode = ConfigManager.LoadMode.LocalJSON; m.localConfigFile = PackagedConfigDocument.Name; });
        });
        var saved = Vellmar.Serialization.JsonSerializer.DeserializeChecked<WeaponItem>(
            "{\"$type\": \"Drom.Inventory.WeaponItem, Zephrane.Game\", \"guid\": \"g\", \"templateId\": \"blaster_starting\"}",
            new Newtonsoft.Json.JsonSerializerSettings { TypeNameHandling = Newtonsoft.Json.TypeNameHandling.All });

        // Before the configuration is loaded nothing resolves, and the look-up is tried again later.
        Assert.Null(saved.ItemTemplate);

        Run(host, manager.InitializeAsync());

        var weapon = manager.ConfigData.ItemsConfigData.GetWeaponConfigByID("blaster_starting");
        Assert.NotNull(weapon);
        Assert.Same(weapon, saved.WeaponItemTemplate);
        Assert.Equal((weapon.Tier, weapon.BaseId), (saved.Value, saved.BaseId));

        var items = manager.ConfigData.ItemsConfigData;
        var special = items.SpecialItems!.SpecialItems![0];
        var shipModule = items.ModuleItems!.ShipBonusModuleItems![0];
        var weaponModule = items.ModuleItems!.WeaponBonusModuleItems![0];
        Assert.Same(special, new SpecialItem(special).SpecialItemTemplate);
        Assert.Same(shipModule, new ShipBonusModuleItem(shipModule).ModuleItemTemplate);
        Assert.Same(weaponModule, new WeaponBonusModuleItem(weaponModule).ModuleItemTemplate);
        // An id of another kind's list is not found in this kind's list.
        Assert.Null(new SpecialItem("g2", new SpecialItemTemplate("blaster_starting", 1, null!, null)).ItemTemplate);
    }
}
