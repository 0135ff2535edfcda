using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>When the game asks for a store rating.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class RatingConfigData
{
    // Named without underscore, as documents and the rating popup know them.
    [JsonProperty("badRating")]
    private int badRating;

    [JsonProperty("winsnumber")]
    private int winsNumber;

    private RatingConfigData()
    {
    }

    public RatingConfigData(int badRating, int winsNumber)
    {
        this.badRating = badRating;
        this.winsNumber = winsNumber;
    }

    /// <summary>A rating up to this value counts as bad and opens the feedback page.</summary>
    public int BadRating => badRating;

    public int WinsNumber => winsNumber;

    public static RatingConfigData GetDefault() => new(1, 3);
}
