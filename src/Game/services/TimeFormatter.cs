using System.Globalization;

namespace Drom.Timing;

/// <summary>Duration texts and conversions between Unix seconds and dates in a local zone (the device's by default).</summary>
public sealed class TimeFormatter
{
    public const string Day = "day";
    public const string Hour = "hour";
    public const string Minute = "minute";
    public const string Second = "second";

    public static readonly DateTime StartOfEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public TimeFormatter(TimeZoneInfo? zone = null)
    {
        Zone = zone ?? TimeZoneInfo.Local;
    }

    /// <summary>The zone "local time" means for this formatter.</summary>
    public TimeZoneInfo Zone { get; }

    public static string FormatWithSeparatorHMS(TimeSpan span, char separator, int leadingZeroes) =>
        Join(separator, leadingZeroes, Math.Abs(span.Hours), Math.Abs(span.Minutes), Math.Abs(span.Seconds));

    public static string FormatWithSeparatorHoursMinutesSeconds(TimeSpan span, char separator, int leadingZeroes) =>
        FormatWithSeparatorHMS(span, separator, leadingZeroes);

    public static string FormatWithSeparatorDHMS(TimeSpan span, char separator, int leadingZeroes) =>
        Join(separator, leadingZeroes, Math.Abs(span.Days), Math.Abs(span.Hours), Math.Abs(span.Minutes), Math.Abs(span.Seconds));

    public static string FormatWithSeparatorDaysHoursMinutesSeconds(TimeSpan span, char separator, int leadingZeroes) =>
        FormatWithSeparatorDHMS(span, separator, leadingZeroes);

    public string FormatWithSeparatorDHM(TimeSpan span, char separator, int leadingZeroes) =>
        Join(separator, leadingZeroes, span.Days, Math.Abs(span.Hours), Math.Abs(span.Minutes));

    public string FormatWithSeparatorHoursMinutes(TimeSpan span, char separator, int leadingZeroes) =>
        Join(separator, leadingZeroes, Math.Abs(span.Hours), Math.Abs(span.Minutes));

    /// <summary>The largest non-zero unit, "{0:d} {1}"; the conversion turns the singular unit word into the shown text.</summary>
    public string FormatWithTimeUnitShort(TimeSpan span, Func<string, string> unitWord)
    {
        ArgumentNullException.ThrowIfNull(unitWord);
        var (value, unit) = span.Days != 0 ? (span.Days, Day)
            : span.Hours != 0 ? (span.Hours, Hour)
            : span.Minutes != 0 ? (span.Minutes, Minute)
            : (span.Seconds, Second);
        return string.Format("{0:d} {1}", value, unitWord(unit));
    }

    /// <summary>The largest non-zero unit and the next one, "{0:d} {1} {2:d} {3}"; only seconds when nothing larger.</summary>
    public string FormatWithTimeUnitLong(TimeSpan span, Func<string, string> unitWord)
    {
        ArgumentNullException.ThrowIfNull(unitWord);
        if (span.Days != 0) return Long(span.Days, Day, span.Hours, Hour);
        if (span.Hours != 0) return Long(span.Hours, Hour, span.Minutes, Minute);
        if (span.Minutes != 0) return Long(span.Minutes, Minute, span.Seconds, Second);
        return string.Format("{0:d} {1}", span.Seconds, unitWord(Second));

        string Long(int first, string firstUnit, int second, string secondUnit) =>
            string.Format("{0:d} {1} {2:d} {3}", first, unitWord(firstUnit), Math.Abs(second), unitWord(secondUnit));
    }

    /// <summary>Whole minutes rounded up, as days, hours and minutes with the given postfixes.</summary>
    public string FormatWithLocals(TimeSpan span, string daysPostfix, string hoursPostfix, string minutesPostfix)
    {
        var minutes = (int)(Math.Ceiling(span.TotalMinutes) + 0.1);
        if (minutes == 0) return "0" + minutesPostfix;
        var hours = (int)(MathF.Floor(minutes / 60f) + 0.1f);
        var minutePart = minutes % 60;
        if (hours == 0) return string.Format("{0}{1}", minutePart, minutesPostfix);
        var days = (int)(MathF.Floor(hours / 24f) + 0.1f);
        var hourPart = hours % 24;
        return days != 0
            ? string.Format("{0}{1} {2}{3} {4}{5}", days, daysPostfix, hourPart, hoursPostfix, minutePart, minutesPostfix)
            : string.Format("{0}{1} {2}{3}", hourPart, hoursPostfix, minutePart, minutesPostfix);
    }

    /// <summary>The Unix time stamp as a date and time in this formatter's zone.</summary>
    public DateTime FromUnixTime(double timeStamp) =>
        TimeZoneInfo.ConvertTimeFromUtc(StartOfEpoch.AddSeconds(timeStamp), Zone);

    /// <summary>Whole Unix seconds (rounded down) of a date; a date that is not UTC counts as this formatter's local time.</summary>
    public double ToUnixTime(DateTime date)
    {
        DateTime utc;
        if (date.Kind == DateTimeKind.Utc)
        {
            utc = date;
        }
        else
        {
            // The offset in force at that wall time; a time skipped by a clock change takes the standard offset.
            var local = DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
            utc = new DateTime(local.Ticks - Zone.GetUtcOffset(local).Ticks, DateTimeKind.Utc);
        }
        return Math.Floor((utc - StartOfEpoch).TotalSeconds);
    }

    private static string Join(char separator, int leadingZeroes, params int[] parts)
    {
        var format = "D" + leadingZeroes.ToString(CultureInfo.InvariantCulture);
        return string.Join(separator, parts.Select(part => part.ToString(format, CultureInfo.InvariantCulture)));
    }
}
