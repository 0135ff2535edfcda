namespace Zephrane.Engine;

/// <summary>The engine's graphics quality levels, by index into <see cref="Names"/>; one set per engine.</summary>
public sealed class QualityLevels
{
    private readonly string[] _names;
    private int _level;

    public QualityLevels(params string[] names)
    {
        if (names.Length == 0) throw new ArgumentException("At least one quality level is needed.", nameof(names));
        _names = names;
        _level = names.Length - 1;
    }

    public IReadOnlyList<string> Names => _names;

    public int Level => _level;

    /// <summary>Raised with the new level index whenever a level is selected, also the current one again.</summary>
    public event Action<int>? Changed;

    /// <summary>Selects a level, clamped into the list; the flag is kept for callers that distinguish cheap switches.</summary>
    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        _level = Math.Clamp(index, 0, _names.Length - 1);
        Changed?.Invoke(_level);
    }
}

/// <summary>Static access to the running engine's quality levels ("Low" and "High" by default).</summary>
public static class QualitySettings
{
    public static QualityLevels Levels => GameEngine.Current.Quality;

    public static IReadOnlyList<string> Names => Levels.Names;

    public static int GetQualityLevel() => Levels.Level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => Levels.SetLevel(index, applyExpensiveChanges);
}
