using R3;

namespace Zephrane.Engine;

/// <summary>Makes the engine's providers R3's defaults, so operators without an explicit provider follow the loop.</summary>
public static class ReactiveSetup
{
    public static void Install(EngineFrameProvider frames, EngineTimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(time);
        ObservableSystem.DefaultFrameProvider = frames;
        ObservableSystem.DefaultTimeProvider = time;
    }
}
