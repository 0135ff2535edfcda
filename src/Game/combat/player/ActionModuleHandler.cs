using Drom.UI.HUD;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>The HUD's binding of each special-weapon module to the button of its slot.</summary>
public sealed class ActionModuleHandler : Behaviour
{
    private ActionModuleButton[] _actionModuleButtons = [];

    /// <summary>The overlay's special-weapon buttons, one per slot.</summary>
    public ActionModuleButton[] ActionModuleButtons
    {
        get => _actionModuleButtons;
        set => _actionModuleButtons = value ?? [];
    }

    /// <summary>Binds the module to the first button whose slot matches; false when no button has that slot.</summary>
    public bool ActivateActionModuleButton(int slot, ActionModule actionModule, Sprite? icon)
    {
        foreach (var button in _actionModuleButtons)
        {
            if (button is null || button.Slot != slot) continue;
            button.Initialize(actionModule, icon);
            return true;
        }
        return false;
    }
}
