using Drom.Tutorial;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Drom.Main;

/// <summary>
/// Passes the menu's entry hook once per menu scene, one frame after it starts, so that flows registered there
/// (the mission swap animation, a tutorial lesson) run before the menu is left to the player.
/// </summary>
public sealed class MenuEntryManager : Singleton<MenuEntryManager>
{
    public override bool IsDontDestroyOnLoad => false;

    public InterceptionPoint EntryInterceptionPoint { get; } = new();

    /// <summary>The running pass; complete once every interceptor released the menu.</summary>
    public Task? EntrySequence { get; private set; }

    protected override void OnStart()
    {
        EntrySequence = ExecuteEntrySequence(DestroyToken);
        EntrySequence.Forget();
    }

    public async Task ExecuteEntrySequence(CancellationToken ct)
    {
        await Frames.NextFrame(FramePoint.Update, ct);
        await EntryInterceptionPoint.WaitForInterceptorsAsync();
    }
}
