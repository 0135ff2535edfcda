/*
 * Registers the effects, projectiles and guns of the player's side in an AssetCatalogueContent.
 * AddTo walks the damage types and the two id lists; for a projectile it calls BuildProjectile,
 * which splits the id with Parse and derives look, colour, effects and sounds from the two parts.
 * Everything is tied together by text ids, so the names composed for the effects and those stored
 * in the projectile settings have to agree.
 */
using Drom.Config;
using Drom.Content;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// The player's side of the catalogue: a gun template per weapon type id of the item catalogue, a projectile
/// per projectile id (look by family, colour by damage type), muzzle, impact and explosion effects.
/// </summary>
public static class PlayerCombatContent
{
    /// <summary>Every gun kind the item catalogue names; each carries a single-shot shooter.</summary>
    public static readonly string[] WeaponTypeIds =
        ["blaster", "fragmenter", "gaussgun", "minigun", "piercer", "rocketlauncher", "stinger", "stormgun", "tacticalnuke", "thrower"];

    /// <summary>Every projectile id the item catalogue names: "Projectile_{Family}_{DamageType}", plus the starter's "blaster".</summary>
    public static readonly string[] ProjectileIds =
    [
        "Projectile_Blaster_Laser", "Projectile_Blaster_Nuclear", "Projectile_Blaster_Plasma", "Projectile_Blaster_Projectile",
        "Projectile_Fragmenter_Laser", "Projectile_Fragmenter_Nuclear", "Projectile_Fragmenter_Projectile",
        "Projectile_Gaussgun_Projectile", "Projectile_Minigun_Laser", "Projectile_Minigun_Projectile",
        "Projectile_Piercer_Nuclear", "Projectile_Piercer_Plasma", "Projectile_Piercer_Projectile",
        "Projectile_Rocketlauncher_Laser", "Projectile_Rocketlauncher_Nuclear", "Projectile_Rocketlauncher_Plasma", "Projectile_Rocketlauncher_Projectile",
        "Projectile_Stinger_Plasma", "Projectile_Stormgun_Laser", "Projectile_Stormgun_Plasma", "Projectile_Tacticalnuke_Nuclear",
        "Projectile_Thrower_Plasma", "blaster",
    ];

    /// <summary>
    /// Appends without looking for existing ids, so it is meant to run once per content object.
    /// </summary>
    public static void AddTo(AssetCatalogueContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var type in DamageTypes)
        {
            var color = ColorOf(type);
            // The type's name becomes part of the id, for example the muzzle prefix followed by
            // "Plasma". BuildProjectile composes the same text.
            content.PlayOnceParticleEffects.Add(CombatEffects.Muzzle(CombatEffects.MuzzlePrefix + type, color));
            content.PlayOnceParticleEffects.Add(CombatEffects.Impact(CombatEffects.ImpactPrefix + type, color));
        }
        content.PlayOnceParticleEffects.Add(CombatEffects.Explosion(CombatEffects.ExplosionSmall, new Color(1f, 0.55f, 0.2f), 0.7f));
        content.PlayOnceParticleEffects.Add(CombatEffects.Explosion(CombatEffects.ExplosionNuclear, ColorOf(WeaponTypes.Nuclear), 1.6f));
        content.PlayOnceParticleEffects.Add(CombatEffects.Explosion(CombatEffects.PlayerExplosion, new Color(1f, 0.5f, 0.15f), 2.2f));
        foreach (var id in ProjectileIds) content.ProjectileAssetDatas.Add(new ProjectileTypeAssetData(id, BuildProjectile(id)));
        foreach (var id in WeaponTypeIds) content.WeaponAssetDatas.Add(new WeaponTypeAssetData(id, BuildGun(id)));
    }

    /// <summary>
    /// Has to hold each type that a projectile id can name. Otherwise the projectile would refer to
    /// a muzzle and impact effect that AddTo did not register.
    /// </summary>
    private static readonly WeaponTypes[] DamageTypes = [WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Laser, WeaponTypes.Nuclear];

    /// <summary>The colour of a damage type's shots, matched to its icon colour.</summary>
    public static Color ColorOf(WeaponTypes type) => type switch
    {
        WeaponTypes.Plasma => Color.FromHex("#4AF2C8"),
        WeaponTypes.Laser => Color.FromHex("#FF4A6E"),
        WeaponTypes.Nuclear => Color.FromHex("#B46CFF"),
        _ => Color.FromHex("#FFC94A"),
    };

    /// <summary>Family and damage type of a projectile id; the starter's bare "blaster" is a projectile blaster.</summary>
    public static (string Family, WeaponTypes Type) Parse(string id)
    {
        // Needs exactly three pieces, the literal first one and an exact, case-sensitive type
        // name: "Projectile_Stormgun_Laser" gives ("stormgun", Laser). The family is lowered
        // because the switches in BuildProjectile compare lower-case text.
        var parts = id.Split('_');
        if (parts.Length == 3 && parts[0] == "Projectile" && Enum.TryParse<WeaponTypes>(parts[2], out var type))
            return (parts[1].ToLowerInvariant(), type);
        // An id that does not fit the pattern is not rejected. The whole text becomes the family
        // and the type is Projectile, so an unknown id ends up with the default Bolt look.
        return (id.ToLowerInvariant(), WeaponTypes.Projectile);
    }

    public static ObjectTemplate BuildProjectile(string id)
    {
        var (family, type) = Parse(id);
        // Gauss gun and piercer share the needle. The blaster has no case of its own and takes the
        // fallback.
        var look = family switch
        {
            "fragmenter" => ProjectileLook.Shard,
            "gaussgun" => ProjectileLook.Needle,
            "minigun" => ProjectileLook.Bullet,
            "piercer" => ProjectileLook.Needle,
            "rocketlauncher" => ProjectileLook.Rocket,
            "stinger" => ProjectileLook.Shot,
            "stormgun" => ProjectileLook.Orb,
            "tacticalnuke" => ProjectileLook.Nuke,
            "thrower" => ProjectileLook.Blob,
            _ => ProjectileLook.Bolt,
        };
        // Rockets and nukes explode whatever their damage type is; the other families show the
        // impact of their type.
        var impact = family switch
        {
            "tacticalnuke" => CombatEffects.ExplosionNuclear,
            "rocketlauncher" => CombatEffects.ExplosionSmall,
            _ => CombatEffects.ImpactPrefix + type,
        };
        // Sound ids use upper-case names, unlike the effect ids. The shot sound follows the family
        // and the impact sound the damage type, so a plasma rocket shows the small explosion but
        // refers to the sound ending in "PLASMA".
        var settings = new ProjectileSettings(
            FlashOnShootID: CombatEffects.MuzzlePrefix + type,
            FlashOnImpactID: impact,
            SoundOnShootID: CombatSounds.ShotPrefix + family.ToUpperInvariant(),
            SoundOnImpactID: CombatSounds.ImpactPrefix + type.ToString().ToUpperInvariant());
        return ProjectileTemplates.Build(id, look, ColorOf(type), family is "rocketlauncher" or "stinger", false, settings);
    }

    /// <summary>
    /// The gun holds logic components alone; no mesh is added to it here.
    /// </summary>
    public static ObjectTemplate BuildGun(string id) => new("Gun_" + id, root =>
    {
        root.Add<Weapon>();
        root.Add<WeaponShooterSingleProjectile>();
    });
}
