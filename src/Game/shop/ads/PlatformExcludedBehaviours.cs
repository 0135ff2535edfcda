using Zephrane.Engine;

namespace Drom.PlatformSpecific;

/// <summary>
/// An optional feature: <see cref="DoAction"/> runs <see cref="Action"/> while the feature is active and
/// <see cref="DefaultAction"/> otherwise. At start an inactive feature may hide its own object.
/// </summary>
public abstract class PlatformExcludedBehaviour<TR> : Behaviour
{
    private bool _disableIfNotActive;

    /// <summary>Scene value: hide the object at start when the feature is inactive then.</summary>
    public bool DisableIfNotActive { get => _disableIfNotActive; set => _disableIfNotActive = value; }

    public abstract bool IsActive { get; }

    public abstract Task<TR> Action(CancellationToken cancellationToken);

    public abstract Task<TR> DefaultAction();

    protected override void OnStart() => StartHandler();

    /// <summary>Subclasses with a set-up of their own call this at its end, so the test sees their state.</summary>
    protected virtual void StartHandler()
    {
        if (!IsActive && _disableIfNotActive) Owner.SetActive(false);
    }

    public virtual async Task<TR> DoAction(CancellationToken cancellationToken)
    {
        if (IsActive) return await Action(cancellationToken);
        return await DefaultAction();
    }
}

/// <summary>The twin of <see cref="PlatformExcludedBehaviour{TR}"/> that takes a parameter object.</summary>
public abstract class PlatformExcludedBehaviour<TR, T> : Behaviour
{
    private bool _disableIfNotActive;

    public bool DisableIfNotActive { get => _disableIfNotActive; set => _disableIfNotActive = value; }

    public abstract bool IsActive { get; }

    public virtual TR? DefaultReturnValue => default;

    public abstract Task<TR?> Action(T parameters);

    protected override void OnStart() => StartHandler();

    protected virtual void StartHandler()
    {
        if (!IsActive && _disableIfNotActive) Owner.SetActive(false);
    }

    public virtual Task<TR?> DoAction(T parameters) => IsActive ? Action(parameters) : Task.FromResult(DefaultReturnValue);
}

/// <summary>A feature absent from a web build; this build is never one, so the platform test passes.</summary>
public abstract class WebGLExcludedBehaviour<TR> : PlatformExcludedBehaviour<TR>
{
    public override bool IsActive => true;
}

public abstract class WebGLExcludedBehaviour<TR, T> : PlatformExcludedBehaviour<TR, T>
{
    public override bool IsActive => true;
}

/// <summary>One component the platform switch enables or disables.</summary>
public sealed record SwitchBehaviour(Behaviour Behaviour, bool ActiveInWebGL, bool ActiveOtherwise);

/// <summary>Sets each listed component's enabled flag for this platform before any of them starts.</summary>
public sealed class WebGLBahaviourSwitch : Behaviour
{
    public List<SwitchBehaviour> Behaviours { get; } = new();

    public static bool IsWebGL => false;

    protected override void OnCreate()
    {
        foreach (var entry in Behaviours)
            entry.Behaviour.Enabled = IsWebGL ? entry.ActiveInWebGL : entry.ActiveOtherwise;
    }
}

/// <summary>Marks an object a web build leaves out; nothing to do in this build.</summary>
public sealed class WebGLExcludedObject : Behaviour;

/// <summary>Marks an object that exists only in a web build: hidden here.</summary>
public sealed class NonWebGLExcludedObject : Behaviour
{
    protected override void OnStart() => Owner.SetActive(false);
}
