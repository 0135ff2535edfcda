using Drom.Main;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>A weapon template of the catalogue, found by a slot's weapon type id ("Singleshot", "Multishot", ...).</summary>
public sealed class EnemyWeaponTypeAssetData : IAssetDataRow
{
    public EnemyWeaponTypeAssetData(string id, ObjectTemplate template)
    {
        Id = id;
        Template = template;
    }

    public string Id { get; }

    /// <summary>Its root carries the <see cref="EnemyWeapon"/> and its shooter.</summary>
    public ObjectTemplate Template { get; }

    public EnemyWeapon? EnemyWeapon => Template.Get<EnemyWeapon>();
}

/// <summary>A director template of the catalogue, found by a slot's shot-director id.</summary>
public sealed class EnemyWeaponDirectorTypeAssetData : IAssetDataRow
{
    public EnemyWeaponDirectorTypeAssetData(string id, ObjectTemplate template)
    {
        Id = id;
        Template = template;
    }

    public string Id { get; }

    public ObjectTemplate Template { get; }

    public EnemyWeaponDirector? EnemyWeaponDirector => Template.Get<EnemyWeaponDirector>();
}
