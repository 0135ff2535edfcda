using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>The clock's section of the profile, saved with it.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TimeSaveData
{
    // Constructed as 1, so 0 has to be written to survive a reload.
    [JsonProperty("time", DefaultValueHandling = DefaultValueHandling.Include)] private double _time;
    [JsonProperty("lastTimeDelta")] private double _lastTimeDelta;
    [JsonProperty("globalTime")] private double _globalTime;
    [JsonProperty("runStartGlobalTime")] private double _runStartGlobalTime;

    public TimeSaveData()
    {
        _time = 1;
        _lastTimeDelta = 0;
        _globalTime = 0;
        _runStartGlobalTime = 0;
    }

    /// <summary>Game-time counter in seconds.</summary>
    public double Time { get => _time; set => _time = value; }

    public double LastTimeDelta { get => _lastTimeDelta; set => _lastTimeDelta = value; }

    /// <summary>Wall clock in Unix seconds; 0 until a new profile's first synchronisation.</summary>
    public double GlobalTime { get => _globalTime; set => _globalTime = value; }

    public double RunStartGlobalTime { get => _runStartGlobalTime; set => _runStartGlobalTime = value; }
}
