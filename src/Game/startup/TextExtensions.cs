using System.Globalization;
using System.Text;
using Drom.Config;
using Drom.Rewards;
using Zephrane.Engine;

namespace Drom.Util;

/// <summary>Number and reward texts shared by every screen, so amounts look the same everywhere.</summary>
public static class TextExtensions
{
    public static readonly IReadOnlyDictionary<RewardType, string> RewardColorDictionary = new Dictionary<RewardType, string>
    {
        [RewardType.Credits] = "#E9BFFF",
        [RewardType.Crystals] = "#82FDCF",
        [RewardType.FactionMilitary] = "#2CB6EF",
        [RewardType.FactionPirates] = "#FF6640",
        [RewardType.FactionScientists] = "#B7F770",
    };

    // Index 2 of the label's sprite sheet is not a reward icon.
    public static readonly IReadOnlyDictionary<RewardType, string> RewardSpriteDictionary = new Dictionary<RewardType, string>
    {
        [RewardType.Credits] = "<sprite=0>",
        [RewardType.Crystals] = "<sprite=1>",
        [RewardType.FactionMilitary] = "<sprite=3>",
        [RewardType.FactionPirates] = "<sprite=4>",
        [RewardType.FactionScientists] = "<sprite=5>",
    };

    /// <summary>Entry n - 1 is the suffix of a number shortened by n groups of three digits.</summary>
    public static readonly IReadOnlyList<string> Postfixes = BuildPostfixes();

    /// <summary>The full number with "." before every group of three digits, whatever the device's language.</summary>
    public static string FormatNumberStringHeader(int number)
    {
        var digits = Digits(number, out var negative);
        var sb = new StringBuilder(digits);
        for (var offset = 3; offset < digits.Length; offset += 3)
        {
            sb.Insert(digits.Length - offset, '.');
        }
        if (negative) sb.Insert(0, '-');
        return sb.ToString();
    }

    /// <summary>At most three leading digits (one decimal digit after one or two), a blank and a magnitude suffix; cut, never rounded.</summary>
    public static string FormatNumberString(int number)
    {
        var digits = Digits(number, out var negative);
        if (digits.Length <= 3) return negative ? "-" + digits : digits;
        var headLength = digits.Length;
        var cuts = 0;
        while (headLength > 3)
        {
            headLength -= 3;
            cuts++;
        }
        var head = digits[..headLength];
        if (headLength < 3) head += "." + digits[headLength];
        return (negative ? "-" : string.Empty) + head + " " + Postfixes[cuts - 1];
    }

    /// <summary>The amount in its type's colour, then the type's sprite tag; empty (with an error line) for a type without a colour.</summary>
    public static string GetRewardAmountString(string prefix, RewardArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!RewardColorDictionary.TryGetValue(args.Type, out var color))
        {
            Log.Error(string.Format("No key for RewardType {0} in RewardColorDictionary (TextExtensions)", args.Type));
            return string.Empty;
        }
        return "<color=" + color + ">" + prefix + FormatNumberStringHeader(args.Amount) + "</color>" + GetRewardIcon(args.Type);
    }

    /// <summary>The type's sprite tag; empty (with an error line) for a type without one.</summary>
    public static string GetRewardIcon(RewardType type)
    {
        if (RewardSpriteDictionary.TryGetValue(type, out var tag)) return tag;
        Log.Error(string.Format("No key for RewardType {0} in RewardSpriteDictionary (TextExtensions)", type));
        return string.Empty;
    }

    private static string Digits(int number, out bool negative)
    {
        negative = number < 0;
        // Through long, so int.MinValue has a magnitude.
        return Math.Abs((long)number).ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildPostfixes()
    {
        var list = new List<string> { "K", "M", "B", "T", "Q" };
        for (var i = 2; i <= 19; i++) list.Add("Q" + i.ToString(CultureInfo.InvariantCulture));
        return list.ToArray();
    }
}
