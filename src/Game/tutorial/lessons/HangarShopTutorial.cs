namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    private Task HangarTutorialAsync(CancellationToken ct) => Task.CompletedTask;

    private Task ShopTutorialAsync(CancellationToken ct) => Task.CompletedTask;
}
