namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    private Task TravelMission1MenuAsync(CancellationToken ct) => Task.CompletedTask;

    private Task TravelMission1Async(CancellationToken ct) => Task.CompletedTask;
}
