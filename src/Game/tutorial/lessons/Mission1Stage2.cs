namespace Drom.Tutorial;

public sealed partial class TutorialManager
{
    private Task Mission1Stage2Async(CancellationToken ct) => Task.CompletedTask;

    /// <summary>Shown once per profile when the ship is destroyed early in the tutorial; its caller never cancels it.</summary>
    public Task WarnOfShipDestruction(CancellationToken ct = default) => Task.CompletedTask;

    /// <summary>A short lesson nothing starts yet.</summary>
    public Task InGameInsuranceTutorial(CancellationToken ct) => Task.CompletedTask;
}
