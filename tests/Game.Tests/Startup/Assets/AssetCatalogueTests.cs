/*
 * Exercises the look-ups of AssetManager, a scene component whose Content holds tables of icons,
 * colours and asset rows. Each test gets its own headless host and a "Setup" scene with one
 * catalogue; it then fills the tables by hand or swaps in the default content, and asks for
 * entries. Two miss rules are pinned down: icon and enumeration look-ups throw
 * InvalidOperationException, while asset data rows and template searches return null. The
 * remaining tests cover survival across scene loads, the clean-up before serialisation and the
 * pivot arithmetic.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Startup.Assets;

public sealed class AssetCatalogueTests : IDisposable
{
    private sealed class ProjectileRow : IAssetDataRow
    {
        public ProjectileRow(string id) => Id = id;
        public string Id { get; }
    }

    private sealed class SpecialRow : ISpecialTypeAssetData
    {
        public ActionModuleType Type { get; init; }
    }

    /// <summary>
    /// Stands for a component that carries its own key. FindTemplate gets a delegate that reads Id,
    /// so the component type needs no shared interface.
    /// </summary>
    private sealed class Effect : Component
    {
        public string Id = "";
    }

    private readonly HeadlessHost _host = new();
    private readonly AssetManager _catalogue;

    public AssetCatalogueTests()
    {
        // xUnit cannot dispose a test object whose constructor threw, so the set-up has to release
        // the host itself before it rethrows.
        try
        {
            // A readonly field cannot be assigned inside a lambda, so the scene callback hands the
            // component out through this local. LoadScene must have run the callback by the time
            // it returns, because the local is read straight after.
            AssetManager catalogue = null!;
            _host.LoadScene("Setup", scene => catalogue = scene.CreateObject("Assets").Add<AssetManager>());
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

    /// <summary>
    /// The name is what most tests compare, and it tells which row a look-up picked; a single pixel
    /// is enough for that.
    /// </summary>
    private static Sprite NewSprite(string name) => new(new PixelImage(1, 1, name), name);

    /// <summary>
    /// Gives every row a sprite named after its id. Repeated ids still get separate sprite objects,
    /// so a test can tell the first duplicate from the second by reference.
    /// </summary>
    private static List<Icon> Icons(params string[] ids) => ids.Select(id => new Icon { Id = id, Sprite = NewSprite(id) }).ToList();

    [Fact]
    public void The_catalogue_is_found_as_the_singleton_and_survives_scene_loads()
    {
        _host.RunFrame();
        Assert.Same(_catalogue, AssetManager.Instance);
        // The target scene has to be registered under its name before it can be loaded by that
        // name. Its set-up is empty, so a catalogue found afterwards can only be the one made in
        // "Setup".
        _host.Engine.SceneRegistry.Register("Menu", _ => { });
        _host.RunUntilComplete(SceneManager.LoadSceneAsync("Menu", SceneLoadMode.Single));
        // Proves that the scene which created the catalogue is really gone; without this the two
        // checks below would say nothing about survival.
        Assert.Null(SceneManager.GetSceneByName("Setup"));
        Assert.True(_catalogue.IsAlive());
        Assert.Same(_catalogue, AssetManager.Instance);
    }

    /// <summary>
    /// The class id only has to occur somewhere in the ship id. For "destroyer_3" the row "fighter"
    /// does not occur, so the search moves on to "destroyer". List order decides, not the length of
    /// the match, so reordering a table can change which badge a ship gets.
    /// </summary>
    [Theory]
    [InlineData(new[] { "fighter", "destroyer" }, "destroyer_3", "destroyer")]
    [InlineData(new[] { "fighter", "destroyer" }, "fighter_2", "fighter")]
    // Both ids occur in the ship id: the one listed first wins.
    [InlineData(new[] { "fighter", "fighter_heavy" }, "fighter_heavy_1", "fighter")]
    [InlineData(new[] { "fighter_heavy", "fighter" }, "fighter_heavy_1", "fighter_heavy")]
    public void Ship_class_icons_match_the_first_class_id_contained_in_the_ship_id(string[] classes, string shipId, string expected)
    {
        var content = _catalogue.Content;
        content.PlayerShipClassIconsSmall = Icons(classes);
        content.PlayerShipClassIconsGolden = Icons(classes);
        content.PlayerShipClassIconsBig = Icons(classes);
        content.PlayerShipClassIconsGroundLayer = Icons(classes);

        Assert.Equal(expected, _catalogue.GetShipClassIconSmall(shipId)!.Name);
        Assert.Equal(expected, _catalogue.GetShipClassIconGolden(shipId)!.Name);
        Assert.Equal(expected, _catalogue.GetShipClassIconBig(shipId)!.Name);
        Assert.Equal(expected, _catalogue.GetShipClassIconGroundLayer(shipId)!.Name);
    }

    [Fact]
    public void Ship_class_icons_match_case_sensitively_and_reject_a_null_id()
    {
        _catalogue.Content.PlayerShipClassIconsSmall = Icons("fighter");
        // "Fighter_2" would contain "fighter" if case were ignored, so the exception shows that
        // the comparison respects case.
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetShipClassIconSmall("Fighter_2"));
        Assert.Throws<ArgumentNullException>(() => _catalogue.GetShipClassIconSmall(null!));
    }

    [Theory]
    [InlineData("Damage", "damage")]
    [InlineData("damage", "DAMAGE")]
    [InlineData("FireRate", "fireRATE")]
    public void Attribute_icons_ignore_letter_case(string authored, string asked)
    {
        // The "range" row comes first so that a look-up which simply returned the first entry
        // would fail.
        _catalogue.Content.WeaponAttributeIcons = Icons("range", authored);
        Assert.Equal(authored, _catalogue.GetAttributeIcon(asked)!.Name);
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetAttributeIcon("speed"));
    }

    /// <summary>
    /// Theory data is static and exists without a test instance, so it carries table names;
    /// IdLookup later binds each name to a method of this instance's catalogue.
    /// </summary>
    public static TheoryData<string> IdLookups => new() { "weapon", "module", "special", "shop", "stats" };

    /// <summary>
    /// The last arm serves "stats" and any name not listed above it, so a table added to IdLookups
    /// needs an arm of its own or it will test the stats modules again.
    /// </summary>
    private Func<string, Sprite?> IdLookup(string table) => table switch
    {
        "weapon" => _catalogue.GetWeaponIcon,
        "module" => _catalogue.GetModuleIcon,
        "special" => _catalogue.GetSpecialIcon,
        "shop" => _catalogue.GetShopItemIcon,
        _ => _catalogue.GetStatsModuleIcon,
    };

    [Theory]
    [MemberData(nameof(IdLookups))]
    public void Icons_by_id_match_exactly_and_fail_on_a_case_variant_or_a_miss(string table)
    {
        var content = _catalogue.Content;
        // One list goes to all five tables, so a single body can check every look-up. The id
        // "laser_1" appears twice with different sprites, which makes the reference check below
        // prove that the first duplicate wins.
        content.WeaponIcons = content.ModuleIcons = content.SpecialIcons = content.ShopIcons = content.StatsModuleIcons =
            Icons("laser_1", "laser_1", "ModuleOneMod");
        var lookup = IdLookup(table);

        Assert.Same(content.WeaponIcons[0].Sprite, lookup("laser_1"));
        Assert.Equal("ModuleOneMod", lookup("ModuleOneMod")!.Name);
        Assert.Throws<InvalidOperationException>(() => lookup("Laser_1"));
        // The asked id is not trimmed: one trailing blank is already a miss.
        Assert.Throws<InvalidOperationException>(() => lookup("laser_1 "));
        Assert.Throws<InvalidOperationException>(() => lookup("missing"));
    }

    [Fact]
    public void Enumeration_look_ups_fail_on_a_missing_entry()
    {
        _catalogue.Content = DefaultAssetContent.Build();

        // The per-type tables hold only the first four damage types; no special kind is "None".
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetWeaponTypeColor(WeaponTypes.Raw));
        // The default content has no row for this reward, and the look-up throws instead of
        // handing back a null sprite.
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetRewardTypeIcon(RewardType.Premium));
        Assert.Throws<InvalidOperationException>(() => _catalogue.GetSpecialTypePreviewImage(ActionModuleType.None));
    }

    [Fact]
    public void Faction_and_weapon_type_rows_hand_out_their_own_values()
    {
        var header = NewSprite("header");
        _catalogue.Content.FactionTypeIcons.Add(new FactionTypeData { FactionType = FactionType.Pirates, FactionNameId = "other" });
        // Inserted ahead of the "other" row for the same faction, so the values below come back
        // only if the first matching row is used. Name and description are returned as the stored
        // ids, not as translated text.
        _catalogue.Content.FactionTypeIcons.Insert(0, new FactionTypeData
        {
            FactionType = FactionType.Pirates, FactionNameId = "faction_pirates_name", FactionDescriptionId = "faction_pirates_description",
            FactionStandingHeader = header, PrimaryColor = Color.Red, SecondaryColor = Color.Blue,
        });
        // Three different colours, so a getter that read the wrong one of them would be caught.
        _catalogue.Content.WeaponTypeIcons.Add(new WeaponTypeIcon { WeaponType = WeaponTypes.Laser, Color = Color.Red, AccentColor = Color.Green, InfoColor = Color.Blue });

        Assert.Equal("faction_pirates_name", _catalogue.GetFactionName(FactionType.Pirates));
        Assert.Equal("faction_pirates_description", _catalogue.GetFactionDescription(FactionType.Pirates));
        Assert.Same(header, _catalogue.GetFactionStandingHeader(FactionType.Pirates));
        Assert.Equal(Color.Red, _catalogue.GetFactionTypePrimaryColor(FactionType.Pirates));
        Assert.Equal(Color.Blue, _catalogue.GetFactionTypeSecondaryColor(FactionType.Pirates));
        Assert.Equal(Color.Red, _catalogue.GetWeaponTypeColor(WeaponTypes.Laser));
        Assert.Equal(Color.Green, _catalogue.GetWeaponTypeAccentColor(WeaponTypes.Laser));
        Assert.Equal(Color.Blue, _catalogue.GetWeaponTypeInfoColor(WeaponTypes.Laser));
    }

    [Fact]
    public void Asset_data_look_ups_give_nothing_on_a_miss()
    {
        var bolt = new ProjectileRow("bolt");
        _catalogue.Content.ProjectileAssetDatas.Add(bolt);
        _catalogue.Content.SpecialAssetData.Add(new SpecialRow { Type = ActionModuleType.Shield });

        Assert.True(_catalogue.HasProjectileAssetData("bolt"));
        Assert.Same(bolt, _catalogue.GetProjectileAssetData("bolt"));
        Assert.False(_catalogue.HasProjectileAssetData("Bolt"));
        Assert.Null(_catalogue.GetProjectileAssetData("missile"));
        // "bolt" was added to the projectile table alone. The three weapon look-ups must not see
        // it, which shows that they search tables of their own.
        Assert.Null(_catalogue.GetWeaponAssetData("bolt"));
        Assert.Null(_catalogue.GetEnemyWeaponAssetData("bolt"));
        Assert.Null(_catalogue.GetEnemyDirectorWeaponAssetData("bolt"));
        Assert.Equal(ActionModuleType.Shield, _catalogue.GetSpecialTypeAssetData(ActionModuleType.Shield)!.Type);
        Assert.Null(_catalogue.GetSpecialTypeAssetData(ActionModuleType.Mines));
    }

    [Fact]
    public void Template_lists_are_searched_by_the_key_of_the_root_component()
    {
        // Has no Effect at all and stands first in the list, so the search must step over a
        // template without the component before it reaches a match.
        var bare = new ObjectTemplate("Bare", _ => { });
        var cargo = new ObjectTemplate("Cargo", o => o.Add<Effect>(e => e.Id = "PlayOnce_CargoCollect"));
        var hit = new ObjectTemplate("Hit", o => o.Add<Effect>(e => e.Id = "PlayOnce_Hit"));
        var list = new List<ObjectTemplate> { bare, hit, cargo };

        var found = AssetManager.FindTemplate<Effect>(list, e => e.Id, "PlayOnce_CargoCollect");
        Assert.NotNull(found);
        // The search returns the component on the template's root, not the template, so the way
        // back to the template leads through Owner.Origin.
        Assert.Same(cargo, found.Owner.Origin);
        Assert.Null(AssetManager.FindTemplate<Effect>(list, e => e.Id, "playonce_cargocollect"));
    }

    [Fact]
    public void Before_serialisation_projectile_rows_sort_by_code_point_and_reference_ids_lose_trailing_blanks()
    {
        var content = _catalogue.Content;
        // Code point order puts capitals (A is 65, Z is 90) before the underscore (95) and that
        // before small letters (a is 97). A culture-aware sort would place "Alpha" beside "alpha"
        // and fail the check below.
        foreach (var id in new[] { "beta", "Zeta", "alpha", "Alpha", "_under" }) content.ProjectileAssetDatas.Add(new ProjectileRow(id));
        // Only the end is trimmed: " fighter_1 \t" loses its blank and tab but keeps the leading
        // blank. The two rows below show the same for spaces and for a line break.
        content.PlayerShipIconRefs.Add(new SpriteData { Id = " fighter_1 \t", SpriteReference = "icon" });
        content.EnemyShipMeshRefs.Add(new TemplateData { Id = "drone_2  ", TemplateRef = "mesh" });
        content.SpacePlanetBackgroundRefs.Add(new TemplateData { Id = "planet\n" });

        _catalogue.OnBeforeSerialize();

        Assert.Equal(new[] { "Alpha", "Zeta", "_under", "alpha", "beta" }, content.ProjectileAssetDatas.Select(r => r.Id));
        Assert.Equal(" fighter_1", content.PlayerShipIconRefs[0].Id);
        Assert.Equal("drone_2", content.EnemyShipMeshRefs[0].Id);
        Assert.Equal("planet", content.SpacePlanetBackgroundRefs[0].Id);

        // Reading back must leave the sorted order as it is.
        _catalogue.OnAfterDeserialize();
        Assert.Equal("Alpha", content.ProjectileAssetDatas[0].Id);
    }

    /// <summary>
    /// Each pivot part is divided by size times pixels per unit. In the second row 100 / (200 * 2)
    /// = 0.25 and 50 / (100 * 2) = 0.25; the third row covers both ends of the range, 0 and 1.
    /// These results are exact in binary, so they are compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1000f, 900f, 1f, 500f, 450f, 0.5f, 0.5f)]
    [InlineData(200f, 100f, 2f, 100f, 50f, 0.25f, 0.25f)]
    [InlineData(64f, 64f, 1f, 0f, 64f, 0f, 1f)]
    public void Pixel_pivots_become_normalised_rect_pivots(float w, float h, float ppu, float px, float py, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), ImageExtension.ImagePivotToRectTransformPivot(new Vector2(w, h), ppu, new Vector2(px, py)));
    }

    [Fact]
    public void The_default_content_holds_currencies_factions_damage_types_and_the_module_slot_icons()
    {
        _catalogue.Content = DefaultAssetContent.Build();

        Assert.Same(UiIcons.Sheet.Get(UiIcons.Credit), _catalogue.GetRewardTypeIcon(RewardType.Credits));
        Assert.Same(UiIcons.Sheet.Get(UiIcons.Crystal), _catalogue.GetRewardTypeIcon(RewardType.Crystals));
        // The reward shares the faction's sprite object, not a lookalike, so the two pictures
        // cannot drift apart.
        Assert.Same(_catalogue.GetFactionTypeIcon(FactionType.Scientists), _catalogue.GetRewardTypeIcon(RewardType.FactionScientists));

        var factions = new[] { FactionType.Military, FactionType.Pirates, FactionType.Scientists };
        // Three distinct values from three factions means that no two share a primary colour; the
        // damage types below are checked the same way.
        Assert.Equal(3, factions.Select(f => _catalogue.GetFactionTypePrimaryColor(f)).Distinct().Count());
        Assert.All(factions, f => Assert.NotEqual(_catalogue.GetFactionTypePrimaryColor(f), _catalogue.GetFactionTypeSecondaryColor(f)));
        Assert.Equal("#B7F770", _catalogue.GetFactionTypePrimaryColor(FactionType.Scientists).ToHex());

        var damage = new[] { WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Laser, WeaponTypes.Nuclear };
        Assert.Equal(4, damage.Select(t => _catalogue.GetWeaponTypeColor(t)).Distinct().Count());
        Assert.All(damage, t => Assert.NotNull(_catalogue.GetWeaponTypeIcon(t)));

        foreach (var key in new[] { "ModuleNoMods", "ModuleOneMod", "ModuleTwoMods" }) Assert.NotNull(_catalogue.GetStatsModuleIcon(key));
        // The glyphs are drawn: a visible centre on a transparent corner.
        var bullet = _catalogue.GetWeaponTypeIcon(WeaponTypes.Projectile)!.Image;
        Assert.True(bullet.GetPixel(32, 32).A > 0.9f);
        Assert.True(bullet.GetPixel(0, 0).A < 0.1f);
    }
}
