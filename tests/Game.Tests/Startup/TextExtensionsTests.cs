using Drom.Config;
using Drom.Rewards;
using Drom.Util;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Startup;

public class TextExtensionsTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(100000, "100.000")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(2147483647, "2.147.483.647")]
    [InlineData(-1234, "-1.234")]
    [InlineData(-100, "-100")]
    public void Header_numbers_group_by_three_with_dots(int number, string expected) =>
        Assert.Equal(expected, TextExtensions.FormatNumberStringHeader(number));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0 K")]
    [InlineData(1234, "1.2 K")]
    [InlineData(1999, "1.9 K")]
    [InlineData(12345, "12.3 K")]
    [InlineData(99999, "99.9 K")]
    [InlineData(100000, "100 K")]
    [InlineData(123456, "123 K")]
    [InlineData(999999, "999 K")]
    [InlineData(1000000, "1.0 M")]
    [InlineData(12345678, "12.3 M")]
    [InlineData(2147483647, "2.1 B")]
    public void Short_numbers_truncate_to_three_digits_and_a_suffix(int number, string expected) =>
        Assert.Equal(expected, TextExtensions.FormatNumberString(number));

    [Fact]
    public void The_suffixes_run_from_K_to_Q19()
    {
        Assert.Equal(23, TextExtensions.Postfixes.Count);
        Assert.Equal(new[] { "K", "M", "B", "T", "Q", "Q2", "Q3" }, TextExtensions.Postfixes.Take(7));
        Assert.Equal("Q19", TextExtensions.Postfixes[^1]);
    }

    [Theory]
    [InlineData(RewardType.Credits, 1500, "<color=#E9BFFF>1.500</color><sprite=0>")]
    [InlineData(RewardType.Crystals, 7, "<color=#82FDCF>7</color><sprite=1>")]
    [InlineData(RewardType.FactionMilitary, 1000000, "<color=#2CB6EF>1.000.000</color><sprite=3>")]
    [InlineData(RewardType.FactionPirates, 0, "<color=#FF6640>0</color><sprite=4>")]
    [InlineData(RewardType.FactionScientists, 12, "<color=#B7F770>12</color><sprite=5>")]
    public void Reward_amounts_are_coloured_and_followed_by_their_icon(RewardType type, int amount, string expected) =>
        Assert.Equal(expected, TextExtensions.GetRewardAmountString(string.Empty, new RewardArgs(type, amount)));

    [Fact]
    public void The_prefix_sits_inside_the_colour() =>
        Assert.Equal("<color=#E9BFFF>+10</color><sprite=0>", TextExtensions.GetRewardAmountString("+", new RewardArgs(RewardType.Credits, 10)));

    [Fact]
    public void A_type_without_colour_or_icon_gives_nothing_and_one_error_line()
    {
        using var host = new HeadlessHost();

        Assert.Equal(string.Empty, TextExtensions.GetRewardAmountString(string.Empty, new RewardArgs(RewardType.AmmoLaser, 5)));
        Assert.Equal(new[] { "No key for RewardType AmmoLaser in RewardColorDictionary (TextExtensions)" }, host.LogMessages(LogType.Error));

        host.ClearLog();
        Assert.Equal(string.Empty, TextExtensions.GetRewardIcon(RewardType.Premium));
        Assert.Equal(new[] { "No key for RewardType Premium in RewardSpriteDictionary (TextExtensions)" }, host.LogMessages(LogType.Error));
    }
}
