using Drom.Util;
using Newtonsoft.Json;

namespace Vellmar.Structures;

/// <summary>
/// A value between a minimum and a maximum (configuration members "min" and "max"). Bounds are stored as
/// given; nothing checks their order. Drawing from an <see cref="IRandom"/> consumes exactly one
/// <see cref="IRandom.NextDouble"/>, except that a range whose bounds are equal draws nothing: saved
/// mission seeds depend on both rules.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public abstract class Range<T>
{
    [JsonProperty("min")]
    public T MinValue { get; set; } = default!;

    [JsonProperty("max")]
    public T MaxValue { get; set; } = default!;

    public override string ToString() => "[" + MinValue + ", " + MaxValue + "]";

    public abstract bool IsInRange(T value);

    public abstract T ClampToRange(T value);

    /// <summary>A value from the engine's global generator.</summary>
    public abstract T GetRandomValue();

    /// <summary>A value from a seeded source.</summary>
    public abstract T GetRandomValue(IRandom random);
}
