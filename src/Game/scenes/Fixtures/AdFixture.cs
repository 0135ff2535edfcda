using Drom.Ads;
using Drom.Config;
using Drom.Inventory;
using Drom.Main;
using Drom.SaveLoad;
using Drom.Timing;
using Drom.UI;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Scenes.Fixtures;

/// <summary>
/// Developer fixture "AdFixture": the buff offer over a profile built here in memory (never the player's), with the
/// ad manager on the desktop provider of the developer flag. Watching asks for consent and plays the placeholder ad;
/// the collected buffs fly to the ship marker and the line "AdFixture: buffs on" lists them.
/// </summary>
internal static class AdFixture
{
    public const string Name = "AdFixture";

    public static void Build(Scene scene)
    {
        MenuScene.AddSpaceBackdrop(scene);
        scene.CreateObject("Assets").Add<AssetManager>(a => a.Content = DefaultAssetContent.Build());
        var ads = scene.CreateObject("Ads").AddComponent<AdManager>();
        CollectAnimationPrefab.Create(scene);
        var ui = UiNode.ScreenCanvas(scene, "AdFixtureCanvas");
        ui.Add("Ship", s => s.At(UiAnchor.Bottom, 0, 150, 110, 110).Sprite(ShipPictures.Icon("default"))
            .With(t => t.Object.Add<CollectAnimationEnd>(e => e.CollectEndPosition = CollectEndPosition.Ship)));
        var hook = ui.Add("PopupHook").Fill();
        var manager = scene.CreateObject("Manager").Add<MainMenuScreenManager>(m => m.PopupHook = hook.Object);
        scene.CreateObject("Start").Add<FixtureStart>(f => f.Run = async () =>
        {
            var clock = new FixedClock();
            var currency = CurrencyViewModel.Create(new CurrencySaveData());
            var adsModel = AdsSaveViewModel.Create(new AdsSaveData(), AdConfigData.GetDefault(), clock, ads);
            var vip = VIPViewModel.Create(currency, VIPConfigData.GetDefault(), new Links(currency));
            var buffs = BuffViewModel.Create(currency, BuffConfigData.GetDefault());
            var premium = PremiumTimeViewModel.Create(new PremiumTimeSaveData(), clock);
            await ads.InitializeAsync();
            // The desktop ad answers its load a frame after the request.
            await Frames.DelayFrames(3);
            var popup = manager.CreatePopup<BuffPopup>(AdMenuTemplates.BuffPopup);
            if (popup is null) return;
            popup.BuffViewModel = buffs;
            popup.PremiumTimeViewModel = premium;
            popup.AdOffer!.AdsViewModel = adsModel;
            popup.AdOffer.VIPViewModel = vip;
            popup.OnClose += () => Log.Info("AdFixture: buffs on " + string.Join(", ", BuffPopup.AdBuffs.Where(buffs.GetBuffState)));
        });
    }

    private sealed class FixtureStart : Behaviour
    {
        public Func<Task>? Run { get; set; }

        protected override void OnStart() => Run?.Invoke().Forget();
    }

    private sealed class FixedClock : IGameClock
    {
        private readonly ReactiveProperty<double> _time = new(1_767_225_600);

        public double GlobalTime => _time.Value;

        public ReadOnlyReactiveProperty<double> GlobalTimeRx => _time;

        public DateTime Now => Formatter.FromUnixTime(GlobalTime);

        public TimeFormatter Formatter { get; } = new(TimeZoneInfo.Utc);
    }

    private sealed class Links(CurrencyViewModel currency) : ISaveViewModels
    {
        private readonly ReactiveProperty<bool> _created = new(true);

        public ReadOnlyReactiveProperty<bool> IsViewModelCreated => _created;

        public FleetViewModel? FleetViewModel => null;

        public CurrencyViewModel? CurrencyViewModel => currency;

        public void AddItemToInventory(Item item)
        {
        }
    }
}
