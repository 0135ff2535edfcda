/*
 * Checks how game statistics become achievement progress on a games service. Make wires a
 * connection to an in-memory service and to subjects the tests push values into. A test
 * initializes the connection, signs in, changes a source and reads the steps or unlocks the
 * service recorded. Changes reach the service only between sign-in and sign-out.
 */
using Drom.Config;
using Drom.Social;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Shop;

/// <summary>The games-service connection against the in-memory desktop service.</summary>
public sealed class GamesServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Starts at 4, so the later assignments of 5 and 25 are real changes; a reactive property does
    /// not publish an equal value.
    /// </summary>
    private readonly ReactiveProperty<int> _missions = new(4);
    private readonly ReactiveProperty<int> _enemies = new(0);
    private readonly Subject<int> _ships = new();
    private readonly Subject<FactionType> _factions = new();
    private readonly Subject<Unit> _inventory = new();
    private readonly DesktopGamesService _service;
    private readonly GamesServiceConnection _connection;

    /// <summary>
    /// The field initializers run first, so the sources exist when Make reads them.
    /// </summary>
    public GamesServiceTests() => (_service, _connection) = Make(DesktopGamesServiceMode.Ok);

    /// <summary>
    /// Both connections of a test listen to the same sources but report to separate services.
    /// </summary>
    private (DesktopGamesService, GamesServiceConnection) Make(DesktopGamesServiceMode mode)
    {
        var service = new DesktopGamesService(mode);
        var none = Observable.Return(0);
        // Sources without a test use a constant 0. The counts 2 and 3 are read as weapons and
        // modules. The achievement levels need 10, 50 and 100, and the last function does the
        // reverse, giving 2 for a value of 57.
        var sources = new GamesServiceSources(_missions, _enemies, none, none, none, none, _inventory, () => 2, () => 3, _ships, _factions,
            f => 7, (a, levelIndex) => new[] { 10, 50, 100 }[levelIndex], (a, value) => value >= 100 ? 3 : value >= 50 ? 2 : value >= 10 ? 1 : 0);
        return (service, new GamesServiceConnection(service, () => sources));
    }

    public void Dispose() => _host.Dispose();

    private static string Id(Achievement a, int level) => ID.Achievements.GetServiceAchievementID(a, level);

    /// <summary>
    /// Percent is value times 100 over threshold, without a cap at 100. Halves go to the even
    /// neighbour: 1 of 8 is 12.5 and gives 12, 3 of 8 is 37.5 and gives 38.
    /// </summary>
    [Theory]
    [InlineData(10f, 25L, 250)]
    [InlineData(50f, 25L, 50)]
    [InlineData(100f, 25L, 25)]
    [InlineData(50f, 120L, 240)]
    [InlineData(8f, 1L, 12)]
    [InlineData(8f, 3L, 38)]
    public void Progress_is_the_rounded_uncapped_percentage(float threshold, long value, int percent) =>
        Assert.Equal(percent, GamesServiceConnection.GetAchievementPercentage(threshold, value));

    [Fact]
    public void Statistics_sent_while_signed_out_are_lost_and_the_next_change_sends_all_three_levels()
    {
        _host.RunUntilDone(_connection.Initialize());
        _missions.Value = 5;
        Assert.DoesNotContain(_service.Calls, c => c.StartsWith("SetStepsAtLeast", StringComparison.Ordinal));
        Assert.Equal(SignInResult.Success, _host.RunUntilDone(_connection.SignIn()));
        Assert.Contains("SetPopupGravity 48", _service.Calls);
        // The change to 5 is not sent afterwards; the service still has no steps.
        Assert.Empty(_service.Steps);
        _missions.Value = 25;
        // 25 missions against 10, 50 and 100 give 250, 50 and 25 percent.
        Assert.Equal(250, _service.Steps[Id(Achievement.Missions, 1)]);
        Assert.Equal(50, _service.Steps[Id(Achievement.Missions, 2)]);
        Assert.Equal(25, _service.Steps[Id(Achievement.Missions, 3)]);
        // The service keeps the larger step count.
        _missions.Value = 1;
        Assert.Equal(250, _service.Steps[Id(Achievement.Missions, 1)]);
    }

    /// <summary>
    /// Ship counts unlock a level instead of sending steps. A count of 57 reaches level 2 and
    /// unlocks that alone, without level 1 beside it.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(57, 2)]
    public void A_ship_count_unlocks_exactly_the_level_it_reaches(int ships, int level)
    {
        _host.RunUntilDone(_connection.Initialize());
        _host.RunUntilDone(_connection.SignIn());
        _ships.OnNext(ships);
        Assert.Equal(level == 0 ? [] : [Id(Achievement.ShipsOwned, level)], _service.Unlocked);
    }

    [Fact]
    public void Faction_points_send_the_level_of_the_three_factions_only()
    {
        _host.RunUntilDone(_connection.Initialize());
        _host.RunUntilDone(_connection.SignIn());
        // None has no achievement of its own, so it must send nothing.
        _factions.OnNext(FactionType.None);
        Assert.Empty(_service.Steps);
        _factions.OnNext(FactionType.Pirates);
        // The faction level is a constant 7, which is 70 percent of the first threshold of 10.
        Assert.Equal(70, _service.Steps[Id(Achievement.PirateLevel, 1)]);
        Assert.Contains("FactionLevel: Pirates -> 7", _host.LogMessages());
    }

    [Fact]
    public void The_inventory_count_sends_weapons_and_modules()
    {
        _host.RunUntilDone(_connection.Initialize());
        _host.RunUntilDone(_connection.SignIn());
        // The event carries no number. It makes the connection ask for the counts, and 2 and 3
        // against a threshold of 10 give 20 and 30.
        _inventory.OnNext(Unit.Default);
        Assert.Equal(20, _service.Steps[Id(Achievement.WeaponsOwned, 1)]);
        Assert.Equal(30, _service.Steps[Id(Achievement.ModulesOwned, 1)]);
    }

    [Fact]
    public void A_refused_sign_in_outside_the_menu_only_logs_and_signing_out_stops_the_progress()
    {
        var (_, failing) = Make(DesktopGamesServiceMode.Fail);
        _host.RunUntilDone(failing.Initialize());
        failing.OnServiceToggled(true);
        // Toggling returns no task to wait on, so the test watches the log for the failure.
        Assert.True(_host.RunUntilReal(() => _host.LogMessages(LogType.Error).Contains("Error on Games service initialization.")));
        Assert.False(failing.IsSignedIn);

        _host.RunUntilDone(_connection.Initialize());
        _host.RunUntilDone(_connection.SignIn());
        _connection.OnServiceToggled(false);
        // 30 missions would fill all three levels if the connection were still signed in.
        _missions.Value = 30;
        Assert.Empty(_service.Steps);
    }
}
