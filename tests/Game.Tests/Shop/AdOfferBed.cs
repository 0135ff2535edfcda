/*
 * Sets up everything an ad offer needs, so that a test can create offers and steer what happens to
 * them. The constructor loads a scene with an ad manager on the scripted provider, initializes it
 * so that a first ad is loaded, and then builds the view models over one save object. Add creates
 * an offer under the shared parent and connects it to those view models and to the bed's roll and
 * connection settings.
 */
using Drom.Ads;
using Drom.Config;
using Drom.PlatformSpecific;
using Drom.SaveLoad;
using Zephrane.App;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Game.Tests.SaveGame.ViewModels;

namespace Zephrane.Game.Tests.Shop;

/// <summary>An ad manager on the scripted provider, the ads bookkeeping on a scripted clock, and offers under one parent.</summary>
internal sealed class AdOfferBed : IDisposable
{
    /// <summary>
    /// The clock starts here, and tests date saved entries as this value minus an age in seconds.
    /// </summary>
    public const double Start = 1_700_000_000;

    public AdOfferBed(AdConfigData? config = null, int vipPoints = 0)
    {
        try
        {
            Host = new HeadlessHost();
            AdManager manager = null!;
            SceneObject parent = null!;
            Host.LoadScene("GamePlay", s =>
            {
                var canvas = UiNode.ScreenCanvas(s, "Canvas");
                parent = canvas.Add("Offers").Fill().Object;
                var hook = canvas.Add("PopupHook").Fill().Object;
                manager = s.CreateObject("Ads").Add<AdManager>(a => { a.Platform = Provider; a.PopupHook = hook; });
            });
            Host.RunFrame();
            Manager = manager;
            Parent = parent;
            Host.RunUntilDone(Manager.InitializeAsync());
            Host.RunFrame();
            // Consent is given by default so that offers go straight to the ad. Tests of the
            // consent popup set it back to false before acting.
            Save = new AdsSaveData { AdAgreement = true };
            Ads = AdsSaveViewModel.Create(Save, config ?? AdConfigData.GetDefault(), Clock, Manager);
            var currency = CurrencyViewModel.Create(new CurrencySaveData());
            // Points are added before the VIP view model is built from the same currency.
            if (vipPoints > 0) currency.AddVIPPoints(vipPoints);
            Vip = VIPViewModel.Create(currency, VIPConfigData.GetDefault(), new FakeViewModels());
        }
        catch
        {
            // A constructor that throws gives the caller nothing to dispose, so the host is
            // released here.
            Host?.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public ScriptedRewardedVideo Provider { get; } = new();

    public AdManager Manager { get; }

    public SceneObject Parent { get; }

    public ScriptedClock Clock { get; } = new(Start);

    public AdsSaveData Save { get; }

    public AdsSaveViewModel Ads { get; }

    public VIPViewModel Vip { get; }

    public int Rolls { get; private set; }

    public float Roll { get; set; } = 0.5f;

    public bool Online { get; set; } = true;

    public int Assured { get; private set; }

    /// <summary>Adds an offer wired to the bed and runs one frame so it starts.</summary>
    public T Add<T>(string adTypeId, Action<T>? configure = null) where T : AdBehaviour, new()
    {
        var obj = SceneObject.Create(typeof(T).Name, Parent);
        var offer = obj.Add<T>(o =>
        {
            o.AdTypeIdValue = adTypeId;
            o.AdsViewModel = Ads;
            o.VIPViewModel = Vip;
            // The delegates read the bed's properties at each call, so changing Roll or Online
            // after Add still affects the offer.
            o.RandomValue = () => { Rolls++; return Roll; };
            o.CheckConnection = _ => Task.FromResult(Online);
            o.AssureConnection = () => { Assured++; return Task.CompletedTask; };
            // This runs last, so a test can override the wiring above before the offer's first
            // frame.
            configure?.Invoke(o);
        });
        Host.RunFrame();
        return offer;
    }

    public int Entries(string adTypeId) => Save.AdSaveDatas.Count(e => e.FeatureId == adTypeId);

    public IEnumerable<string> Errors => Host.LogMessages(LogType.Error);

    public void Dispose()
    {
        GameTime.TimeScale = 1f;
        Host.Dispose();
    }
}
