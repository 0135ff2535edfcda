using Drom.Config;
using Drom.Inventory;
using Drom.Weapons;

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
}
