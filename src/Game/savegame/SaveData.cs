using Drom.Inventory;
using Drom.UI;
using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>
/// The whole saved profile: sixteen sections, the installation source and the backend's user id. Reading
/// starts from a complete new profile and replaces each section the file holds, so a missing section
/// arrives new; the file has no version field.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SaveData
{
    [JsonProperty("fleet")] private FleetSaveData _fleetSaveData = new();
    [JsonProperty("inventory")] private PlayerInventorySaveData _playerInventory = new();
    [JsonProperty("consumables")] private ConsumablesSaveData _consumablesSaveData = new();
    [JsonProperty("currency")] private CurrencySaveData _currencySaveData = new();
    [JsonProperty("settings")] private SettingsSaveData _settingsSaveData = new();
    [JsonProperty("galaxy")] private GalaxySaveData _galaxySaveData = new();
    [JsonProperty("missions")] private MissionsSaveData _missionsSaveData = new();
    [JsonProperty("time")] private TimeSaveData _timeSaveData = new();
    [JsonProperty("ads")] private AdsSaveData _adsSaveData = new();
    [JsonProperty("notes")] private NotificationsData _notificationsData = new();
    [JsonProperty("shop")] private ShopSaveData _shopSaveData = new();
    [JsonProperty("tutorial")] private TutorialSaveData _tutorialSaveData = new();
    [JsonProperty("premiumtime")] private PremiumTimeSaveData _premiumTimeSaveData = new();
    [JsonProperty("achievements")] private AchievementSaveData _achievementSaveData = new();
    [JsonProperty("factiontime")] private FactionTimeSaveData _factionTimeSaveData = new();
    [JsonProperty("rating")] private RatingSaveData _ratingSaveData = new();
    [JsonProperty("instllsource")] private string _installationSource = "Android";

    // Constructed as -1 (no id yet), so an id of 0 has to be written to survive a reload.
    [JsonProperty("userId", DefaultValueHandling = DefaultValueHandling.Include)] private int _userId = -1;

    public FleetSaveData FleetSaveData => _fleetSaveData;

    public PlayerInventorySaveData Inventory => _playerInventory;

    public ConsumablesSaveData ConsumablesSaveData => _consumablesSaveData;

    public CurrencySaveData CurrencySaveData => _currencySaveData;

    public SettingsSaveData SettingsSaveData => _settingsSaveData;

    public GalaxySaveData GalaxySaveData => _galaxySaveData;

    public MissionsSaveData MissionsSaveData => _missionsSaveData;

    public TimeSaveData TimeSaveData => _timeSaveData;

    /// <summary>The item list inside the player inventory.</summary>
    public List<Item> PlayerInventory => _playerInventory.Items;

    public AdsSaveData AdsSaveData => _adsSaveData;

    public NotificationsData NotificationsData => _notificationsData;

    public ShopSaveData ShopSaveData => _shopSaveData;

    public TutorialSaveData TutorialSaveData => _tutorialSaveData;

    public PremiumTimeSaveData PremiumTimeSaveData => _premiumTimeSaveData;

    public AchievementSaveData achievementSaveData => _achievementSaveData;

    public FactionTimeSaveData FactionTimeSaveData => _factionTimeSaveData;

    public RatingSaveData RatingSaveData => _ratingSaveData;

    public string InstallationSource { get => _installationSource; set => _installationSource = value; }

    /// <summary>The backend's user id; -1 until one has been obtained.</summary>
    public int UserId { get => _userId; set => _userId = value; }
}
