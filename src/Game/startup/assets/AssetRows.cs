using Drom.Config;
using Zephrane.Engine;
using Zephrane.Engine.Assets;

namespace Drom.Main;

// Rows of the asset catalogue's content: plain authored data, no behaviour beyond the trimming hooks of the
// reference rows.

public sealed class Icon
{
    public string Id = string.Empty;
    public Sprite? Sprite;
}

public sealed class SpecialTypeIcon
{
    public ActionModuleType ActionModuleType;
    public Sprite? PreviewImage;
}

public sealed class WeaponTypeIcon
{
    public WeaponTypes WeaponType;
    public Sprite? Sprite;
    public Color Color;
    public Color AccentColor;
    public Color InfoColor;
}

public sealed class RewardTypeIcon
{
    public RewardType RewardType;
    public Sprite? Sprite;
}

public sealed class FactionTypeData
{
    public FactionType FactionType;

    /// <summary>Translation key of the name.</summary>
    public string FactionNameId = string.Empty;

    /// <summary>Translation key of the description.</summary>
    public string FactionDescriptionId = string.Empty;

    public Sprite? Icon;
    public Sprite? FactionStandingBackground;
    public Sprite? FactionStandingHeader;
    public Sprite? FactionMissionBackground;
    public Sprite? FactionMissionClass;
    public Color PrimaryColor;
    public Color SecondaryColor;
}

/// <summary>A sprite loaded on demand through the asset loader.</summary>
public sealed class SpriteData
{
    public string Id = string.Empty;
    public AssetReference SpriteReference;

    /// <summary>Authored ids pick up stray trailing blanks; trimmed so look-ups by exact id still match.</summary>
    public void OnBeforeSerialize() => Id = Id?.TrimEnd() ?? string.Empty;

    public void OnAfterDeserialize() { }
}

/// <summary>A scene-object template loaded or instantiated on demand through the asset loader.</summary>
public sealed class TemplateData
{
    public string Id = string.Empty;
    public AssetReference TemplateRef;

    public void OnBeforeSerialize() => Id = Id?.TrimEnd() ?? string.Empty;

    public void OnAfterDeserialize() { }
}

/// <summary>An authored asset-data row (weapon, enemy weapon, weapon director, projectile) found by its id.</summary>
public interface IAssetDataRow
{
    string Id { get; }
}

/// <summary>An authored special-weapon asset-data row found by its kind.</summary>
public interface ISpecialTypeAssetData
{
    ActionModuleType Type { get; }
}
