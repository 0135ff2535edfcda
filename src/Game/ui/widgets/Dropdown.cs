using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>
/// A button that opens and closes a list of entry buttons, one per value of <see cref="Entries"/>, and reports the
/// picked value. The list's look follows the animator bool "IsShowing".
/// </summary>
public abstract class Dropdown<ENTRY_TYPE, T> : ButtonBehaviour where ENTRY_TYPE : DropdownElement<T>
{
    public static class AnimatorParameters
    {
        public const string IsShowing = "IsShowing";
    }

    private List<T> _entries = new();
    private readonly List<ENTRY_TYPE> _entryInstances = new();
    private bool _isShowing;
    private T? _currentSelection;

    /// <summary>Parent of the entry views.</summary>
    public SceneObject? Content { get; set; }

    public Animator? Animator { get; set; }

    public ObjectTemplate? EntryTemplate { get; set; }

    public IReadOnlyList<ENTRY_TYPE> EntryInstances => _entryInstances;

    public event Action<T>? OnSelectionChanged;

    public event Action<SceneObject>? OnShow;

    public event Action<SceneObject>? OnHide;

    public virtual List<T> Entries
    {
        get => _entries;
        set
        {
            _entries = value ?? new List<T>();
            UpdateEntryInstances();
        }
    }

    /// <summary>Every set raises <see cref="OnShow"/> or <see cref="OnHide"/>, also when nothing changes.</summary>
    public bool IsShowing
    {
        get => _isShowing;
        set
        {
            _isShowing = value;
            Animator?.SetBool(AnimatorParameters.IsShowing, value);
            if (value) OnShow?.Invoke(Owner);
            else OnHide?.Invoke(Owner);
        }
    }

    public void Show() => IsShowing = true;

    public void Hide() => IsShowing = false;

    /// <summary>Closes the list, stores the value, lets the subclass react, then reports it.</summary>
    public T? CurrentSelection
    {
        get => _currentSelection;
        set
        {
            IsShowing = false;
            _currentSelection = value;
            onSelectionChanged();
            OnSelectionChanged?.Invoke(_currentSelection!);
        }
    }

    protected override void OnStart()
    {
        UpdateEntryInstances();
        IsShowing = false;
        base.OnStart();
    }

    public override void OnClick() => IsShowing = !IsShowing;

#pragma warning disable IDE1006 // the name subclasses override
    protected abstract void onSelectionChanged();
#pragma warning restore IDE1006

    public void UpdateEntryInstances()
    {
        UpdateInstanceCount();
        UpdateInstanceParameters();
    }

    private void UpdateInstanceCount()
    {
        var entries = Entries;
        var wanted = entries.Count;
        while (_entryInstances.Count < wanted && EntryTemplate is not null)
        {
            var view = EntryTemplate.Instantiate(Content ?? Owner).GetComponent<ENTRY_TYPE>();
            if (view is null)
            {
                Log.Error("The dropdown entry template " + EntryTemplate.Name + " has no " + typeof(ENTRY_TYPE).Name + ".", this);
                return;
            }
            view.OnSelected += Instance_OnSelected;
            _entryInstances.Add(view);
        }
        // Surplus views go oldest first.
        while (_entryInstances.Count > wanted)
        {
            var view = _entryInstances[0];
            _entryInstances.RemoveAt(0);
            view.OnSelected -= Instance_OnSelected;
            if (view.Owner.IsAlive()) view.Owner.Destroy();
        }
    }

    private void UpdateInstanceParameters()
    {
        var entries = Entries;
        for (var i = 0; i < entries.Count && i < _entryInstances.Count; i++) _entryInstances[i].Init(entries[i]);
    }

    public void Instance_OnSelected(T value) => CurrentSelection = value;
}

/// <summary>One entry of a dropdown; a click reports the value it stands for.</summary>
public abstract class DropdownElement<T> : ButtonBehaviour
{
    public event Action<T>? OnSelected;

    public abstract T Parameters { get; set; }

    public virtual void Init(T value) => Parameters = value;

    public override void OnClick() => OnSelected?.Invoke(Parameters);
}

/// <summary>A dropdown of plain texts.</summary>
public class TextDropdown : Dropdown<TextDropdownElement, string>
{
    private readonly List<string> _collection = new();

    public Label? SelectionText { get; set; }

    /// <summary>The offered texts as placed in the scene; copied into the shown list when their count differs.</summary>
    public List<string> SceneEntries { get; set; } = new();

    public override List<string> Entries
    {
        get => _collection;
        set => base.Entries = value;
    }

    protected override void OnUpdate()
    {
        if (SceneEntries.Count == _collection.Count) return;
        _collection.Clear();
        _collection.AddRange(SceneEntries);
    }

    protected override void onSelectionChanged()
    {
        if (SelectionText is not null) SelectionText.Text = CurrentSelection ?? string.Empty;
    }
}

public class TextDropdownElement : DropdownElement<string>
{
    private string _parameter = string.Empty;

    public Label? Text { get; set; }

    public override string Parameters
    {
        get => _parameter;
        set
        {
            _parameter = value;
            if (Text is not null) Text.Text = value;
        }
    }
}
