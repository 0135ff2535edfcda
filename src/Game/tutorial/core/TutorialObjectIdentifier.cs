using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Tutorial;

/// <summary>Makes its object findable by the lessons under an <c>ID.Tutorial</c> key while it is enabled.</summary>
public sealed class TutorialObjectIdentifier : Behaviour
{
    private string _objectIdentifier = string.Empty;
    private string? _registeredAs;

    public string ObjectIdentifier
    {
        get => _objectIdentifier;
        set
        {
            _objectIdentifier = value ?? string.Empty;
            // Set or moved to another key while enabled: the registry follows.
            if (_registeredAs is not null) TutorialManager.UnregisterTutorialObject(_registeredAs, Owner);
            _registeredAs = null;
            Register();
        }
    }

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        if (_registeredAs is null) return;
        TutorialManager.UnregisterTutorialObject(_registeredAs, Owner);
        _registeredAs = null;
    }

    private void Register()
    {
        if (_objectIdentifier.Length == 0 || !IsActiveAndEnabled) return;
        TutorialManager.RegisterTutorialObject(_objectIdentifier, Owner);
        _registeredAs = _objectIdentifier;
    }
}

public static class TutorialObjectIdentifierExtensions
{
    /// <summary>Places a <see cref="TutorialObjectIdentifier"/> with the key on the node's object.</summary>
    public static UiNode TutorialId(this UiNode node, string objectIdentifier)
    {
        node.Object.GetOrAddComponent<TutorialObjectIdentifier>().ObjectIdentifier = objectIdentifier;
        return node;
    }

    /// <summary>Places a <see cref="TutorialObjectIdentifier"/> with the key on the object.</summary>
    public static SceneObject TutorialId(this SceneObject obj, string objectIdentifier)
    {
        obj.GetOrAddComponent<TutorialObjectIdentifier>().ObjectIdentifier = objectIdentifier;
        return obj;
    }
}
