/*
 * Listens from start to destruction for the transition controller's refill event and reloads the
 * modules found at that moment, so modules added after the start are covered too.
 */
using Drom.Main;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>Refills every special-weapon module when the stage transition's refill offer was taken.</summary>
public sealed class SpecialsRefill : Behaviour
{
    private TransitionController? _transition;

    protected override void OnStart()
    {
        _transition = TransitionController.Instance;
        if (_transition is not null) _transition.OnSpecialsRefilled += Refill;
    }

    private void Refill()
    {
        foreach (var module in SceneManager.FindAll<ActionModule>()) module.FullyReloadUsesAndAmmunition();
    }

    protected override void OnDestroy()
    {
        // The controller may have been destroyed first.
        if (_transition is not null && _transition.IsAlive()) _transition.OnSpecialsRefilled -= Refill;
    }
}
