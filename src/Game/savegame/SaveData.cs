using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>
/// The player's profile. Only the members the backend client and the clock read so far; the save-game
/// subsystem adds the rest of the profile here.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SaveData
{
    /// <summary>The backend's user id; -1 until one has been obtained.</summary>
    [JsonProperty("userId")]
    public int UserId { get; set; } = -1;

    [JsonProperty("time")]
    public TimeSaveData TimeSaveData { get; set; } = new();
}
