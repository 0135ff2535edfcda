namespace Zephrane.Engine.UI;

/// <summary>Toggles of which at most one is on: turning one on turns the others off; without switch-off a tap cannot turn the on one off.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
        toggle.Group = this;
    }

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var other in _toggles)
        {
            if (!ReferenceEquals(other, toggle) && !other.IsDestroyed) other.IsOn = false;
        }
    }
}
