using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Shop;
using Drom.Timing;
using Drom.UI;
using Drom.UI.Info;
using Drom.UI.Inventory;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes.Fixtures;

/// <summary>
/// Developer fixture "HangarFixture": the current ship panel with its slot dropdowns over a profile built here in
/// memory (never the player's: its buttons hand out free tokens and take health), and the ship details popup.
/// </summary>
internal static class HangarFixture
{
    public const string Name = "HangarFixture";

    private static readonly string[] ExtraShips = ["fighter_2", "phoenix_1", "destroyer_3"];

    public static void Build(Scene scene)
    {
        MenuScene.AddSpaceBackdrop(scene);
        scene.CreateObject("Assets").Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
        var clock = scene.CreateObject("Clock").AddComponent<FixtureClock>();
        var ui = UiNode.ScreenCanvas(scene, "HangarFixtureCanvas");
        var safe = ui.Add("Safe").SafeArea();
        var hook = ui.Add("PopupHook").Fill();
        scene.CreateObject("Manager").Add<MainMenuScreenManager>(m => m.PopupHook = hook.Object);
        // The ships load their pictures from the catalogue, which is found once the scene runs.
        scene.CreateObject("Start").Add<FixtureStart>(f => f.Run = async () =>
        {
            var profile = await BuildProfile(LoadConfig(), clock);
            var panel = safe.Add("Panel").Fill(14, 14, 14, 14).Panel();
            var display = CurrentShipDisplayTemplate.Build(panel, profile);
            var info = panel.Button("Details", UiText.Translate("hangar_ship_details"), null, fontSize: 17).At(UiAnchor.BottomRight, -16, 16, 180, 48).Pivot(1, 0);
            // A picture-less ship display that follows the viewed ship hands the button its ship.
            var shown = info.Object.AddComponent<ShipShopItemDisplay>();
            display.FleetViewModel?.ViewedShip.Subscribe(s => { if (s is not null) shown.Initialize(s.ShipConfig); });
            info.Object.Add<ShipInfoButton>(b =>
            {
                b.Button = info.Get<Button>();
                b.ShipDetailsPopup = ShipDetailsPopupTemplate.Template;
                b.ShipShopItemDisplay = shown;
            });
        });
    }

    private sealed class FixtureStart : Behaviour
    {
        public Func<Task>? Run { get; set; }

        protected override void OnStart() => Run?.Invoke().Forget();
    }

    /// <summary>The configuration shipped beside the binary (the built-in tree has no item catalogue).</summary>
    private static ConfigData LoadConfig()
    {
        var path = ConfigManager.PackagedPath(PackagedConfigDocument.Name);
        if (!File.Exists(path)) return ConfigData.GetDefault();
        return new Vellmar.Serialization.JsonSerializer().Deserialize<ConfigData>(File.ReadAllText(path)) ?? ConfigData.GetDefault();
    }

    private static async Task<FleetViewModel> BuildProfile(ConfigData config, FixtureClock clock)
    {
        var save = new SaveData();
        var links = new FixtureViewModels();
        var services = new ShipServices(config, clock, new LoadedShopService(() => config.ItemsConfigData), AssetManagerShipPictures.Shared, links, UiText.Translate);
        links.CurrencyViewModel = CurrencyViewModel.Create(save.CurrencySaveData);
        var inventory = InventoryViewModel.Create(save.Inventory, config.ItemsConfigData);
        links.Inventory = inventory;
        var vip = VIPViewModel.Create(links.CurrencyViewModel, config.VIPConfigData, links);
        var faction = FactionViewModel.Create(links.CurrencyViewModel, save.FactionTimeSaveData, config.FactionsConfigData, clock);
        var fleet = await FleetViewModel.CreateAsync(save, save.FleetSaveData, links.CurrencyViewModel, vip, faction, inventory, services);
        links.FleetViewModel = fleet;
        foreach (var id in ExtraShips)
        {
            if (PlayerShipConfigDataList.FindById(config.ShipsConfigData.PlayerShipConfigList, id) is not { } ship) continue;
            fleet.AddShip(await ShipViewModel.CreateAsync(save, ship, links.CurrencyViewModel, vip, faction, services));
        }
        var items = config.ItemsConfigData;
        foreach (var weapon in (items.WeaponItems?.WeaponItems ?? []).Take(6)) inventory.AddItem(new WeaponItem(weapon));
        foreach (var special in (items.SpecialItems?.SpecialItems ?? []).Take(3)) inventory.AddItem(new SpecialItem(special));
        foreach (var module in (items.ModuleItems?.ShipBonusModuleItems ?? []).Take(3)) inventory.AddItem(new ShipBonusModuleItem(module));
        foreach (var module in (items.ModuleItems?.WeaponBonusModuleItems ?? []).Take(3)) inventory.AddItem(new WeaponBonusModuleItem(module));
        links.MarkCreated();
        return fleet;
    }

    /// <summary>The fixture's own clock: real seconds since a fixed moment, published once per frame.</summary>
    private sealed class FixtureClock : Behaviour, IGameClock
    {
        private const double Start = 1_767_225_600;
        private readonly ReactiveProperty<double> _time = new(Start);

        public double GlobalTime => _time.Value;

        public ReadOnlyReactiveProperty<double> GlobalTimeRx => _time;

        public DateTime Now => Formatter.FromUnixTime(GlobalTime);

        public TimeFormatter Formatter { get; } = new(TimeZoneInfo.Utc);

        protected override void OnUpdate() => _time.Value += GameTime.UnscaledDeltaTime;

        protected override void OnDestroy() => _time.Dispose();
    }

    private sealed class FixtureViewModels : ISaveViewModels
    {
        private readonly ReactiveProperty<bool> _created = new(false);

        public ReadOnlyReactiveProperty<bool> IsViewModelCreated => _created;

        public FleetViewModel? FleetViewModel { get; set; }

        public CurrencyViewModel? CurrencyViewModel { get; set; }

        public InventoryViewModel? Inventory { get; set; }

        public void AddItemToInventory(Item item) => Inventory?.AddItem(item);

        public void MarkCreated() => _created.Value = true;
    }
}

/// <summary>The current ship panel's layout: texts and buttons on top, the slot dropdowns in a grid below.</summary>
internal static class CurrentShipDisplayTemplate
{
    private static readonly Sprite Blank = new(new PixelImage(1, 1, "Blank"), "Blank");

    public static readonly ObjectTemplate ConnectionBar = new("ShipSlotConnection", o => new UiNode(o).Size(6, 100).Image(Color.Red, 3, false));

    public static readonly ObjectTemplate SlotDisplay = new("ShipSlotDisplay", BuildSlot);

    public static readonly ObjectTemplate SlotEntry = new("ShipSlotDisplayElement", o =>
    {
        var theme = UiTheme.Default;
        var node = new UiNode(o).LayoutSize(150, 34).Panel(theme.ButtonBottom, 6);
        Image icon = null!;
        Label name = null!;
        node.Add("Icon", i => icon = i.At(UiAnchor.Left, 4, 0, 28, 28).Pivot(0, 0.5f).Sprite(Blank).Get<Image>());
        node.Add("Name", n => name = n.Fill(36, 0, 4, 0).Text("", 12, theme.Text, TextAlignment.Left, wrap: false).Get<Label>());
        o.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
        o.Add<ShipSlotDisplayElement>(e => { e.IconImage = icon; e.NameText = name; });
    });

    private static void BuildSlot(SceneObject o)
    {
        var theme = UiTheme.Default;
        var node = new UiNode(o).Size(150, 64).Panel(theme.Inset, 10, theme.Accent.WithAlpha(0.4f));
        Image icon = null!, weapon = null!, weaponModule = null!, shipModule = null!, special = null!;
        Label selection = null!;
        node.Add("Icon", i => icon = i.At(UiAnchor.Left, 6, 0, 50, 50).Pivot(0, 0.5f).Sprite(Blank).Get<Image>());
        Image Empty(string name, string glyph) => node.Add(name).At(UiAnchor.Left, 6, 0, 50, 50).Pivot(0, 0.5f).Circle(Color.Clear, 2, theme.TextDim.WithAlpha(0.6f))
            .Caption(glyph, 16, theme.TextDim).Get<Image>();
        weapon = Empty("EmptyWeapon", "W");
        weaponModule = Empty("EmptyWeaponModule", "w");
        shipModule = Empty("EmptyShipModule", "M");
        special = Empty("EmptySpecial", "S");
        node.Add("Selection", n => selection = n.Fill(60, 0, 4, 0).Text("", 12, theme.Text, TextAlignment.Left).Get<Label>());
        SceneObject content = null!;
        node.Add("List", l => content = l.At(UiAnchor.Bottom, 0, 0, 150, 0).Pivot(0.5f, 1f).Vertical(2).FitContent(vertical: FitMode.PreferredSize).Object);
        var group = content.GetComponent<RectTransform>()!;
        o.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
        o.Add<ShipSlotDisplay>(d =>
        {
            d.IconImage = icon; d.IconEmptyWeapon = weapon; d.IconEmptyWeaponBonusModule = weaponModule; d.IconEmptyShipBonusModule = shipModule;
            d.IconEmptySpecial = special; d.SelectionName = selection; d.Content = content; d.EntryTemplate = SlotEntry;
        });
        // The list shows only while open.
        o.Add<DropdownListVisibility>(v => v.List = group.Owner);
    }

    public static CurrentShipDisplay Build(UiNode panel, FleetViewModel fleet)
    {
        var theme = UiTheme.Default;
        Label headline = null!, health = null!, repair = null!, tokens = null!, slots = null!;
        panel.Add("Headline", h => headline = h.Top(36, 16, 16, 12).Text("", 24, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
        Image badge = null!;
        panel.Add("SelectedBadge", b => badge = b.At(UiAnchor.TopRight, -16, -14, 110, 30).Pivot(1, 1).Panel(theme.Good.WithAlpha(0.2f), 8, theme.Good)
            .Caption(UiText.Translate("hangar_ship_selected"), 14, theme.Good, bold: true).Get<Image>());
        Label Row(string name, float y, string caption)
        {
            Label value = null!;
            panel.Add(name + "Caption", c => c.At(UiAnchor.TopLeft, 16, y, 200, 22).Pivot(0, 1).Text(caption, 15, theme.TextDim, TextAlignment.Left, wrap: false));
            panel.Add(name, c => value = c.At(UiAnchor.TopLeft, 220, y, 200, 22).Pivot(0, 1).Text("", 16, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>());
            return value;
        }
        health = Row("Health", -56, UiText.Translate("shipattribute_health_name"));
        repair = Row("Repair", -80, UiText.Translate("hangar_repair_time_left"));
        tokens = Row("Tokens", -104, UiText.Translate("hangar_insurance_tokens"));
        slots = Row("RepairSlots", -128, UiText.Translate("hangar_repair_slots"));
        Button prev = null!, next = null!, select = null!, repairButton = null!, token = null!, damage = null!;
        panel.Add("Buttons", b => b.Top(44, 16, 16, 160).Horizontal(6, default, UiAlignment.Left, true, true, true).With(row =>
        {
            prev = row.Button("Prev", "<", null, fontSize: 18).Get<Button>();
            next = row.Button("Next", ">", null, fontSize: 18).Get<Button>();
            select = row.Button("Select", UiText.Translate("hangar_select_ship"), null, fontSize: 13).Get<Button>();
            repairButton = row.Button("Repair", UiText.Translate("hangar_repair"), null, fontSize: 13).Get<Button>();
            token = row.Button("Token", "+1 \u20ac", null, fontSize: 13).Get<Button>();
            damage = row.Button("Damage", "-5", null, fontSize: 13).Get<Button>();
        }));
        UiNode area = null!, connections = null!, hook = null!;
        panel.Add("Slots", s => area = s.Fill(16, 220, 16, 80));
        area.Add("Connections", c => connections = c.Fill());
        area.Add("Dropdowns", c => hook = c.Fill().Grid(new System.Numerics.Vector2(150, 64), new System.Numerics.Vector2(12, 40), 3));
        return panel.Object.Add<CurrentShipDisplay>(d =>
        {
            d.HeadlineText = headline; d.HealthText = health; d.RemainingRepairDurationText = repair; d.InsuranceTokenCountText = tokens;
            d.RepairSlotInfoText = slots; d.PrevShipButton = prev; d.NextShipButton = next; d.SelectShipButton = select;
            d.RepairShipButton = repairButton; d.AddInsuranceToken = token; d.DamageShipButton = damage; d.SelectedBadge = badge;
            d.ShipSlotDisplayHook = hook.Rect; d.ShipSlotConnectionsHook = connections.Rect; d.GridLayoutGroup = hook.Get<GridLayoutGroup>();
            d.ShipSlotDisplayTemplate = SlotDisplay; d.ConnectionTemplate = ConnectionBar; d.FleetViewModel = fleet;
        });
    }
}

/// <summary>Shows a dropdown's entry list only while the dropdown is open.</summary>
internal sealed class DropdownListVisibility : Behaviour
{
    public SceneObject? List { get; set; }

    protected override void OnLateUpdate()
    {
        if (List is null || Owner.GetComponent<ShipSlotDisplay>() is not { } dropdown) return;
        if (List.ActiveSelf != dropdown.IsShowing) List.SetActive(dropdown.IsShowing);
    }
}
