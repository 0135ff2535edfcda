/*
 * Fills one new AssetCatalogueContent with icons, colours and popup templates when Build is
 * called. Build works from top to bottom and the order counts: damage types go in before
 * EquipmentIcons reads their colours, and the ??= lines come after the AddTo calls that may
 * already have set a template. The icons drawn here start as shape functions, which tell how far a
 * point lies from an outline; Glyph samples such a function per pixel and wraps the image as a
 * Sprite. EquipmentIcons draws its special icons through the same Glyph.
 */
using System.Numerics;
using Drom.Config;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Main;

/// <summary>
/// The game's own catalogue content, drawn in code: currency and faction icons from the inline icon strip,
/// faction and damage-type colours, damage-type glyphs and the module-slot icons the hangar asks for by name.
/// Subsystems add their rows to the built content before the catalogue is placed.
/// </summary>
public static class DefaultAssetContent
{
    private const int Size = 64;

    public static AssetCatalogueContent Build()
    {
        var content = new AssetCatalogueContent();
        var sheet = UiIcons.Sheet;
        content.AdAgreementPopup = Drom.Ads.AdPopupTemplates.AdAgreementPopup;
        content.CouponWindow = Drom.UI.CouponTemplates.CouponWindow;

        content.RewardTypeIcons.Add(new RewardTypeIcon { RewardType = RewardType.Credits, Sprite = sheet.Get(UiIcons.Credit) });
        content.RewardTypeIcons.Add(new RewardTypeIcon { RewardType = RewardType.Crystals, Sprite = sheet.Get(UiIcons.Crystal) });

        // The faction icons are the ones reward texts show inline, so a faction looks the same everywhere.
        AddFaction(content, FactionType.Military, "military", sheet.Get(UiIcons.Heart), RewardType.FactionMilitary, "#2CB6EF", "#175E86");
        AddFaction(content, FactionType.Pirates, "pirates", sheet.Get(UiIcons.Shield), RewardType.FactionPirates, "#FF6640", "#8C2B19");
        AddFaction(content, FactionType.Scientists, "scientists", sheet.Get(UiIcons.Bolt), RewardType.FactionScientists, "#B7F770", "#4D8A26");

        // The accent tints a weapon card's icon; weapon icons are tiles in their tier's colour, so it stays white and
        // the card shows the same tile as the trader and the loadout slot.
        AddWeaponType(content, WeaponTypes.Projectile, "#FFC94A", "#FFFFFF", "#E0A020", Bullet);
        AddWeaponType(content, WeaponTypes.Plasma, "#4AF2C8", "#FFFFFF", "#22B894", Orb);
        AddWeaponType(content, WeaponTypes.Laser, "#FF4A6E", "#FFFFFF", "#D62850", Beam);
        AddWeaponType(content, WeaponTypes.Nuclear, "#B46CFF", "#FFFFFF", "#8A3DDB", Trefoil);

        var slot = Color.FromHex("#9FC3E8");
        for (var mods = 0; mods <= 2; mods++)
        {
            var id = mods switch { 0 => "ModuleNoMods", 1 => "ModuleOneMod", _ => "ModuleTwoMods" };
            content.StatsModuleIcons.Add(new Icon { Id = id, Sprite = Glyph(id, slot, ModuleSlots(mods)) });
        }
        AddAttributeIcons(content);
        ProgressIcons.AddTo(content);
        ShipClassIcons.AddTo(content);
        ShopArt.AddTo(content);
        // Must follow the AddWeaponType calls, since it looks up the gem colour of weapon tiles in
        // WeaponTypeIcons and falls back to a pale grey for a type it can't find. It also skips
        // ids the content already holds, so earlier entries win.
        EquipmentIcons.AddTo(content);
        PlayerCombatContent.AddTo(content);
        Drom.Content.EnemyContent.AddTo(content, ShipsConfigData.GetDefault());
        Drom.Content.SpecialsContent.AddTo(content);
        FactionPanelArt.AddTo(content);
        ProfileFactionArt.AddTo(content);
        // From here ??= keeps a template that is already set, while the plain assignments to the
        // two save popups replace whatever is there.
        content.WormholePopup ??= Drom.Scenes.GalaxyPopupTemplates.WormholePopup;
        content.RerollMissionPopup ??= Drom.Scenes.GalaxyPopupTemplates.RerollMissionsPopup;
        BackgroundContent.AddTo(content);
        HudContent.AddTo(content);
        content.ExportSavePopup = Drom.UI.PopupTemplates.ExportSavePopup;
        content.ImportSavePopup = Drom.UI.PopupTemplates.ImportSavePopup;
        content.MissingResourcesPopup ??= Drom.UI.PopupTemplates.MissingResourcesPopup;
        content.MissingCrystalsPopup ??= Drom.UI.PopupTemplates.MissingCrystalsPopup;
        content.ScarceResourcesPopup ??= Drom.UI.PopupTemplates.ScarceResourcesPopup;
        content.CollectedPopup ??= Drom.UI.PopupTemplates.CollectedPopup;
        content.SellItemPopup ??= Drom.UI.PopupTemplates.SellItemPopup;
        content.StatsModuleTemplate ??= Drom.Scenes.HangarScreen.StatsModuleTemplate;
        content.EditShipShipModTemplate ??= Drom.Scenes.HangarCardTemplates.ShipMod;
        content.EditShipWeaponTemplate ??= Drom.Scenes.HangarCardTemplates.Weapon;
        content.EditShipWeaponModTemplate ??= Drom.Scenes.HangarCardTemplates.WeaponMod;
        content.EditShipSpecialWeaponTemplate ??= Drom.Scenes.HangarCardTemplates.SpecialWeapon;
        content.EditShipNoWeaponModSlotHeaderTemplate ??= Drom.Scenes.HangarCardTemplates.NoWeaponModSlotHeader;
        content.ItemDetailsPopup ??= Drom.Scenes.ItemDetailsTemplate.Popup;
        content.ShipDetailsPopup ??= Drom.UI.Info.ShipDetailsPopupTemplate.Template;
        content.RepairPopup ??= Drom.UI.PopupTemplates.RepairPopup;
        content.InsurancePopup ??= Drom.UI.PopupTemplates.InsurancePopup;
        content.AmmunitionPopup ??= Drom.UI.PopupTemplates.AmmunitionPopup;
        return content;
    }

    /// <summary>
    /// Stores the same sprite under the faction and under its reward type, so one change reaches
    /// both. The key only builds text ids: "pirates" gives faction_pirates_name and
    /// faction_pirates_description.
    /// </summary>
    private static void AddFaction(AssetCatalogueContent content, FactionType type, string key, Sprite? icon, RewardType reward, string primary, string secondary)
    {
        content.FactionTypeIcons.Add(new FactionTypeData
        {
            FactionType = type,
            FactionNameId = "faction_" + key + "_name",
            FactionDescriptionId = "faction_" + key + "_description",
            Icon = icon,
            PrimaryColor = Color.FromHex(primary),
            SecondaryColor = Color.FromHex(secondary),
        });
        content.RewardTypeIcons.Add(new RewardTypeIcon { RewardType = reward, Sprite = icon });
    }

    /// <summary>
    /// Call this once per damage type: EquipmentIcons turns the list into a dictionary keyed by
    /// type, and a repeated key throws. The main colour serves both the glyph here and the gems
    /// there.
    /// </summary>
    private static void AddWeaponType(AssetCatalogueContent content, WeaponTypes type, string color, string accent, string info, Func<Vector2, float> shape)
    {
        var main = Color.FromHex(color);
        content.WeaponTypeIcons.Add(new WeaponTypeIcon
        {
            WeaponType = type,
            Sprite = Glyph("weapon_" + type.ToString().ToLowerInvariant(), main, shape),
            Color = main,
            AccentColor = Color.FromHex(accent),
            InfoColor = Color.FromHex(info),
        });
    }

    /// <summary>The weapon trait icons of the cards, by the ids the cards ask for (compared ignoring case).</summary>
    private static void AddAttributeIcons(AssetCatalogueContent content)
    {
        // In these shapes Min joins parts, and Abs of a distance minus a width hollows one out:
        // IsHoming is a ring from radius 0.54 to 0.7 around a dot of 0.2.
        var color = Color.FromHex("#EAF6FF");
        (string Id, Func<Vector2, float> Shape)[] traits =
        [
            ("ExplosionRadius", Burst),
            ("IsHoming", p => MathF.Min(MathF.Abs(p.Length() - 0.62f) - 0.08f, p.Length() - 0.2f)),
            ("IsPiercing", p => MathF.Min(Capsule(p, new Vector2(-0.6f, -0.6f), new Vector2(0.55f, 0.55f), 0.1f),
                MathF.Min(Capsule(p, new Vector2(0.6f, 0.6f), new Vector2(0.1f, 0.55f), 0.1f), Capsule(p, new Vector2(0.6f, 0.6f), new Vector2(0.55f, 0.1f), 0.1f)))),
            ("IsAntiProjectile", Shield),
            ("IsSplitshot", p => MathF.Min(Capsule(p, new Vector2(0f, -0.7f), new Vector2(0f, 0f), 0.1f),
                MathF.Min(Capsule(p, new Vector2(0f, 0f), new Vector2(-0.5f, 0.65f), 0.1f), Capsule(p, new Vector2(0f, 0f), new Vector2(0.5f, 0.65f), 0.1f)))),
            ("IsMultishot", p => MathF.Min((p - new Vector2(-0.5f, 0f)).Length() - 0.2f,
                MathF.Min(p.Length() - 0.2f, (p - new Vector2(0.5f, 0f)).Length() - 0.2f))),
        ];
        foreach (var (id, shape) in traits) content.WeaponAttributeIcons.Add(new Icon { Id = id, Sprite = Glyph("attribute_" + id, color, shape) });
    }

    private static float Burst(Vector2 p)
    {
        // Eight rays: the outline swings between radius 0.64, at angle 0, and 0.2, at 22.5
        // degrees.
        var angle = MathF.Atan2(p.Y, p.X);
        var radius = 0.42f + 0.22f * MathF.Cos(angle * 8f);
        return p.Length() - radius;
    }

    private static float Shield(Vector2 p)
    {
        // A rounded top over a point at the bottom.
        var top = (p - new Vector2(0f, 0.1f)).Length() - 0.55f;
        var point = MathF.Max(MathF.Abs(p.X) * 0.9f + p.Y * 0.6f, -p.Y) - 0.5f;
        return MathF.Min(MathF.Max(top, -p.Y - 0.1f + 0.1f), point);
    }

    // Shapes are signed distances in cell space (-1..1, y up): negative inside.

    private static float Bullet(Vector2 p) => Capsule(p, new Vector2(0, -0.35f), new Vector2(0, 0.35f), 0.28f);

    /// <summary>
    /// A solid core of radius 0.3 inside a ring that spans 0.53 to 0.71.
    /// </summary>
    private static float Orb(Vector2 p) => MathF.Min(p.Length() - 0.3f, MathF.Abs(p.Length() - 0.62f) - 0.09f);

    private static float Beam(Vector2 p) => MathF.Min(Capsule(p, new Vector2(0, -0.78f), new Vector2(0, 0.78f), 0.14f),
        Capsule(p, new Vector2(-0.4f, -0.78f), new Vector2(0.4f, -0.78f), 0.1f));

    private static float Trefoil(Vector2 p)
    {
        var d = p.Length() - 0.16f;
        for (var i = 0; i < 3; i++)
        {
            // Places the three discs at 90, 210 and 330 degrees. They start 0.2 from the centre,
            // outside the 0.16 dot, so a thin gap keeps the parts apart.
            var a = MathF.PI / 2 + i * MathF.Tau / 3;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
            d = MathF.Min(d, (p - c).Length() - 0.3f);
        }
        return d;
    }

    private static Func<Vector2, float> ModuleSlots(int filled) => p =>
    {
        // A rounded frame with two slots, the first `filled` of them taken.
        var q = Vector2.Abs(p) - new Vector2(0.62f, 0.62f);
        // Distance to a square of half-width 0.62 rounded by 0.2, then hollowed: the frame's band
        // runs from 0.75 to 0.89 along each axis.
        var frame = MathF.Abs(Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 0.2f) - 0.07f;
        var d = frame;
        for (var i = 0; i < 2; i++)
        {
            var c = new Vector2(i == 0 ? -0.32f : 0.32f, 0);
            var dot = (p - c).Length() - 0.22f;
            // A taken slot is a solid disc and a free one a ring: with filled = 1 the left is
            // solid and the right hollow.
            d = MathF.Min(d, i < filled ? dot : MathF.Abs(dot) - 0.05f);
        }
        return d;
    };

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        // Projects p onto the segment and clamps to its ends, which rounds them off. The points a
        // and b must differ, or 0 / 0 makes the result NaN. For Bullet, p = (0.3, 0) gives t =
        // 0.5, so the distance is 0.3 - 0.28 = 0.02, just outside.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + ab * t)).Length() - r;
    }

    internal static Sprite Glyph(string name, Color color, Func<Vector2, float> shape)
    {
        var image = new PixelImage(Size, Size, name);
        // One pixel's width in shape units: the cell is 2 wide, so 2 / 64 = 0.03125.
        var edge = 2f / Size;
        image.Paint((u, v) =>
        {
            // Flips v, which grows downwards, so that shapes can be written with y up.
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            var d = shape(p);
            // Smooths the edge over one pixel: half covered at d = 0, full from half a pixel
            // inside, none from half a pixel outside.
            var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);
            // A soft glow around the shape reads better on the dark space backgrounds.
            var glow = MathF.Exp(-MathF.Max(d, 0f) * 9f) * 0.35f;
            // Taking the larger value, not the sum, keeps alpha within 1 inside the shape, while
            // the glow takes over beyond the edge, fading from 0.35 to about 0.14 at d = 0.1.
            var alpha = MathF.Max(coverage, glow);
            var shade = Color.Lerp(color * 0.8f, color, coverage);
            return new Color(shade.R, shade.G, shade.B, alpha);
        });
        return new Sprite(image, name);
    }
}
