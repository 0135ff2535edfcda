using Newtonsoft.Json;

namespace Drom.UI;

/// <summary>The notification badges currently flagged and the levels and refresh time seen last.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class NotificationsData
{
    [JsonProperty("entries")] private List<NotificationData> _data = new();

    // The remembered values are constructed as -1 (not seen yet), so 0 has to be written to survive a reload.
    [JsonProperty("vip", DefaultValueHandling = DefaultValueHandling.Include)] private int _lastVIPLevel = -1;
    [JsonProperty("shopRefresh", DefaultValueHandling = DefaultValueHandling.Include)] private double _lastShopRefreshTimeStamp = -1;
    [JsonProperty("military", DefaultValueHandling = DefaultValueHandling.Include)] private int _lastMilitaryLevel = -1;
    [JsonProperty("science", DefaultValueHandling = DefaultValueHandling.Include)] private int _lastScienceLevel = -1;
    [JsonProperty("pirates", DefaultValueHandling = DefaultValueHandling.Include)] private int _lastPiratesLevel = -1;

    public List<NotificationData> Data { get => _data; set => _data = value; }

    public int LastVIPLevel { get => _lastVIPLevel; set => _lastVIPLevel = value; }

    public double LastShopRefreshTimeStamp { get => _lastShopRefreshTimeStamp; set => _lastShopRefreshTimeStamp = value; }

    public int LastMilitaryLevel { get => _lastMilitaryLevel; set => _lastMilitaryLevel = value; }

    public int LastScienceLevel { get => _lastScienceLevel; set => _lastScienceLevel = value; }

    public int LastPiratesLevel { get => _lastPiratesLevel; set => _lastPiratesLevel = value; }
}

/// <summary>One flagged notification, by its id number.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class NotificationData
{
    [JsonProperty("id")] private int _id;

    public NotificationData()
    {
    }

    public NotificationData(int id)
    {
        _id = id;
    }

    public int Id { get => _id; set => _id = value; }
}
