using Drom.Config;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Config;

public class GalaxyConfigTests
{
    private readonly GalaxyConfigData _galaxy = GalaxyConfigData.GetDefault();

    private PlanetConfigData Planet(string id) => _galaxy.PlanetConfigDataList.First(p => p.ID == id);

    [Fact]
    public void Thirty_one_planets_in_route_order_without_index_eleven()
    {
        var planets = _galaxy.PlanetConfigDataList;
        Assert.Equal(31, planets.Count);
        Assert.Equal(Enumerable.Range(0, 32).Where(i => i != 11), planets.Select(p => p.Index));
        Assert.Equal(31, planets.Select(p => p.ID).Distinct().Count());
        Assert.Equal("Tiliv", _galaxy.DefaultPlanetId);
        Assert.Equal("Tiliv", Assert.Single(planets, p => p.IsStartingPlanet).ID);
        Assert.DoesNotContain(planets, p => p.ID == "Wormhole" || p.IsWormhole);

        var first = planets[0];
        Assert.Equal(("Tiliv", 1, "#22B385", 0.5f, 0.8f), (first.ID, first.EnemyValue, first.HexColor, first.HealthMultiplier, first.BonusGoalMultiplier));
        var last = planets[^1];
        Assert.Equal(("Iopra", 31, 4, "#8B4E17", 2.5f, 2f), (last.ID, last.Index, last.EnemyValue, last.HexColor, last.DropsMultiplier, last.BonusGoalMultiplier));
        Assert.Equal([8f, 8f, 8f, 8f], last.ArmorMultiplier.Values.Values);
        Assert.Empty(last.RequiredLevels);
    }

    [Fact]
    public void Every_planet_shares_the_fixed_parts_and_only_linda_has_different_drops()
    {
        foreach (var planet in _galaxy.PlanetConfigDataList)
        {
            var wpn = planet.EnemyWeaponParametersMultiplier;
            Assert.Equal((1f, 1f, planet.HealthMultiplier, 1f, 1), (wpn.ShotCooldown, wpn.ProjectileSpeed, wpn.Damage, wpn.ExplosionRadius, wpn.NumberOfSplitShots));
            Assert.Equal(1f, Assert.Single(planet.WeaponTypeWeights.Weights).Value);
            Assert.Empty(planet.GroupBlacklist);
            Assert.Empty(planet.EnemyBlacklist);
            Assert.Equal((Drom.Config.RewardType.Credits, 0, (string?)null), (planet.UnlockReward.Type, planet.UnlockReward.Amount, planet.UnlockReward.ID));
            Assert.Equal(planet.HealthMultiplier, planet.PointsMultiplier);
            Assert.Equal(planet.ID == "Linda I7M" ? 3f : planet.HealthMultiplier, planet.DropsMultiplier);
            var boss = planet.Rewards.BaseBossRewards;
            Assert.Equal((Drom.Config.RewardType.Crystals, 0.01f), (boss[^1].Type, boss[^1].ChanceForReward));
        }
        Assert.Equal(2.5f, Planet("Linda I7M").HealthMultiplier);
    }

    [Fact]
    public void Weapon_types_armour_and_requirements_are_transcribed()
    {
        Assert.Equal(WeaponTypes.Laser, Planet("Delta").WeaponTypeWeights.Weights.Keys.Single());
        Assert.Equal(WeaponTypes.Nuclear, Planet("Golf").WeaponTypeWeights.Weights.Keys.Single());
        Assert.Equal(WeaponTypes.Plasma, Planet("Dravis H70").WeaponTypeWeights.Weights.Keys.Single());
        Assert.Equal(WeaponTypes.Laser, Planet("Grarth 2C").WeaponTypeWeights.Weights.Keys.Single());

        // Armour entries keep the order in which the table lists them.
        Assert.Equal([WeaponTypes.Laser, WeaponTypes.Nuclear, WeaponTypes.Plasma, WeaponTypes.Projectile], Planet("Yauvis").ArmorMultiplier.Values.Keys);
        Assert.Equal(0.25f, Planet("Yauvis").ArmorMultiplier.GetValue(WeaponTypes.Plasma));
        Assert.Equal([WeaponTypes.Laser, WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Nuclear], Planet("Remiutera").ArmorMultiplier.Values.Keys);
        Assert.Equal(1f, Planet("Ubos").ArmorMultiplier.GetValue(WeaponTypes.Laser));

        string Required(FactionType type) => string.Join(",", _galaxy.PlanetConfigDataList
            .SelectMany(p => p.RequiredLevels).Where(r => r.Type == type).Select(r => r.Level));
        Assert.Equal("1,2,3,4,4,6,7,8", Required(FactionType.Military));
        Assert.Equal("1,2,3,4,5,6,6,7,8", Required(FactionType.Pirates));
        Assert.Equal("1,2,3,4,5,6,7,8", Required(FactionType.Scientists));
        Assert.Equal("Alpha", _galaxy.PlanetConfigDataList.First(p => p.RequiredLevels.Count > 0).ID);
    }

    [Fact]
    public void Reward_tables_spot_checks()
    {
        var ubos = Planet("Ubos").Rewards;
        Assert.Equal(2, ubos.BaseRewards.Count);
        var military = ubos.BaseRewards[1];
        Assert.Equal((Drom.Config.RewardType.FactionMilitary, 0.25f, 5f, 5f), (military.Type, military.ChanceForReward, military.RewardRange.MinValue, military.RewardRange.MaxValue));

        var golf = Planet("Golf").Rewards.BaseRewards;
        Assert.Equal([Drom.Config.RewardType.Credits, Drom.Config.RewardType.Crystals, Drom.Config.RewardType.FactionMilitary, Drom.Config.RewardType.FactionPirates], golf.Select(r => r.Type));
        Assert.Equal((1280f, 1600f), (golf[2].RewardRange.MinValue, golf[2].RewardRange.MaxValue));

        var sagniri = Planet("Sagniri").Rewards.BaseRewards;
        Assert.Equal(Drom.Config.RewardType.Crystals, sagniri[^1].Type);
        var iopra = Planet("Iopra").Rewards;
        Assert.Equal((600000f, 800000f), (iopra.BaseRewards[0].RewardRange.MinValue, iopra.BaseRewards[0].RewardRange.MaxValue));
        Assert.Equal((80f, 80f), (iopra.BaseBossRewards[1].RewardRange.MinValue, iopra.BaseBossRewards[1].RewardRange.MaxValue));
        Assert.Single(iopra.BaseGoalRewards);
        Assert.Equal(2, Planet("Alpha").Rewards.BaseGoalRewards.Count);
    }

    [Fact]
    public void Connections_blacklists_and_equivalents()
    {
        var links = _galaxy.PlanetConnectionConfigDataList;
        Assert.Equal(36, links.Count);
        Assert.Equal(("Tiliv", "Ubos"), (links[0].Planet1Id, links[0].Planet2Id));
        Assert.Equal(("Sao 0L4G", "Iopra"), (links[^1].Planet1Id, links[^1].Planet2Id));
        Assert.Equal(3, links.Count(l => l.Planet1Id == "Wormhole" || l.Planet2Id == "Wormhole"));
        var ids = _galaxy.PlanetConfigDataList.Select(p => p.ID).ToHashSet();
        Assert.All(links.Where(l => l.Planet1Id != "Wormhole" && l.Planet2Id != "Wormhole"), l => Assert.True(ids.Contains(l.Planet1Id) && ids.Contains(l.Planet2Id)));

        Assert.Equal(["Wormhole"], _galaxy.AndroidBlacklist);
        Assert.Equal(21, _galaxy.WebGLBlacklist.Count);
        Assert.Equal(("Foxtrot", "Iopra"), (_galaxy.WebGLBlacklist[0], _galaxy.WebGLBlacklist[^1]));
        Assert.Equal([("Foxtrot", "Wormhole"), ("Wormhole", "Foxtrot")], _galaxy.PlanetEquivalents.Select(e => (e.Planet1Id, e.Planet2Id)));
    }

    [Fact]
    public void Static_blacklists()
    {
        var enemies = GalaxyConfigData.EnemyBlacklists;
        Assert.Equal([8, 8, 7, 7, 6, 5, 4, 4, 3, 2, 1, 1], enemies.Select(l => l.Count));
        Assert.Equal(["Boss2", "Boss3", "Long_Bomb", "ShootFly_DirectionMedium", "Normal_Direction", "Patrol_Patroullie2", "Patrol_Patroullie3", "Patrol_Patroullie4"], enemies[0]);
        Assert.Equal(enemies[0], enemies[1]);
        Assert.Equal(["Boss2", "Boss3", "Long_Bomb", "ShootFly_DirectionMedium", "Patrol_Patroullie2", "Patrol_Patroullie4"], enemies[4]);
        Assert.Equal(["Boss3", "Patrol_Patroullie4"], enemies[9]);
        Assert.All(enemies.Skip(10), l => Assert.Equal(["Patrol_Patroullie4"], l));

        var groups = GalaxyConfigData.GroupBlacklists;
        Assert.Equal([7, 7, 7, 7, 7, 1, 1, 1], groups.Select(l => l.Count));
        Assert.Equal("MiniFormationWave_1", groups[0][0]);
        Assert.All(groups, l => Assert.Equal("CurveGroup_LeftToRightArc", l[^1]));
    }

    [Fact]
    public void Each_call_builds_a_new_galaxy()
    {
        var other = GalaxyConfigData.GetDefault();
        Assert.NotSame(_galaxy.PlanetConfigDataList, other.PlanetConfigDataList);
        Assert.NotSame(_galaxy.PlanetConfigDataList[3].ArmorMultiplier, other.PlanetConfigDataList[3].ArmorMultiplier);
    }

    [Fact]
    public void Planet_colour_parses_html_hex_and_a_bad_one_gives_black_with_the_error()
    {
        Assert.Equal(Color.FromHex("#22B385"), Planet("Tiliv").GetColor());

        var bad = Newtonsoft.Json.JsonConvert.DeserializeObject<PlanetConfigData>("{\"id\":\"Nowhere\",\"color\":\"22B38\"}",
            new Newtonsoft.Json.JsonSerializerSettings { ConstructorHandling = Newtonsoft.Json.ConstructorHandling.AllowNonPublicDefaultConstructor })!;
        using var host = new HeadlessHost();
        Assert.Equal(Color.Black, bad.GetColor());
        var lines = host.LogMessages(LogType.Error).Where(m => m.Contains("Nowhere", StringComparison.Ordinal)).ToList();
        Assert.Equal("Cant parse Color \"22B38\" from planet with id Nowhere", Assert.Single(lines));
    }
}
