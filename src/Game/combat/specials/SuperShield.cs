/*
 * Switches the bubble object on when the connected ActionModule activates, then adds up frame time
 * until the module's duration has passed and switches it off. Initialize has to connect a module
 * first, as its event is what starts the timer.
 */
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>Shows the shield bubble for the shield special's duration on each activation; the invincibility is the activator's.</summary>
public sealed class SuperShield : Behaviour
{
    private SceneObject? _supershield;
    private float _timeToReach;
    private float _currentTime;
    private bool _isActivated;
    private ActionModule? _actionModule;

    public SceneObject? Bubble
    {
        get => _supershield;
        set
        {
            _supershield = value;
            _supershield?.SetActive(false);
        }
    }

    public bool IsActivated => _isActivated;

    protected override void OnCreate() => _supershield?.SetActive(false);

    public void Initialize(ActionModule actionModule)
    {
        _supershield?.SetActive(false);
        // Dropping the former module first keeps a single subscription, even when Initialize is
        // called again with the same module.
        if (_actionModule is not null && _actionModule.IsAlive()) _actionModule.OnActivate -= ActionModule_OnActivate;
        _actionModule = actionModule;
        _actionModule.OnActivate += ActionModule_OnActivate;
    }

    private void ActionModule_OnActivate(int usesLeft)
    {
        _timeToReach = _actionModule!.SpecialParameters.Duration;
        // Activating again restarts the count instead of adding to it: a 5 s shield renewed after
        // 3 s ends at 8 s.
        _currentTime = 0f;
        _supershield?.SetActive(true);
        _isActivated = true;
    }

    protected override void OnUpdate()
    {
        if (!_isActivated) return;
        _currentTime += GameTime.DeltaTime;
        // A duration of zero or less ends the shield on the next update and is tested first, so
        // the division never sees it.
        if (_timeToReach <= 0f || _currentTime / _timeToReach >= 1f)
        {
            _supershield?.SetActive(false);
            _isActivated = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_actionModule is not null && _actionModule.IsAlive()) _actionModule.OnActivate -= ActionModule_OnActivate;
    }
}
