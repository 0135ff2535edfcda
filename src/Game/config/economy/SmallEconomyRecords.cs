using Newtonsoft.Json;

namespace Drom.Config
{
    /// <summary>A planet hidden on a platform and the planet used instead as the saved current planet.</summary>
    [JsonObject(MemberSerialization.OptIn)]
    public sealed class PlatformDependendentEquivalent
    {
        [JsonProperty("p1")]
        private string _planet1Id;

        [JsonProperty("p2")]
        private string _planet2Id;

        public PlatformDependendentEquivalent(string planet1Id, string planet2Id)
        {
            _planet1Id = planet1Id;
            _planet2Id = planet2Id;
        }

        public string Planet1Id => _planet1Id;

        public string Planet2Id => _planet2Id;
    }
}

/// <summary>A premium-time record of the configuration; the player's premium time lives in the save data.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PremiumTimeData
{
    [JsonProperty("expiration")]
    private double expiration;

    [JsonProperty("isForever")]
    private bool isForever;

    public PremiumTimeData()
    {
    }

    public PremiumTimeData(double expires, bool isForever)
    {
        expiration = expires;
        this.isForever = isForever;
    }

    public double Expiration
    {
        get => expiration;
        set => expiration = value;
    }

    public bool IsForever
    {
        get => isForever;
        set => isForever = value;
    }
}
