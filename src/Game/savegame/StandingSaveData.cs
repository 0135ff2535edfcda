using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>When premium (ad-free) time ends, or that it never does.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PremiumTimeSaveData
{
    [JsonProperty("expiration")] private double expiration;
    [JsonProperty("isForever")] private bool isForever;

    public PremiumTimeSaveData()
    {
    }

    public PremiumTimeSaveData(double expiration, bool isForever)
    {
        this.expiration = expiration;
        this.isForever = isForever;
    }

    /// <summary>Unix seconds.</summary>
    public double Expiration { get => expiration; set => expiration = value; }

    public bool IsForever { get => isForever; set => isForever = value; }
}

/// <summary>When the timed faction-point bonus ends.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class FactionTimeSaveData
{
    [JsonProperty("expiration")] private double expiration;

    public FactionTimeSaveData()
    {
    }

    public FactionTimeSaveData(double expiration)
    {
        this.expiration = expiration;
    }

    /// <summary>Unix seconds.</summary>
    public double Expiration { get => expiration; set => expiration = value; }
}

/// <summary>Buffs have no profile section; the record exists for the view model's shape only.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BuffSaveData
{
}
