using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Vellmar.Structures;

/// <summary>
/// Base of every button script: the sibling button's click calls <see cref="OnClick"/>, and
/// <see cref="AdjustInteractable"/> applies <see cref="IsInteractable"/> to the button.
/// Subclasses that override the start or destruction hook call the base hook.
/// </summary>
public abstract class ButtonBehaviour : Behaviour
{
    private Button? _button;
    private bool _isInteractable = true;
    private Button? _boundButton;

    /// <summary>The sibling button, fetched again when the stored one is missing or destroyed.</summary>
    public Button? Button
    {
        get
        {
            if (!_button.IsAlive()) _button = GetComponent<Button>();
            return _button;
        }
        set => _button = value;
    }

    /// <summary>Stores the flag only; <see cref="AdjustInteractable"/> applies it.</summary>
    public virtual bool IsInteractable
    {
        get => _isInteractable;
        set => _isInteractable = value;
    }

    public void AdjustInteractable()
    {
        var button = Button;
        if (button is not null) button.Interactable = IsInteractable;
    }

    protected override void OnStart()
    {
        var button = Button;
        if (button is null)
        {
            Log.Warning("No button found on " + Name, this);
            return;
        }
        button.OnClick.AddListener(OnClick);
        _boundButton = button;
        AdjustInteractable();
    }

    protected override void OnDestroy()
    {
        if (_boundButton is null) return;
        _boundButton.OnClick.RemoveListener(OnClick);
        _boundButton = null;
    }

    public abstract void OnClick();
}
