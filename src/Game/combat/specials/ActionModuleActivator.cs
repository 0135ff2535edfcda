/*
 * Links a special's effect to the ActionModule on the same object. OnStart subscribes to the
 * module, Initialize copies its parameters, and each spent use arrives through OnActivate and ends
 * in the subclass's Activate. Subclasses that override OnStart or Initialize must call the base,
 * or they lose the subscription or the parameters.
 */
using Drom.Config;
using Zephrane.Engine;

namespace Drom.Weapons;

/// <summary>Carries out the effect of its sibling <see cref="ActionModule"/> on each activation.</summary>
public abstract class ActionModuleActivator : Behaviour
{
    private ActionModule? _actionModule;
    protected SpecialParameters? _specialParameters;
    private bool _subscribed;

    public ActionModule ActionModule
    {
        get => _actionModule ??= GetComponent<ActionModule>()!;
        set => _actionModule = value;
    }

    /// <summary>
    /// This and the values below read as zero or empty until Initialize has stored the parameters.
    /// </summary>
    public int NumberOfUses => _specialParameters?.NumberOfUses ?? 0;

    public float Damage => _specialParameters?.Damage ?? 0f;

    public float Duration => _specialParameters?.Duration ?? 0f;

    public string ProjectileId => _specialParameters?.ProjectileId ?? string.Empty;

    public float ProjectileSpeed => _specialParameters?.ProjectileSpeed ?? 0f;

    public int NumberOfShots => _specialParameters?.NumberOfShots ?? 0;

    public string SoundId => ActionModule.Type.GetSoundID();

    protected override void OnStart()
    {
        var module = ActionModule;
        if (module is null) return;
        // Covers both orders: a module initialised earlier is read at once, a later one through
        // OnInit. Subscribing in either case also picks up a repeated initialisation.
        if (module.IsInitialized) Initialize();
        module.OnInit += Initialize;
        module.OnActivate += OnModuleActivated;
        _subscribed = true;
    }

    public virtual void Initialize() => _specialParameters = ActionModule.SpecialParameters;

    protected override void OnDestroy()
    {
        // Nothing is detached unless OnStart subscribed and the module is still alive.
        if (!_subscribed || _actionModule is null || !_actionModule.IsAlive()) return;
        _actionModule.OnInit -= Initialize;
        _actionModule.OnActivate -= OnModuleActivated;
    }

    private void OnModuleActivated(int usesLeft) => Activate();

    public abstract void Activate();
}
