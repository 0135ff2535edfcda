namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    private Task MissionTutorialAsync(CancellationToken ct) => Task.CompletedTask;

    private Task Mission2Async(CancellationToken ct) => Task.CompletedTask;

    private Task FactionTutorialAsync(CancellationToken ct) => Task.CompletedTask;

    private Task CompleteTutorial(CancellationToken ct)
    {
        RaiseTutorialCompleted();
        return Task.CompletedTask;
    }
}
