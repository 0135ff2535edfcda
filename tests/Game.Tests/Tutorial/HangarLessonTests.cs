using Drom.Scenes;
using Drom.Tutorial;
using Zephrane.Engine;
using Zephrane.Game.Tests.Galaxy.Map;

namespace Zephrane.Game.Tests.Tutorial;

public sealed class HangarLessonTests : IDisposable
{
    private readonly MenuMapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_hangar_lesson_cancelled_during_the_shortened_repair_puts_the_repair_duration_back()
    {
        var scene = SceneManager.GetSceneByName(MenuScene.Name)!;
        var overlay = TutorialOverlayBuilder.Create(scene);
        var manager = scene.CreateObject("Tutorial").AddComponent<TutorialManager>();
        // No save file here: the checkpoint is only written on the planet of index 1.
        _bed.Galaxy.SetCurrentPlanet(_bed.Galaxy.Planets.First(p => p.PlanetConfigData.Index != 1 && p.CanBeVisited));
        var ship = _bed.Profile.FleetViewModel.SelectedShip.CurrentValue;
        ship.SetCurrentHealth(ship.ShipParameterValues.MaxHealth / 2f);
        var duration = ship.ShipConfig.RepairDuration;
        Assert.NotEqual(TutorialManager.TutorialRepairDuration, duration);
        using var cancel = new CancellationTokenSource();

        var lesson = manager.HangarTutorialAsync(cancel.Token);
        // Tap through the two lines as they finish typing; a tap counts only while a line waits for it.
        for (var frame = 0; frame < 3000 && ship.ShipConfig.RepairDuration != TutorialManager.TutorialRepairDuration && !lesson.IsCompleted; frame++)
        {
            _bed.Host.RunFrame();
            if (overlay.DialogueTextAnimator!.AllShown) overlay.TapHandler!.OnPointerDown(null!);
        }
        Assert.False(lesson.IsCompleted, lesson.Exception?.ToString());
        Assert.Equal(TutorialManager.TutorialRepairDuration, ship.ShipConfig.RepairDuration);

        cancel.Cancel();
        // The cancelled click wait ends the lesson's WhenAll on a pool thread: a busy pool can take longer than any frame count.
        Assert.True(_bed.Host.RunUntilReal(() => lesson.IsCompleted), "the lesson did not end");

        Assert.True(lesson.IsCanceled, lesson.Status + " " + lesson.Exception);
        Assert.Equal(duration, ship.ShipConfig.RepairDuration);
    }
}
