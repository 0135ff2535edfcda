using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>How often rewarded ads may be offered, per ad type id, and what they give.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AdConfigData
{
    public const string AdContinue = "Ad_Continue";
    public const string AdTransition = "Ad_Transition";
    public const string AdRewards = "Ad_Rewards";
    public const string AdBuffs = "Ad_Buffs";

    [JsonProperty("rew")]
    private float _rewardMultiplier;

    [JsonProperty("amm")]
    private int _ammunitionAmount;

    [JsonProperty("cd")]
    private double _timeUntilChargeIsRegained;

    [JsonProperty("ads")]
    private int _adsPerDay;

    [JsonProperty("day")]
    private Dictionary<string, int> _chargesPerDay = null!;

    [JsonProperty("ses")]
    private Dictionary<string, int> _chargesPerInstance = null!;

    [JsonProperty("cha")]
    private Dictionary<string, float> _chanceToShow = null!;

    private AdConfigData()
    {
    }

    public AdConfigData(
        double timeUntilChargeIsRegained,
        int adsPerDay,
        float rewardMultiplier,
        int ammunitionAmount,
        Dictionary<string, int> chargesPerDay,
        Dictionary<string, int> chargesPerInstance,
        Dictionary<string, float> chanceToShow)
    {
        _timeUntilChargeIsRegained = timeUntilChargeIsRegained;
        _adsPerDay = adsPerDay;
        _rewardMultiplier = rewardMultiplier;
        _ammunitionAmount = ammunitionAmount;
        _chargesPerDay = chargesPerDay;
        _chargesPerInstance = chargesPerInstance;
        _chanceToShow = chanceToShow;
    }

    public float RewardMultiplier => _rewardMultiplier;

    public int AmmunitionAmount => _ammunitionAmount;

    public double TimeUntilChargeIsRegained => _timeUntilChargeIsRegained;

    public int AdsPerDay => _adsPerDay;

    public Dictionary<string, int> ChargesPerDay => _chargesPerDay;

    public Dictionary<string, int> ChargesPerInstance => _chargesPerInstance;

    public Dictionary<string, float> ChanceToShow => _chanceToShow;

    public static AdConfigData GetDefault() => new(
        86400d,
        10,
        2f,
        5,
        new Dictionary<string, int> { [AdContinue] = 3, [AdTransition] = 1 },
        new Dictionary<string, int> { [AdContinue] = 1, [AdRewards] = 1, [AdTransition] = 1, [AdBuffs] = 1 },
        new Dictionary<string, float> { [AdTransition] = 0.33f });
}
