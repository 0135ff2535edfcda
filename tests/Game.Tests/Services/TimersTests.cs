/*
 * Checks a countdown that follows a game clock, and the formatter that turns spans and Unix times
 * into text. The countdown tests build a Bed, which puts a TimeManager and an EventTimer in a
 * headless scene and records published texts and end events. They call Init with an absolute
 * completion time, then advance the clock, because the timer publishes only when a new clock value
 * arrives. The formatter tests need no scene and compare results directly, with the time zone
 * passed in so that the machine's own zone plays no part.
 */
using Drom.SaveLoad;
using Drom.Services;
using Drom.Timing;
using R3;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Services;

public class EventTimerTests
{
    private sealed class Bed : IDisposable
    {
        public Bed()
        {
            try
            {
                DeploymentSettings.Current = DeploymentSettings.Parse("{}");
                Host = new HeadlessHost();
                Host.LoadScene("Timers", scene =>
                {
                    var services = scene.CreateObject("Services");
                    services.AddComponent<SaveLoadManager>().RawSaveData = new SaveData();
                    Clock = services.AddComponent<TimeManager>();
                    Timer = scene.CreateObject("Timer").AddComponent<EventTimer>();
                });
                // Both recorders are attached after the scene is loaded and before a test calls
                // Init, so Texts and Events hold what the test itself causes.
                Timer.TimeUntilFinishedString.Subscribe(text => Texts.Add(text));
                Timer.OnEventOver += () => Events++;
            }
            catch
            {
                // One failing set-up must not leave its engine current for every later test.
                Host?.Dispose();
                throw;
            }
        }

        public HeadlessHost Host { get; }
        public TimeManager Clock { get; private set; } = null!;
        public EventTimer Timer { get; private set; } = null!;
        public List<string> Texts { get; } = new();
        public int Events { get; private set; }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The remainder is rounded to whole seconds before it is split: 3725.5 becomes 3726, which is
    /// 1 h, 2 min and 6 s. The text has no day part, so 90000 s (25 h) reads 01:00:00 while the
    /// number stays 90000. With 0.3 s left both show zero, yet the event has not been raised, so
    /// the end is not judged by the rounded value.
    /// </summary>
    [Theory]
    [InlineData(3725.4, 3725, "01:02:05")]
    [InlineData(3725.5, 3726, "01:02:06")]
    [InlineData(90000, 90000, "01:00:00")]
    [InlineData(0.3, 0, "00:00:00")]
    public void PublishesRoundedSecondsAndTheirText(double remaining, int seconds, string text)
    {
        using var bed = new Bed();
        bed.Clock.AdvanceGlobalTime(1000);
        // The extra second is used up by the next advance, which leaves exactly the remainder
        // under test when the timer publishes.
        bed.Timer.Init(1000 + remaining + 1);
        bed.Clock.AdvanceGlobalTime(1);

        Assert.Equal(seconds, bed.Timer.TimeUntilFinished.CurrentValue);
        Assert.Equal(text, Assert.Single(bed.Texts));
        Assert.Equal(0, bed.Events);
    }

    [Fact]
    public void RaisesTheEventOnceOnTheFirstValuePastTheEnd()
    {
        using var bed = new Bed();
        bed.Timer.Init(10);
        bed.Clock.AdvanceGlobalTime(9.7);
        Assert.Equal(0, bed.Events);

        bed.Clock.AdvanceGlobalTime(0.3); // exactly at the end: not past it
        Assert.Equal(0, bed.Events);
        bed.Clock.AdvanceGlobalTime(0.2);
        Assert.Equal(1, bed.Events);
        Assert.Equal(0, bed.Timer.TimeUntilFinished.CurrentValue);
        Assert.Equal("00:00:00", bed.Timer.CurrentTimeUntilFinishedString);

        bed.Clock.AdvanceGlobalTime(5);
        Assert.Equal(1, bed.Events);
    }

    [Fact]
    public void ACompletionTimeInThePastWaitsForTheNextClockValue()
    {
        using var bed = new Bed();
        bed.Clock.AdvanceGlobalTime(100);
        bed.Timer.Init(50);
        Assert.Empty(bed.Texts);
        Assert.Null(bed.Timer.CurrentTimeUntilFinishedString);
        Assert.Equal(0, bed.Events);

        // The clock is now 50.01 s past the end, and the text still stops at zero instead of going
        // negative.
        bed.Clock.AdvanceGlobalTime(0.01);
        Assert.Equal(1, bed.Events);
        Assert.Equal("00:00:00", Assert.Single(bed.Texts));

        // A new Init restarts the countdown.
        bed.Timer.Init(200);
        // The clock stands at 101.01, so 98.99 s remain and round to 99.
        bed.Clock.AdvanceGlobalTime(1);
        Assert.Equal(99, bed.Timer.TimeUntilFinished.CurrentValue);
    }

    [Fact]
    public void ANaNCompletionPublishesNothingAndNeverEnds()
    {
        using var bed = new Bed();
        // A remainder computed from NaN is NaN, which is neither a number of seconds nor past the
        // end.
        bed.Timer.Init(double.NaN);
        bed.Clock.AdvanceGlobalTime(1);
        Assert.Empty(bed.Texts);
        Assert.Equal(0, bed.Events);
    }

    [Fact]
    public void ADestroyedTimerRaisesNothing()
    {
        using var bed = new Bed();
        bed.Timer.Init(1);
        bed.Timer.DestroyImmediate();
        // The clock passes the completion time of 1, so a timer still listening would raise its
        // event here.
        bed.Clock.AdvanceGlobalTime(5);
        Assert.Equal(0, bed.Events);
    }
}

public class TimeFormatterTests
{
    private static readonly TimeSpan D1H2M3S4 = new(1, 2, 3, 4);
    private readonly TimeFormatter _formatter = new(TimeZoneInfo.Utc);

    [Theory]
    [InlineData(2, "01:02:03:04")]
    [InlineData(1, "1:2:3:4")]
    public void DaysHoursMinutesSeconds(int zeros, string text)
    {
        Assert.Equal(text, TimeFormatter.FormatWithSeparatorDHMS(D1H2M3S4, ':', zeros));
        Assert.Equal(text, TimeFormatter.FormatWithSeparatorDaysHoursMinutesSeconds(D1H2M3S4, ':', zeros));
    }

    [Fact]
    public void SeparatorFormats()
    {
        Assert.Equal("02:03:04", TimeFormatter.FormatWithSeparatorHMS(D1H2M3S4, ':', 2));
        // The hours format drops both the day and the sign, whereas the day format below keeps a
        // leading minus.
        Assert.Equal("02:03:04", TimeFormatter.FormatWithSeparatorHMS(-D1H2M3S4, ':', 2));
        Assert.Equal("-01.02.03", _formatter.FormatWithSeparatorDHM(-new TimeSpan(1, 2, 3, 0), '.', 2));
        Assert.Equal("2-3", _formatter.FormatWithSeparatorHoursMinutes(D1H2M3S4, '-', 1));
    }

    [Fact]
    public void UnitWordFormats()
    {
        var span = new TimeSpan(2, 5, 0);
        // The short form keeps only the largest unit and the long form adds the next one. Smaller
        // units are cut off, not rounded, so 190 s gives 3 minutes. The delegate receives the
        // singular unit word whatever the count.
        Assert.Equal("2 hour", _formatter.FormatWithTimeUnitShort(span, w => w));
        Assert.Equal("2 hour 5 minute", _formatter.FormatWithTimeUnitLong(span, w => w));
        Assert.Equal("7 second", _formatter.FormatWithTimeUnitLong(TimeSpan.FromSeconds(7), w => w));
        Assert.Equal("-1 DAY 2 HOUR", _formatter.FormatWithTimeUnitLong(-new TimeSpan(1, 2, 0, 0), w => w.ToUpperInvariant()));
        Assert.Equal("3 minute", _formatter.FormatWithTimeUnitShort(TimeSpan.FromSeconds(190), w => w));
    }

    /// <summary>
    /// Started minutes count in full: 61 s gives 2m, and 90061 s (1 d, 1 h, 1 min, 1 s) gives 2m
    /// after the hour. Leading units that are zero are left out, but minutes are written even when
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(61, "2m")]
    [InlineData(0, "0m")]
    [InlineData(90060, "1d 1h 1m")]
    [InlineData(90061, "1d 1h 2m")]
    [InlineData(3600, "1h 0m")]
    public void LocalPostfixFormat(int seconds, string text)
    {
        Assert.Equal(text, _formatter.FormatWithLocals(TimeSpan.FromSeconds(seconds), "d", "h", "m"));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1767225600.75)]
    [InlineData(-3600.5)]
    public void UnixTimeRoundTripsToWholeSeconds(double t)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+5:30", new TimeSpan(5, 30, 0), "x", "x");
        var formatter = new TimeFormatter(zone);
        // Fractions go down, not towards zero, so -3600.5 comes back as -3601.
        Assert.Equal(Math.Floor(t), formatter.ToUnixTime(formatter.FromUnixTime(t)));
        // A time counted straight from StartOfEpoch must give the same number, without a shift by
        // the zone's 19800 s.
        Assert.Equal(Math.Floor(t), formatter.ToUnixTime(TimeFormatter.StartOfEpoch.AddSeconds(t)));
    }
}
