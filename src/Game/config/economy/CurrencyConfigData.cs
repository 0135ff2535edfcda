using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>How enemies turn into score points and score points into credits.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CurrencyConfigData
{
    [JsonProperty("pps")]
    private float _pointsPerShipValue;

    [JsonProperty("cpp")]
    private float _creditsPerPointsValue;

    [JsonProperty("ctc")]
    private float _creditToCrystalValueRatio;

    private CurrencyConfigData()
    {
    }

    public CurrencyConfigData(float pointsPerShipValue, float creditsPerPointsValue, float creditToCrystalValueRatio)
    {
        _pointsPerShipValue = pointsPerShipValue;
        _creditsPerPointsValue = creditsPerPointsValue;
        _creditToCrystalValueRatio = creditToCrystalValueRatio;
    }

    public float PointsPerShipValue => _pointsPerShipValue;

    public float CreditsPerPointsValue => _creditsPerPointsValue;

    public float CreditToCrystalValueRatio => _creditToCrystalValueRatio;

    public static CurrencyConfigData GetDefault() => new(451f, 0.0025f, 0.1f);
}
