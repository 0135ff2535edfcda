using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>The configuration tree: the version it was made for and its fourteen sections.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ConfigData
{
    [JsonProperty("gameVersion")]
    private GameVersion _gameVersion;

    [JsonProperty("ships")]
    private ShipsConfigData _shipsConfigData;

    [JsonProperty("groups")]
    private GroupsConfigData _groupsConfigData;

    [JsonProperty("items")]
    private ItemsConfigData _itemsConfigData;

    [JsonProperty("collectables")]
    private CollectablesConfigData _collectablesConfigData;

    [JsonProperty("missions")]
    private MissionsConfigData _missionsConfigData;

    [JsonProperty("galaxy")]
    private GalaxyConfigData _galaxyConfigData;

    [JsonProperty("currency")]
    private CurrencyConfigData _currencyConfigData;

    [JsonProperty("factions")]
    private FactionsConfigData _factionsConfigData;

    [JsonProperty("ads")]
    private AdConfigData _adConfigData;

    [JsonProperty("shop")]
    private ShopConfigData _shopConfigData;

    [JsonProperty("vip")]
    private VIPConfigData _vipConfigData;

    [JsonProperty("buff")]
    private BuffConfigData _buffConfigData;

    [JsonProperty("achievements")]
    private AchievementsConfigData _achievementsConfigData;

    [JsonProperty("ratings")]
    private RatingConfigData _ratingsConfigData;

    public ConfigData(
        GameVersion gameVersion,
        ShipsConfigData shipsConfigData,
        GroupsConfigData groupConfigData,
        ItemsConfigData itemsConfigData,
        CollectablesConfigData collectablesConfigData,
        MissionsConfigData missionsConfigData,
        GalaxyConfigData galaxyConfigData,
        CurrencyConfigData currencyConfigData,
        FactionsConfigData factionsConfigData,
        AdConfigData adConfigData,
        ShopConfigData shopConfigData,
        VIPConfigData vipConfigData,
        BuffConfigData buffConfigData,
        AchievementsConfigData achievementsConfigData,
        RatingConfigData ratingConfigData)
    {
        _gameVersion = gameVersion;
        _shipsConfigData = shipsConfigData;
        _groupsConfigData = groupConfigData;
        _itemsConfigData = itemsConfigData;
        _collectablesConfigData = collectablesConfigData;
        _missionsConfigData = missionsConfigData;
        _galaxyConfigData = galaxyConfigData;
        _currencyConfigData = currencyConfigData;
        _factionsConfigData = factionsConfigData;
        _adConfigData = adConfigData;
        _shopConfigData = shopConfigData;
        _vipConfigData = vipConfigData;
        _buffConfigData = buffConfigData;
        _achievementsConfigData = achievementsConfigData;
        _ratingsConfigData = ratingConfigData;
    }

    public GameVersion GameVersion => _gameVersion;

    public ShipsConfigData ShipsConfigData => _shipsConfigData;

    public GroupsConfigData GroupsConfigData => _groupsConfigData;

    public ItemsConfigData ItemsConfigData => _itemsConfigData;

    public CollectablesConfigData CollectablesConfigData => _collectablesConfigData;

    public MissionsConfigData MissionsConfigData => _missionsConfigData;

    public GalaxyConfigData GalaxyConfigData => _galaxyConfigData;

    public CurrencyConfigData CurrencyConfigData => _currencyConfigData;

    public FactionsConfigData FactionsConfigData
    {
        get => _factionsConfigData;
        set => _factionsConfigData = value;
    }

    public AdConfigData AdConfigData => _adConfigData;

    public ShopConfigData ShopConfigData => _shopConfigData;

    public VIPConfigData VIPConfigData => _vipConfigData;

    public BuffConfigData BuffConfigData => _buffConfigData;

    public AchievementsConfigData AchievementsConfigData => _achievementsConfigData;

    public RatingConfigData RatingConfigData => _ratingsConfigData;

    public void ChangeVersion(GameVersion version) => _gameVersion = version;

    /// <summary>The built-in configuration, built anew on every call.</summary>
    public static ConfigData GetDefault()
    {
        var version = GameVersion.FromApplication();
        return new ConfigData(
            version,
            ShipsConfigData.GetDefault(),
            GroupsConfigData.GetDefault(),
            ItemsConfigData.GetDefault(),
            CollectablesConfigData.GetDefault(),
            MissionsConfigData.GetDefault(),
            GalaxyConfigData.GetDefault(),
            CurrencyConfigData.GetDefault(),
            FactionsConfigData.GetDefault(),
            AdConfigData.GetDefault(),
            ShopConfigData.GetDefault(),
            VIPConfigData.GetDefault(),
            BuffConfigData.GetDefault(),
            AchievementsConfigData.GetDefault(),
            RatingConfigData.GetDefault());
    }
}
