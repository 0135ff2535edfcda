/*
 * Checks the game clock: how it takes its time from the server, advances with the frames, applies
 * the developer offset and converts to local dates. Nearly all tests start from LoadedBed, since
 * the clock's values live in the save data, and then synchronise through InitializeAsync,
 * SyncAsync or Sync before running frames by hand. Until a synchronisation succeeds the clock
 * stands still at the saved value. The offset is kept in Preferences under TimeOffsetKey, apart
 * from the profile.
 */
using Drom.Backend;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Zephrane.Backend;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public class TimeManagerTests
{
    /// <summary>
    /// Assigns the save data directly instead of loading a profile. The given time is what the
    /// clock shows before its first synchronisation, and the caller has to dispose the bed.
    /// </summary>
    private static ServiceBed LoadedBed(double savedGlobalTime = 0)
    {
        var bed = new ServiceBed();
        bed.Saves.RawSaveData = new SaveData { TimeSaveData = { GlobalTime = savedGlobalTime } };
        return bed;
    }

    [Fact]
    public void SyncSetsTheServerTimeAndLogsTheSteps()
    {
        using var bed = LoadedBed(123);
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        bed.Await(bed.Clock.InitializeAsync());

        Assert.True(bed.Clock.IsFinished);
        // The lower bound is taken before the call and the upper one after it, with a second to
        // spare because frames may already have moved the clock on.
        Assert.InRange(bed.Clock.GlobalTime, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        var lines = bed.Lines();
        var start = lines.ToList().IndexOf("Starting TimeSync");
        Assert.True(start >= 0);
        // The saved time must be noted as the very next step after the start, before the server's
        // time replaces it; otherwise 123 would be lost.
        Assert.Equal("Setting lastGlobalTime to 123", lines[start + 1]);
        Assert.Contains(lines, l => l.StartsWith("Setting globalTime to ", StringComparison.Ordinal));
        var result = Assert.Single(lines, l => l.StartsWith("<color=#00ff00>TimeSync (Result)</color>: Time Synced\r\n                GlobalTime ", StringComparison.Ordinal));
        Assert.Contains("\r\n                Last Global Time 123\r\n", result);
        Assert.Equal(123, bed.Clock.LastGlobalTime);
    }

    [Fact]
    public void TheDeveloperOffsetIsAddedToTheServerTime()
    {
        using var bed = LoadedBed();
        // The server sends whole seconds and a half is exact in floating point, so a fraction of
        // 0.5 in the result can come from the offset alone.
        TimeManager.TimeOffset = 3600.5f;

        bed.Await(bed.Clock.Sync());
        // The clock moves on with each frame after the sync; the set value is in the log.
        var set = Assert.Single(bed.Lines(), l => l.StartsWith("Setting globalTime to ", StringComparison.Ordinal));
        var withOffset = double.Parse(set["Setting globalTime to ".Length..], System.Globalization.CultureInfo.GetCultureInfo("en-US"));
        var server = bed.Await(bed.Backend.GetTime()).response.timestamp;

        Assert.Equal(0.5, withOffset - Math.Floor(withOffset));
        // The server is asked again after the synchronisation, so its second answer can be
        // slightly later than the one used, but not earlier.
        Assert.InRange(withOffset - 3600.5, server - 2, server);
    }

    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    public void ANonFiniteDeveloperOffsetCountsAsAbsent(string storedValue)
    {
        using var bed = LoadedBed();
        var file = Path.Combine(Path.GetTempPath(), "zephrane-offset-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // JSON has no literal for these values, so they are stored as strings under a float
            // entry. The random file name keeps the rows from sharing a store.
            File.WriteAllText(file, "{ \"TIME_OFFSET\": { \"type\": \"float\", \"value\": " + storedValue + " } }");
            Preferences.Use(new PreferenceStore(file));
            var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

            bed.Await(bed.Clock.SyncAsync());

            Assert.Equal(0f, TimeManager.TimeOffset);
            Assert.InRange(bed.Clock.GlobalTime, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
            // The bad value must not vanish silently: the warning has to name the key and the
            // reason.
            Assert.Contains(bed.Lines(LogType.Warning), l => l.Contains("TIME_OFFSET", StringComparison.Ordinal) && l.Contains("non-finite", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>An offset beyond ten years is no test of a timer: it would write an absurd global time into the profile for good.</summary>
    [Theory]
    [InlineData(3.4e38f, false)]
    [InlineData(-3.4e38f, false)]
    [InlineData(3.2e8f, false)]
    [InlineData(-3.0e8f, true)]
    public void AnOffsetBeyondTenYearsIsIgnored(float stored, bool used)
    {
        using var bed = LoadedBed();
        // Ten years are about 3.15e8 seconds, so 3.2e8 lies just outside the limit and -3.0e8 just
        // inside. Writing the preference directly goes round the check in the TimeOffset setter,
        // so this tests the reading side.
        Preferences.SetFloat(TimeManager.TimeOffsetKey, stored);
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        bed.Await(bed.Clock.SyncAsync());

        var expected = used ? stored : 0f;
        Assert.Equal(expected, TimeManager.TimeOffset);
        // Taking the accepted offset off again must leave the present time, whichever way the row
        // goes.
        Assert.InRange(bed.Clock.GlobalTime - expected, before - 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Equal(!used, bed.Lines(LogType.Warning).Any(l => l.Contains("TIME_OFFSET", StringComparison.Ordinal)));

        // Nor can one be set or added.
        TimeManager.TimeOffset = 4e8f;
        // 7e8 is large enough for both starting points: 0 + 7e8 and -3.0e8 + 7e8 = 4e8 are both
        // past the limit. With 4e8 the second sum would be 1e8 and be accepted.
        bed.Clock.AddTimeOffset(7e8f);
        Assert.Equal(expected, TimeManager.TimeOffset);
    }

    [Fact]
    public void BeforeSynchronisingTheClockKeepsTheSavedValue()
    {
        using var bed = LoadedBed(500);
        bed.Host.RunFrames(10);

        Assert.Equal(500, bed.Clock.GlobalTime);
        // The observable value is not filled from the save; it stays 0 here although GlobalTime
        // already reads 500.
        Assert.Equal(0, bed.Clock.GlobalTimeRx.CurrentValue);
        Assert.False(bed.Clock.IsFinished);
        Assert.Same(bed.Saves, Assert.Single(bed.Clock.Dependencies));
        Assert.Equal("Synchronize time", bed.Clock.Message);
    }

    [Fact]
    public void AfterSynchronisingEachFrameAddsTheRealTimeThatPassedEvenWhenPaused()
    {
        using var bed = LoadedBed();
        bed.Await(bed.Clock.SyncAsync());
        // One ordinary frame settles the clock before its value is taken as the start; the time
        // scale is then set to 0, so the 0.25 seconds can come from real time alone.
        bed.Host.RunFrame();
        var start = bed.Clock.GlobalTime;
        GameTime.TimeScale = 0;

        bed.Host.RunFrame(0.25f);

        Assert.Equal(start + 0.25, bed.Clock.GlobalTime, 9);
        Assert.Equal(bed.Clock.GlobalTime, bed.Clock.GlobalTimeRx.CurrentValue);
        Assert.Equal(1, bed.Clock.Time); // nothing runs the game-time counter
    }

    [Theory]
    [InlineData(BackendFaultMode.Http500)]
    [InlineData(BackendFaultMode.NonJson200)]
    [InlineData(BackendFaultMode.Empty200)]
    public void AFailedOrUnreadableTimeIsARecoverableStartUpErrorAndARetrySucceeds(BackendFaultMode mode)
    {
        using var bed = LoadedBed(77);
        bed.Server.Faults.Set(mode, BackendServer.GameBackendPath);

        var error = Assert.Throws<RecoverableGameLoadException>(() => bed.Await(bed.Clock.InitializeAsync()));

        Assert.Equal("Could not synchronize time with server.", error.Message);
        // For a 500 the inner exception is left open; a reply that arrives but cannot be read must
        // carry a BackendReplyException.
        if (mode != BackendFaultMode.Http500) Assert.IsType<BackendReplyException>(error.InnerException);
        Assert.Contains("<color=#ff0000>TimeSync ERROR</color>", bed.Lines());
        Assert.False(bed.Clock.IsFinished);
        bed.Host.RunFrames(5);
        Assert.Equal(77, bed.Clock.GlobalTime); // not advancing from the saved time

        bed.Server.Faults.Clear();
        // A retry after the fault is gone must finish the start-up on the same clock object. The
        // bound below lies in late 2023, far above the saved 77, so passing it proves that server
        // time was taken.
        bed.Await(bed.Clock.RetryInitializeAsync());
        Assert.True(bed.Clock.IsFinished);
        Assert.True(bed.Clock.GlobalTime > 1_700_000_000);
    }

    [Fact]
    public void AFailedResynchronisationKeepsTheClockRunning()
    {
        using var bed = LoadedBed();
        bed.Await(bed.Clock.SyncAsync());
        bed.Server.Faults.Set(BackendFaultMode.Http500);

        // Sync reports the failure as false, whereas InitializeAsync throws for the same fault.
        Assert.False(bed.Await(bed.Clock.Sync()));

        Assert.True(bed.Clock.IsSynced);
        // The server is still failing, so an immediate success shows that a synchronised clock
        // does not ask it again.
        Assert.True(bed.Clock.RetryInitializeAsync().IsCompletedSuccessfully);
        var before = bed.Clock.GlobalTime;
        bed.Host.RunFrame(0.5f);
        Assert.True(bed.Clock.GlobalTime > before);
    }

    [Fact]
    public void LocalDatesFollowTheClocksZone()
    {
        using var bed = LoadedBed();
        bed.Clock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        // 14:00 local on 2026-05-10 is 12:00 UTC.
        bed.Clock.GlobalTime = new DateTimeOffset(2026, 5, 10, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

        Assert.Equal(new DateTime(2026, 5, 10, 14, 0, 0), bed.Clock.Now);
        Assert.Equal(new DateTime(2026, 5, 10), bed.Clock.Today);
        // GlobalToday is the local midnight in UTC seconds: 00:00 on 10 May at +2 is 22:00 UTC on
        // 9 May.
        Assert.Equal(new DateTimeOffset(2026, 5, 9, 22, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), bed.Clock.GlobalToday);
        Assert.Equal(new DateTime(2026, 5, 10), bed.Clock.ToDay(bed.Clock.GlobalTime));
    }

    /// <summary>
    /// Adding moves the clock at once, even unsynchronised (1000 + 60 = 1060), and stores the
    /// offset. Clearing takes the same 60 off again and stores 0, so the key remains.
    /// </summary>
    [Fact]
    public void TheOffsetCanBeAddedAndClearedAgain()
    {
        using var bed = LoadedBed(1000);

        bed.Clock.AddTimeOffset(60);
        Assert.Equal(1060, bed.Clock.GlobalTime);
        Assert.Equal(60f, Preferences.GetFloat(TimeManager.TimeOffsetKey));
        bed.Clock.ClearTimeOffset();

        Assert.Equal(1000, bed.Clock.GlobalTime);
        Assert.Equal(0f, TimeManager.TimeOffset);
        Assert.True(Preferences.HasKey(TimeManager.TimeOffsetKey));
    }

    [Fact]
    public void WithoutTheOffsetPreferenceTheOffsetIsZero()
    {
        using var bed = LoadedBed();
        Assert.False(Preferences.HasKey(TimeManager.TimeOffsetKey));
        Assert.Equal(0f, TimeManager.TimeOffset);
    }

    /// <summary>
    /// A day counts as 86400 seconds, so 1.5 days give 129600.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 43200)]
    [InlineData(1.5f, 129600)]
    [InlineData(1f, 86400)]
    public void DurationsFromDays(float days, int seconds)
    {
        Assert.Equal(seconds, TimeManager.DurationFromDays(days));
    }

    /// <summary>
    /// With no save data assigned, reading the time throws instead of returning 0, so a caller that
    /// comes too early is noticed.
    /// </summary>
    [Fact]
    public void ClockValuesNeedALoadedProfile()
    {
        using var bed = new ServiceBed();
        Assert.Throws<InvalidOperationException>(() => bed.Clock.GlobalTime);
    }
}
