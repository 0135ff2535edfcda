using Drom.Main;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>A catalogue row naming a projectile template; the <see cref="Projectile"/> on its prototype is the pool key.</summary>
public sealed class ProjectileTypeAssetData : IAssetDataRow
{
    public ProjectileTypeAssetData(string id, ObjectTemplate template)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public string Id { get; }

    public ObjectTemplate Template { get; }

    public Projectile? Projectile => Template.Get<Projectile>();
}

/// <summary>A catalogue row of one gun kind, matched against an item's <c>weaponTypeId</c>.</summary>
public sealed class WeaponTypeAssetData : IAssetDataRow
{
    public WeaponTypeAssetData(string id, ObjectTemplate weaponTemplate)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
        WeaponTemplate = weaponTemplate ?? throw new ArgumentNullException(nameof(weaponTemplate));
    }

    public string Id { get; }

    /// <summary>A template whose root carries a <see cref="Weapon"/> and its shooter.</summary>
    public ObjectTemplate WeaponTemplate { get; }
}
