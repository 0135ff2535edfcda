/*
 * Subscribes or unsubscribes, by one flag, the overcharge, cargo and action-module events, so that
 * both directions stay in step.
 */
using Drom.Weapons;
using Zephrane.Engine;

namespace Drom.Player;

public sealed partial class Player
{
    private List<ActionModule> _actionModules = new();

    public IReadOnlyList<ActionModule> ActionModules => _actionModules;

    partial void BindModuleEvents(PlayerShipModel model, bool subscribe)
    {
        // Taken only when subscribing and before the loop below, which needs it; the unsubscribing
        // pass walks the list already held, skipping modules destroyed meanwhile.
        if (subscribe && _factory is not null) _actionModules = _factory.ActionModules;
        if (model.CollectableHandler is { } collectables)
        {
            if (subscribe) collectables.OnOverchargeChanged += OnOverchargeChanged;
            else collectables.OnOverchargeChanged -= OnOverchargeChanged;
        }
        if (model.CargoHandler is { } cargo)
        {
            if (subscribe) cargo.OnCargoChanged += OnCargoChanged;
            else cargo.OnCargoChanged -= OnCargoChanged;
        }
        foreach (var module in _actionModules)
        {
            if (!module.IsAlive()) continue;
            if (subscribe) module.OnActivate += OnModuleActivated;
            else module.OnActivate -= OnModuleActivated;
        }
    }
}
