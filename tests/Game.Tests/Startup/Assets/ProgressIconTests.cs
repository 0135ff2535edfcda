/*
 * Checks that the default content covers what the game can ask for: badges and pictures for each
 * player ship in the packaged configuration, and an icon for every value of several enumerations.
 * The catalogue starts with that content, and tests about misses or fallbacks replace it with a
 * small table of their own. Looping over the configuration and over Enum.GetValues means that a
 * new ship or enumeration value without a picture fails here.
 */
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.Weapons;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Startup.Assets;

public sealed class ProgressIconTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AssetManager _catalogue;

    public ProgressIconTests()
    {
        try
        {
            AssetManager catalogue = null!;
            // The content is set in the callback of Add, so the catalogue already has its tables
            // when the constructor reads it back.
            _host.LoadScene("Setup", scene => catalogue = scene.CreateObject("Assets").Add<AssetManager>(a => a.Content = DefaultAssetContent.Build()));
            _catalogue = catalogue;
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    private static Sprite NewSprite(string name) => new(new PixelImage(1, 1, name), name);

    [Fact]
    public void Every_player_ship_of_the_packaged_configuration_has_its_pictures_and_every_class_badge()
    {
        var config = ConfigManager.ReadDocument(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name)));
        var ids = config.ShipsConfigData.PlayerShipConfigList!.Select(s => s.Id).ToList();
        // Guards the loop below, which would pass without checking anything if the ship list came
        // back empty.
        Assert.Contains("default", ids);
        foreach (var id in ids)
        {
            Assert.NotNull(_catalogue.GetShipClassIconSmall(id));
            Assert.NotNull(_catalogue.GetShipClassIconGolden(id));
            Assert.NotNull(_catalogue.GetShipClassIconBig(id));
            Assert.NotNull(_catalogue.GetShipClassIconGroundLayer(id));
            var icon = _host.RunUntilDone(_catalogue.GetShipIconAsync(id));
            var shadow = _host.RunUntilDone(_catalogue.GetShipShadowIconAsync(id));
            Assert.NotSame(icon, shadow);
            // Each request took a loader reference that the caller owns, so both pictures are
            // given back before the next ship.
            _catalogue.Release(icon);
            _catalogue.Release(shadow);
        }
        // Ships of one class share its badge; classes differ.
        Assert.Same(_catalogue.GetShipClassIconSmall("fighter_1"), _catalogue.GetShipClassIconSmall("fighter_4"));
        Assert.NotSame(_catalogue.GetShipClassIconSmall("fighter_1"), _catalogue.GetShipClassIconSmall("default"));
    }

    [Fact]
    public void The_game_content_has_an_icon_for_every_mission_type_buff_achievement_level_and_equipment_kind()
    {
        // The values come from the enumeration itself, so the list of cases never has to be kept
        // up by hand.
        foreach (var type in Enum.GetValues<MissionType>()) Assert.NotNull(_catalogue.GetMissionTypeIcon(type));
        foreach (var buff in Enum.GetValues<BuffType>())
        {
            var off = _catalogue.GetBuffTypeOffIcon(buff)!;
            var on = _catalogue.GetBuffTypeOnIcon(buff)!;
            Assert.NotSame(off, on);
            Assert.EndsWith("_off", off.Name);
        }
        foreach (var achievement in Enum.GetValues<Achievement>())
        {
            for (var level = 0; level < 3; level++) Assert.NotNull(_catalogue.GetAchievementIcon(achievement, level));
        }
        // No equipment row has this id, so each kind must be answered by its default row.
        foreach (var kind in Enum.GetValues<EquipmentType>()) Assert.NotNull(_catalogue.GetEquipmentIcon("no_such_template", kind));
    }

    /// <summary>
    /// Valid levels are 0 to 2, so 3 is the first one past the end and -1 the last one before the
    /// start. A bad level gives a different exception from an achievement with no row, which throws
    /// InvalidOperationException.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_achievement_level_outside_its_sprites_is_out_of_range(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _catalogue.GetAchievementIcon(Achievement.Missions, index));

    [Fact]
    public void Enumeration_tables_fail_on_a_missing_entry()
    {
        _catalogue.Content = new AssetCatalogueContent();
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetMissionTypeIcon(MissionType.HUNT));
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetBuffTypeOnIcon(BuffType.Damage));
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetAchievementIcon(Achievement.Missions, 0));
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetEquipmentIcon("x", EquipmentType.Weapon));
    }

    [Fact]
    public void Equipment_icons_prefer_the_template_row_and_fall_back_to_the_row_of_the_kind()
    {
        var own = NewSprite("own");
        var weapons = NewSprite("weapons");
        var content = new AssetCatalogueContent();
        content.EquipmentAssetDatas.Add(new EquipmentAssetData("laser_2", own));
        // Default rows are keyed by the name of the equipment kind. This one stands before
        // "Weapon", so a fallback that took the first row would return the wrong sprite.
        content.EquipmentDefaultDatas.Add(new EquipmentAssetData("Special", NewSprite("specials")));
        content.EquipmentDefaultDatas.Add(new EquipmentAssetData("Weapon", weapons));
        _catalogue.Content = content;

        var template = new WeaponItemTemplate("laser_2", "Singleshot", "Projectile_Shot", 2, false, WeaponParameters.EmptyOffset, null);
        Assert.Same(own, _catalogue.GetEquipmentIcon(new WeaponItem(template)));
        // Differs from the first template only in its id, which has no row, so the look-up must
        // move on to the row for weapons.
        var other = new WeaponItemTemplate("gaussgun_2", "Singleshot", "Projectile_Shot", 2, false, WeaponParameters.EmptyOffset, null);
        Assert.Same(weapons, _catalogue.GetEquipmentIcon(new WeaponItem(other)));
        // Template ids match exactly.
        Assert.Same(weapons, _catalogue.GetEquipmentIcon("Laser_2", EquipmentType.Weapon));
    }
}
