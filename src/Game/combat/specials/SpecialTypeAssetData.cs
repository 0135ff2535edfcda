/*
 * Ties one ActionModuleType to its template and sprite, fixed at construction; the constructor
 * accepts null for either of the two, so whoever reads them must cope with a missing one.
 */
using Drom.Config;
using Drom.Main;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>A special-weapon kind's module template and HUD button picture.</summary>
public sealed class SpecialTypeAssetData : ISpecialTypeAssetData
{
    private readonly ActionModuleType _type;
    private readonly ObjectTemplate? _actionModule;
    private readonly Sprite? _buttonSprite;

    public SpecialTypeAssetData(ActionModuleType type, ObjectTemplate? actionModule, Sprite? buttonSprite)
    {
        _type = type;
        _actionModule = actionModule;
        _buttonSprite = buttonSprite;
    }

    public ActionModuleType Type => _type;

    public ObjectTemplate? ActionModule => _actionModule;

    public Sprite? ButtonSprite => _buttonSprite;
}
