using Drom.UI.HUD;
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>The HUD's binding of each special-weapon module to the button of its slot.</summary>
public sealed class ActionModuleHandler : Behaviour
{
    private readonly List<(int Slot, ActionModule Module, Sprite? Icon)> _bound = new();

    public IReadOnlyList<(int Slot, ActionModule Module, Sprite? Icon)> Bound => _bound;

    /// <summary>The overlay's special-weapon buttons, one per slot.</summary>
    public ActionModuleButton[] ActionModuleButtons { get; set; } = [];

    /// <summary>Binds the module to the first button whose slot matches.</summary>
    public void ActivateActionModuleButton(int slot, ActionModule actionModule, Sprite? icon)
    {
        _bound.Add((slot, actionModule, icon));
        ActionModuleButtons.FirstOrDefault(b => b is not null && b.Slot == slot)?.Initialize(actionModule, icon);
    }
}
