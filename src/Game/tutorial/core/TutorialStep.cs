namespace Drom.Tutorial;

/// <summary>Tutorial progress, stored as its number; other subsystems compare the current step with these numbers.</summary>
public enum TutorialStep
{
    None = 0,
    Start = 1000,
    Mission1Stage1 = 1100,
    Mission1Stage2 = 1200,
    TravelMission1Menu = 2000,
    TravelMission1 = 2100,
    MenuTutorialHangar = 3000,
    MenuTutorialShop = 3100,
    MenuTutorialMission = 3200,
    Mission2 = 4000,
    FactionTutorial = 5000,
    BaseCompleted = 6000,
    OnComplete = 2147483646,
    Completed = 2147483647,
}

public static class TutorialStepExtensions
{
    private static TutorialStep[]? _valueList;

    /// <summary>Every step in ascending numeric order.</summary>
    public static IReadOnlyList<TutorialStep> ValueList => _valueList ??= Enum.GetValues<TutorialStep>().OrderBy(s => (int)s).ToArray();

    /// <summary>The step after this one; <see cref="TutorialStep.Completed"/> stays; a number that is no step leads to <see cref="TutorialStep.None"/>.</summary>
    public static TutorialStep GetNext(this TutorialStep step)
    {
        var values = ValueList;
        var index = -1;
        for (var i = 0; i < values.Count; i++)
        {
            if (values[i] != step) continue;
            index = i;
            break;
        }
        return index == values.Count - 1 ? TutorialStep.Completed : values[index + 1];
    }

    /// <summary>A step by name or number, as the developer flag gives it.</summary>
    public static bool TryParse(string text, out TutorialStep step)
    {
        step = TutorialStep.None;
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            if (!Enum.IsDefined((TutorialStep)number)) return false;
            step = (TutorialStep)number;
            return true;
        }
        foreach (var value in ValueList)
        {
            if (!string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase)) continue;
            step = value;
            return true;
        }
        return false;
    }
}
