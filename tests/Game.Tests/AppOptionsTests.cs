/*
 * Keeps the two halves of the usage text in step: the flags in the synopsis and the flags that
 * head a description line are collected into sets that must be equal.
 */
using System.Text.RegularExpressions;
using Zephrane.App;

namespace Zephrane.Game.Tests;

public class AppOptionsTests
{
    private static readonly Regex Flag = new(@"--[a-z][a-z-]*", RegexOptions.Compiled);

    [Fact]
    public void The_usage_line_names_every_flag_the_help_describes_and_no_other()
    {
        var lines = AppOptions.Usage.Split('\n');
        // The synopsis: the "Usage:" line and its bracketed continuation lines.
        var synopsis = lines.TakeWhile(l => l.StartsWith("Usage:", StringComparison.Ordinal) || l.TrimStart().StartsWith('[')).ToList();
        var described = lines.Skip(synopsis.Count).Where(l => l.StartsWith("  --", StringComparison.Ordinal)).Select(l => Flag.Match(l).Value).ToHashSet();
        var named = synopsis.SelectMany(l => Flag.Matches(l).Select(m => m.Value)).ToHashSet();
        // Two empty sets would also be equal, so one known flag must have been found first.
        Assert.Contains("--input", described);
        Assert.Equal(described.Order(StringComparer.Ordinal), named.Order(StringComparer.Ordinal));
    }
}
