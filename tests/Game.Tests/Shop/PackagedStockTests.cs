/*
 * Draws the periodic shop offers from the game's real configuration many times, for each planet at
 * several tutorial steps. A draw must not offer the starter ship or weapon, and the shop must log
 * no error. A fixed random seed makes the draws repeatable.
 */
using Drom.Config;
using Drom.Shop;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Shop;

public sealed class PackagedStockTests
{
    /// <summary>
    /// The compiler fills in path with this source file's location, so callers must pass nothing.
    /// Three steps up from tests/Game.Tests/Shop reach the root that holds src.
    /// </summary>
    private static string PackagedDocument([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", "..", "..", "src", "Game", "content", "config", "SettingsPak.json"));

    internal static ConfigData Packaged() => new Vellmar.Serialization.JsonSerializer().Deserialize<ConfigData>(File.ReadAllText(PackagedDocument()))!;

    [Fact]
    public void The_packaged_catalogue_fills_every_slot_of_every_layout_and_never_sells_the_starter_items()
    {
        var config = Packaged();
        using var bed = new ShopBed(config);
        var planets = config.GalaxyConfigData.PlanetConfigDataList.Count;
        var random = new Random(11);
        bed.Shop.RandomValue = () => (float)random.NextDouble();

        // 3999 and 4000 sit side by side to catch a change of behaviour between them.
        foreach (var step in new[] { 1000, 3999, 4000, int.MaxValue })
        {
            for (var planet = 0; planet < planets; planet++)
            {
                bed.Environment.TutorialStep = step;
                bed.Environment.CurrentPlanetIndex = planet;
                for (var draw = 0; draw < 20; draw++)
                {
                    bed.Shop.RefreshPeriodicShopItems(true);
                    var offered = bed.Shop.PeriodicShips.Select(s => s.ItemConfig.Id)
                        .Concat(bed.Shop.PeriodicWeapons.Select(w => w.ItemConfig.ItemId)).ToList();
                    Assert.DoesNotContain("default", offered);
                    Assert.DoesNotContain("blaster_starting", offered);
                }
                // Unfilled slots are detected only through logged errors. The log is read after 20
                // draws, and Distinct folds repeated messages.
                Assert.True(!bed.Bed.Log.Lines(LogType.Error).Any(), $"step {step}, planet {planet}: " + string.Join(" | ", bed.Bed.Log.Lines(LogType.Error).Distinct()));
            }
        }
    }
}
