using Zephrane.Engine;

namespace Drom.Debugging;

/// <summary>Developer switches the executable sets from its flags before the first scene loads.</summary>
public static class DeveloperOptions
{
    /// <summary>Shows the frames-per-second overlay and the version label.</summary>
    public static bool ShowFps { get; set; }

    /// <summary>Raises one exception at this frame (0: never), to try the error overlay and exception reporting.</summary>
    public static int ThrowAfterFrames { get; set; }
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
