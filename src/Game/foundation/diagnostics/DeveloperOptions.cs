using Zephrane.Engine;

namespace Drom.Debugging;

/// <summary>Developer switches the executable sets from its flags before the first scene loads.</summary>
public static class DeveloperOptions
{
    /// <summary>Shows the frames-per-second overlay and the version label.</summary>
    public static bool ShowFps { get; set; }

    /// <summary>Raises one exception at this frame (0: never), to try the error overlay and exception reporting.</summary>
    public static int ThrowAfterFrames { get; set; }

    /// <summary>A developer mission played after start-up instead of the menu: "boss1", "boss2", "boss3" or "background", each with an optional ":BACKGROUND_ID".</summary>
    public static string? Mission { get; set; }

    /// <summary>Plays the HUNT, MEDIUM, MEDIUM mission of this seed on the current planet after start-up instead of the menu.</summary>
    public static int? MissionSeed { get; set; }

    /// <summary>The tutorial step to start at instead of the profile's (--tutorial-step); null leaves the profile's.</summary>
    public static Drom.Tutorial.TutorialStep? TutorialStep { get; set; }

    /// <summary>Places the developer cheat panel in the menu and the destroy-all button in missions.</summary>
    public static bool Cheats { get; set; }
}

/// <summary>Raises one uncaught exception once the app has run <see cref="Frames"/> frames.</summary>
public sealed class ThrowAfterFrames : Behaviour
{
    public int Frames { get; set; }

    public bool HasThrown { get; private set; }

    protected override void OnUpdate()
    {
        if (HasThrown || Frames <= 0 || GameTime.FrameCount < Frames) return;
        HasThrown = true;
        throw new InvalidOperationException("Forced exception after " + Frames + " frames (--throw-after).");
    }
}
