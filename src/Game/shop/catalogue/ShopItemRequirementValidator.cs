/*
 * Decides from requirement texts whether a configuration is offered in a given view and whether it
 * may be bought. Validate splits a text into entries that must all hold; Evaluate matches each one
 * against a comparison form, StateValue fetches the player's number and Compare tests it against
 * the bound. ValidatePurchaseCondition also extracts a faction level for display and sorting. The
 * validator keeps no results, so each call reflects the player state of that moment.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Drom.Config;
using Drom.Main;
using Drom.SaveLoad;
using Zephrane.Engine;

namespace Drom.Shop;

/// <summary>The player state a shop requirement is tested against, read live on every evaluation.</summary>
public interface IShopRequirementState
{
    int TutorialStep { get; }

    int CurrentPlanetIndex { get; }

    int FactionLevel(FactionType faction);

    /// <summary>The highest ship tier of the fleet; 0 with no ship.</summary>
    int MaxShipTier { get; }

    int VipLevelIndex { get; }

    int BuffPacksBoughtForCredits(BuffType buff);

    int FactionPacksBoughtForCredits { get; }
}

public enum PurchaseConditionType
{
    None = 0,
    FactionLevelPirates = 1,
    FactionLevelMilitary = 2,
    FactionLevelScientists = 3,
}

/// <summary>May an offered entry be bought now, and which faction level it waits for.</summary>
public readonly record struct PurchaseCondition(bool CanPurchase, PurchaseConditionType Type, int Value)
{
    /// <summary>
    /// Value 0 sorts these entries ahead of the ones that wait for a faction level.
    /// </summary>
    public static readonly PurchaseCondition None = new(true, PurchaseConditionType.None, 0);
}

/// <summary>
/// Evaluates the ";"-separated shop and purchase requirements. A misspelt entry is logged and ignored, so it
/// never hides or locks an entry.
/// </summary>
public sealed partial class ShopItemRequirementValidator
{
    public const char RequirementSplit = ';';
    private static readonly char[] RequirementTrim = [' '];

    public enum View
    {
        None = 0,
        Daily = 1,
        NotDaily = 2,
    }

    /// <summary>
    /// Asked for each comparison rather than kept, so replacing the state object needs no new
    /// validator.
    /// </summary>
    private readonly Func<IShopRequirementState?> _state;

    public ShopItemRequirementValidator(Func<IShopRequirementState?> state) => _state = state;

    /// <summary>
    /// Needs one or two lower-case words, single spaces around the operator and a bound of digits
    /// only: "vip &gt;= 2" matches, "vip&gt;=2" and "vip &gt;= -1" do not.
    /// </summary>
    [GeneratedRegex(@"^([a-z]+(?: [a-z]+)?) (<=|>=|==|<|>) ([0-9]+)$", RegexOptions.CultureInvariant)]
    private static partial Regex ComparisonForm();

    [GeneratedRegex(@"^(military|pirates|scientists) level (?:<=|>=|==|<|>) ([0-9]+)$", RegexOptions.CultureInvariant)]
    private static partial Regex FactionLevelForm();

    /// <summary>
    /// Without shop data or any purchase option an item is not for sale, whatever its requirement
    /// says.
    /// </summary>
    public bool ValidateShopRequirement(IItemConfig config, View view)
    {
        var shop = config.ShopConfig;
        if (shop is null || shop.PurchaseOptions == PurchaseOptions.None) return false;
        return Validate(shop.ShopRequirement, view);
    }

    public bool ValidatePurchaseRequirement(IItemConfig config) => Validate(config.ShopConfig?.PurchaseRequirement, View.None);

    /// <summary>
    /// Only the first entry of the text counts here. With "military level &gt;= 3" and a military
    /// level of 2 the result is CanPurchase false, type FactionLevelMilitary and value 3.
    /// </summary>
    public PurchaseCondition ValidatePurchaseCondition(IItemConfig config)
    {
        var requirement = config.ShopConfig?.PurchaseRequirement;
        if (string.IsNullOrEmpty(requirement)) return PurchaseCondition.None;
        var first = requirement.Split(RequirementSplit)[0];
        var (type, value) = GetPurchaseCondition(first.Trim());
        return new PurchaseCondition(Validate(first, View.None), type, value);
    }

    public static (PurchaseConditionType Type, int Value) GetPurchaseCondition(string entry)
    {
        var match = FactionLevelForm().Match(entry);
        if (!match.Success || !int.TryParse(match.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            return (PurchaseConditionType.None, 0);
        // The pattern admits just three words, so the last arm can only mean scientists.
        return match.Groups[1].Value switch
        {
            "military" => (PurchaseConditionType.FactionLevelMilitary, value),
            "pirates" => (PurchaseConditionType.FactionLevelPirates, value),
            _ => (PurchaseConditionType.FactionLevelScientists, value),
        };
    }

    /// <summary>
    /// A null or empty text passes for None and Daily but fails for NotDaily, which needs the
    /// marker entry. At planet index 3, "system &gt;= 2;hiddenForDaily" passes for None and
    /// NotDaily and fails for Daily.
    /// </summary>
    public bool Validate(string? requirement, View view)
    {
        var entries = (requirement ?? string.Empty).Split(RequirementSplit);
        foreach (var raw in entries)
        {
            var entry = raw.Trim(RequirementTrim).ToLowerInvariant();
            if (entry.Length == 0) continue;
            if (entry == "hidden") return false;
            if (entry == "hiddenfordaily")
            {
                if (view == View.Daily) return false;
                Log.Warning("ShopRequirement might not have been able to be parsed: " + entry);
                continue;
            }
            switch (Evaluate(entry))
            {
                case false: return false;
                case null: Log.Warning("ShopRequirement might not have been able to be parsed: " + entry); break;
            }
        }
        // NotDaily is an opt-in: passing all the comparisons is not enough, the marker must be
        // present too.
        if (view != View.NotDaily) return true;
        return entries.Any(e => e.Trim() == "hiddenForDaily");
    }

    /// <summary>The comparison's outcome; null for an entry of no known form (a bound too large for an int among them).</summary>
    private bool? Evaluate(string entry)
    {
        var match = ComparisonForm().Match(entry);
        if (!match.Success) return null;
        if (!int.TryParse(match.Groups[3].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var bound)) return null;
        int? value = StateValue(match.Groups[1].Value);
        // An unknown subject or absent player state gives null, which Validate logs and passes
        // over; only a comparison that was really made can refuse.
        return value is { } v ? Compare(v, match.Groups[2].Value, bound) : null;
    }

    private int? StateValue(string subject)
    {
        var state = _state();
        if (state is null) return null;
        // The comparison pattern allows one or two words, so words[1] exists below.
        var words = subject.Split(' ');
        if (words.Length == 1)
        {
            return subject switch
            {
                "tutorial" => state.TutorialStep,
                "system" => state.CurrentPlanetIndex,
                "maxshipvalue" => state.MaxShipTier,
                "vip" => state.VipLevelIndex,
                "buyamountfac" => state.FactionPacksBoughtForCredits,
                _ => null,
            };
        }
        // "is var" only names the result; a word that is no faction gives None and falls through
        // to the next test.
        if (words[1] == "level" && GetFactionType(words[0]) is var faction && faction != FactionType.None) return state.FactionLevel(faction);
        // The "or" parts form a single pattern for words[0], so "amount" is required for all four
        // words.
        if (words[1] == "amount" && words[0] is "health" or "shield" or "damage" or "atkspeed") return state.BuffPacksBoughtForCredits(GetBuffType(words[0]));
        return null;
    }

    public static FactionType GetFactionType(string word) => word switch
    {
        "military" => FactionType.Military,
        "pirates" => FactionType.Pirates,
        "scientists" => FactionType.Scientists,
        _ => FactionType.None,
    };

    /// <summary>
    /// StateValue passes just the four named words, so the fallback is not reached from there.
    /// </summary>
    public static BuffType GetBuffType(string word) => word switch
    {
        "health" => BuffType.Health,
        "shield" => BuffType.Shield,
        "damage" => BuffType.Damage,
        "atkspeed" => BuffType.AtkSpeed,
        _ => BuffType.PowerUpDropChance,
    };

    /// <summary>
    /// The operators are those of the comparison pattern; another text would compare as false.
    /// </summary>
    public static bool Compare(int value, string op, int bound) => op switch
    {
        "<" => value < bound,
        "<=" => value <= bound,
        "==" => value == bound,
        ">=" => value >= bound,
        ">" => value > bound,
        _ => false,
    };
}
