namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    private Task Mission1Stage1Async(CancellationToken ct) => Task.CompletedTask;
}
