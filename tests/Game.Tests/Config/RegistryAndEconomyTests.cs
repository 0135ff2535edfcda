using System.Reflection;
using Drom.Config;
using Drom.Weapons;

namespace Zephrane.Game.Tests.Config;

public class RegistryAndEconomyTests
{
    private static List<string> Values(Type registry) => registry
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(string))
        .Select(f => (string)f.GetValue(null)!)
        .ToList();

    [Theory]
    [InlineData(typeof(ID.Collectable), 6, "Collectable_Points", "Collectable_Overcharge")]
    [InlineData(typeof(ID.Enemy), 36, "Normal_DirectionEasy", "Asteroid12")]
    [InlineData(typeof(ID.EnemyData), 21, "MiniLong-ShipData", "Boss3")]
    [InlineData(typeof(ID.EnemyMesh), 22, "MiniLong-Mesh", "Cargo")]
    [InlineData(typeof(ID.Group), 39, "CurveGroup_LeftAndRight", "Bounce_Boss3")]
    [InlineData(typeof(ID.MenuScreen), 6, "MainScreen", "SettingsScreen")]
    [InlineData(typeof(ID.Projectile), 4, "Projectile_BigShot_Yellow", "Projectile_BigShot_Green")]
    [InlineData(typeof(ID.Tutorial), 37, "ingame_player", "missions_start_mission_button")]
    [InlineData(typeof(ID.Ship), 21, "default", "alienship_4")]
    [InlineData(typeof(ID.ShipClass), 6, "raider", "eldership")]
    [InlineData(typeof(ID.ShipSlot), 25, "s_w1", "s_s4")]
    public void Registries_hold_their_ids_in_order_and_none_twice(Type registry, int count, string first, string last)
    {
        var values = Values(registry);
        Assert.Equal(count, values.Count);
        Assert.Equal(first, values[0]);
        Assert.Equal(last, values[^1]);
        // Boss ids repeat across registries, never within one.
        Assert.Equal(count, values.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Registry_traps_are_kept()
    {
        Assert.Equal("Rescue_1", ID.EnemyData.Cargo);
        Assert.Equal("Cargo", ID.EnemyMesh.Cargo);
        Assert.Equal("Cargo_1", ID.Group.Cargo);
        Assert.Equal("BossGroup_Mid", ID.Group.Boss1);
        Assert.Equal(("BossGroup_Boss2", "BossGroup_Boss3"), (ID.Group.Boss2, ID.Group.Boss3));
        Assert.Equal("FirstFormationWave", ID.Group.FormationWave1);
        Assert.Equal("Patrol_Patroullie1", ID.Enemy.Patrouille1);
        Assert.Equal("Projectile_BigShot_Red_Up", ID.Projectile.ShotBigBlue);
        Assert.Equal("Projectile_BigShot_Blue", ID.Projectile.ShotBigPurple);
        Assert.Equal(2, ID.ShopTabIndex.Weapons);
        Assert.Equal(9, (int)ID.Notifications.FRACTION_LEVEL);
        Assert.Equal(10, Enum.GetValues<ID.Notifications>().Length);
    }

    [Fact]
    public void Slot_id_builders_format_any_index()
    {
        Assert.Equal(("s_w0", "s_wb3", "s_sb8", "s_s-1"), (ID.ShipSlot.Weapon(0), ID.ShipSlot.WeaponBonus(3), ID.ShipSlot.ShipBonus(8), ID.ShipSlot.Special(-1)));
        Assert.Equal(ID.ShipSlot.Weapon1, ID.ShipSlot.Weapon(1));
    }

    [Fact]
    public void Achievement_ids_exist_for_three_levels_of_twelve_achievements()
    {
        var ids = new List<string>();
        foreach (var achievement in Enum.GetValues<Achievement>())
        {
            Assert.Equal(string.Empty, ID.Achievements.GetServiceAchievementID(achievement, 0));
            for (var level = 1; level <= 3; level++) ids.Add(ID.Achievements.GetServiceAchievementID(achievement, level));
        }
        Assert.Equal(36, ids.Distinct().Count());
        Assert.Equal("ach_0_1", ids[0]);
        Assert.Equal(string.Empty, ID.Achievements.GetServiceAchievementID((Achievement)12, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ID.Achievements.GetServiceAchievementID(Achievement.Missions, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => ID.Achievements.GetServiceAchievementID(Achievement.Missions, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ID.Achievements.GetServiceAchievementID((Achievement)12, 1));
    }

    [Fact]
    public void Economy_defaults()
    {
        var currency = CurrencyConfigData.GetDefault();
        Assert.Equal((451f, 0.0025f, 0.1f), (currency.PointsPerShipValue, currency.CreditsPerPointsValue, currency.CreditToCrystalValueRatio));

        var factions = FactionsConfigData.GetDefault();
        Assert.Equal((2f, 20, 20000), (factions.PointMultiplier, factions.MaxLevel, factions.LevelBreakpointContinuation));
        Assert.Equal([200, 400, 800, 1600, 3200, 5400, 8000, 13000, 20000], factions.LevelBreakpoints);
        Assert.Equal((5f, 2f, 5f), (factions.FederationLifeBoni, factions.PirateDamageBoni, factions.ScientistShieldBoni));

        var ads = AdConfigData.GetDefault();
        Assert.Equal((2f, 5, 86400d, 10), (ads.RewardMultiplier, ads.AmmunitionAmount, ads.TimeUntilChargeIsRegained, ads.AdsPerDay));
        Assert.Equal(["Ad_Continue", "Ad_Transition"], ads.ChargesPerDay.Keys);
        Assert.False(ads.ChargesPerDay.ContainsKey("Ad_Rewards"));
        Assert.Equal(1, ads.ChargesPerInstance["Ad_Rewards"]);
        Assert.Equal(["Ad_Continue", "Ad_Rewards", "Ad_Transition", "Ad_Buffs"], ads.ChargesPerInstance.Keys);
        Assert.Equal(0.33f, Assert.Single(ads.ChanceToShow).Value);

        var rating = RatingConfigData.GetDefault();
        Assert.Equal((1, 3), (rating.BadRating, rating.WinsNumber));

        var ammo = AmmunitionConfig.GetDefault();
        Assert.Equal([100, 1750, 60000, 1080000], ammo.CreditPrices);
        Assert.Equal([5, 10, 15, 20], ammo.CreditBorder);
        Assert.Equal(6, ammo.CrystalPrices.Count);
        Assert.All(ammo.CrystalPrices.Values, p => Assert.Equal(25, p));
        Assert.NotSame(AmmunitionConfig.GetDefault().CreditPrices, ammo.CreditPrices);
    }

    [Fact]
    public void Vip_levels_ascend_and_the_top_level_has_unlimited_repairs()
    {
        var levels = VIPConfigData.GetDefault().VIPLevels;
        Assert.Equal([0, 1500, 7500, 20000, 50000, 150000], levels.Select(l => l.PointsNeeded));
        Assert.Equal([2, 3, 3, 4, 4, int.MaxValue], levels.Select(l => l.TotalRepairSlots));
        Assert.Equal([1f, 1f, 2f, 2f, 2f, 2f], levels.Select(l => l.BuffMultiplier));
        Assert.Equal([0, 2, 2, 2, 2, 2], levels.Select(l => l.NumberOfRewards));
        Assert.Empty(levels[0].AdExtraChargesPerDay);
        Assert.Equal(1, levels[1].AdExtraChargesPerDay["Ad_Transition"]);
        Assert.Empty(levels[3].AdExtraChargesPerInstance);
        Assert.Equal(1, levels[4].AdExtraChargesPerInstance["Ad_Continue"]);
        Assert.Equal(0f, levels[2].WeaponBoni.GetValueOfType(WeaponTypes.Laser));
        Assert.Equal(0.05f, levels[3].WeaponBoni.GetValueOfType(WeaponTypes.Laser));
        Assert.Equal(0f, levels[4].ArmorBoni.GetValueOfType(WeaponTypes.Nuclear));
        Assert.Equal(0.05f, levels[5].ArmorBoni.GetValueOfType(WeaponTypes.Nuclear));
        Assert.NotSame(levels[4].WeaponBoni, levels[5].WeaponBoni);
    }

    [Fact]
    public void Buff_table_keeps_its_insertion_order()
    {
        var buffs = BuffConfigData.GetDefault();
        Assert.Equal((20, 5, 3), (buffs.CrystalValue, buffs.CrystalAdValue, buffs.BuffAmount));
        Assert.Equal(
            [BuffType.CargoCollectSpeed, BuffType.MagnetRange, BuffType.OverchargeFill, BuffType.PowerUpDropChance, BuffType.Health, BuffType.Shield, BuffType.AtkSpeed, BuffType.Damage],
            buffs.BuffItems.Keys);
        Assert.Equal(("Buff_PowerupDropChance", 2f), (buffs.BuffItems[BuffType.PowerUpDropChance].ID, buffs.BuffItems[BuffType.PowerUpDropChance].BuffValue));
        Assert.Equal(("Buff_MagnetRange", 1.1f), (buffs.BuffItems[BuffType.MagnetRange].ID, buffs.BuffItems[BuffType.MagnetRange].BuffValue));
        Assert.Equal(("Buff_AttackSpeed", 0.1f), (buffs.BuffItems[BuffType.AtkSpeed].ID, buffs.BuffItems[BuffType.AtkSpeed].BuffValue));
    }
}
