using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;
using Zephrane.Engine.Tweening;

namespace Drom.Ads;

/// <summary>The placeholder advertisement: a 3-second countdown the player can abort.</summary>
public class DummyAdPopup : DependendBehaviour<Popup>
{
    public const int DurationMilliseconds = 3000;

    private bool _aborted;

    public Button? AbortButton { get; set; }

    /// <summary>Plays the countdown through the triggers "Play" and "Stop".</summary>
    public Animator? CountdownAnimator { get; set; }

    public Popup? Popup => Dependency;

    protected override void OnStart() => AbortButton?.OnClick.AddListener(Abort);

    public void Abort() => _aborted = true;

    /// <summary>True when the countdown ran out; false when aborted or when the showing failed.</summary>
    public async Task<bool> ShowAd()
    {
        try
        {
            if (Popup is { } popup) await popup.Open();
            CountdownAnimator?.SetTrigger("Play");
            // Unscaled: the placeholder runs also while the game stands still.
            await Frames.WhenAny(CancellationToken.None,
                t => Frames.WaitUntil(() => _aborted, t),
                t => Frames.Delay(TimeSpan.FromMilliseconds(DurationMilliseconds), ignoreTimeScale: true, t).AsTask());
            CountdownAnimator?.SetTrigger("Stop");
            Popup?.Close(false).Forget();
            var watched = !_aborted;
            _aborted = false;
            return watched;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Exception: " + e.Message, this);
            return false;
        }
    }
}

/// <summary>Asks for consent to rewarded ads; the answer is kept in the ads save data, not here.</summary>
public class AdAgreementPopup : Popup
{
    public Button? AgreeButton { get; set; }

    public Button? CancelButton { get; set; }

    public Button? CloseButton { get; set; }

    /// <summary>Where the consent goes; the current profile's unless set.</summary>
    public AdsSaveViewModel? AdsViewModel { get; set; }

    protected override void OnCreate()
    {
        AgreeButton?.OnClick.AddListener(Agree);
        AgreeButton?.OnClick.AddListener(CloseAndDestroy);
        CancelButton?.OnClick.AddListener(CloseAndDestroy);
        CloseButton?.OnClick.AddListener(CloseAndDestroy);
    }

    private void Agree() => (AdsViewModel ?? SaveViewModelManager.CurrentSaveViewModel?.AdsSaveViewModel)?.AgreeToAds();
}

/// <summary>Moves the placeholder ad's ship past its planet in a loop, in real time.</summary>
internal sealed class AdPictureMotion : Behaviour
{
    public RectTransform? Ship { get; set; }

    public RectTransform? Planet { get; set; }

    public float Width { get; set; } = 480f;

    private float _t;

    protected override void OnUpdate()
    {
        _t = (_t + GameTime.UnscaledDeltaTime / 3f) % 1f;
        if (Ship is not null)
        {
            var x = -Width * 0.6f + _t * Width * 1.2f;
            Ship.AnchoredPosition = new System.Numerics.Vector2(x, -40f + MathF.Sin(_t * MathF.PI * 2f) * 22f);
            Ship.Rotation = -90f + MathF.Cos(_t * MathF.PI * 2f) * 8f;
        }
        if (Planet is not null) Planet.Rotation = _t * 20f;
    }
}

/// <summary>Templates of the ad popups, generated in code.</summary>
public static class AdPopupTemplates
{
    private static ObjectTemplate? _dummy, _agreement;

    public static ObjectTemplate DummyAdPopup => _dummy ??= new ObjectTemplate("DummyAdPopup", BuildDummyAd);

    public static ObjectTemplate AdAgreementPopup => _agreement ??= new ObjectTemplate("AdAgreementPopup", BuildAgreement);

    private static void BuildDummyAd(SceneObject obj)
    {
        var panel = PopupTemplates.BuildShell(obj, new System.Numerics.Vector2(520, 900));
        var group = obj.GetComponent<CanvasGroup>();
        panel.Add("Sky", s => s.Fill(14, 14, 14, 150).Gradient(Color.FromHex("#0B1640"), Color.FromHex("#02040C")).Get<Image>().CornerRadius = 18);
        var sky = panel.Object.Find("Sky")!;
        var skyNode = new UiNode(sky);
        skyNode.Mask();
        for (var i = 0; i < 28; i++)
        {
            var x = (i * 97 % 480) - 240f;
            var y = (i * 61 % 640) - 320f;
            skyNode.Add("Star" + i, st => st.At(UiAnchor.Center, x, y, 3 + i % 3, 3 + i % 3).Circle(new Color(1f, 1f, 1f, 0.35f + (i % 4) * 0.15f)));
        }
        var planet = skyNode.Add("Planet").At(UiAnchor.Center, 90, 110, 260, 260).Circle(Color.FromHex("#3C8DD8"), 4f, Color.FromHex("#9FE1FF").WithAlpha(0.6f));
        planet.Get<Image>().GradientBottom = Color.FromHex("#10245A");
        planet.Add("Band", b => b.At(UiAnchor.Center, 0, 26, 244, 40).Image(Color.FromHex("#6FC3FF").WithAlpha(0.35f), 23, false));
        planet.Add("Crater", c => c.At(UiAnchor.Center, -70, -60, 60, 60).Circle(Color.FromHex("#2B6FB5").WithAlpha(0.8f)));
        var ship = skyNode.Add("Ship").At(UiAnchor.Center, -300, -40, 120, 120).Sprite(ShipPictures.Icon("default"));
        skyNode.Object.Add<AdPictureMotion>(m => { m.Ship = ship.Rect; m.Planet = planet.Rect; });
        panel.Add("Title", t => t.Top(50, 30, 30, 36).Text(UiText.Translate("popup_ad_placeholder_title"), 34, PopupTemplates.Headline, bold: true, wrap: false));
        panel.Add("Caption", t => t.Bottom(40, 30, 30, 96).Text(UiText.Translate("popup_ad_placeholder_desc"), 20, UiTheme.Default.TextDim));

        // The countdown ring: a radial fill that empties over the 3 seconds.
        var ringBack = panel.Add("RingBack").At(UiAnchor.TopRight, -40, -40, 64, 64).Circle(new Color(0f, 0f, 0f, 0.55f), 3f, Color.White.WithAlpha(0.25f));
        var ring = ringBack.Add("Ring").Fill(4, 4, 4, 4).Circle(UiTheme.Default.Accent).Filled(FillMethod.Radial360, 1f, 2).Get<Image>();
        var seconds = ringBack.Add("Seconds").Fill().Text("3", 24, Color.White, bold: true, wrap: false).Get<Label>();
        var graph = new AnimatorGraph("DummyAd").AddTrigger("Play").AddTrigger("Stop");
        graph.AddState("Idle").OnEnter(_ => { ring.FillAmount = 1f; seconds.Text = "3"; });
        graph.AddState("Counting", DummyAdPopupDuration, loop: false).Animate(Ease.Linear, (_, k) =>
        {
            ring.FillAmount = 1f - k;
            seconds.Text = Math.Max(0, (int)MathF.Ceiling(DummyAdPopupDuration * (1f - k))).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        graph.AddState("Done", 1f, loop: true).OnEnter(_ => { ring.FillAmount = 0f; seconds.Text = "0"; });
        graph.DefaultState = "Idle";
        graph.AddTransition("Idle", "Counting").WhenTriggered("Play");
        graph.AddTransition("Counting", "Done").AfterExitTime();
        graph.AddTransition("Counting", "Idle").WhenTriggered("Stop");
        graph.AddTransition("Done", "Idle").WhenTriggered("Stop");
        var ringAnimator = ringBack.Object.Add<Animator>(a => { a.Graph = graph; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });

        UiNode row = null!;
        panel.Add("Buttons", b => row = b.Bottom(64, 200, 200, 24).Horizontal(0, default, UiAlignment.Center, expandWidth: true));
        var abort = PopupTemplates.AddButton(row, "AbortButton", UiText.Translate("popup_ad_placeholder_abort"), false);
        _ = group;
        obj.AddComponent<Popup>();
        obj.Add<DummyAdPopup>(p => { p.AbortButton = abort.Get<Button>(); p.CountdownAnimator = ringAnimator; });
    }

    private const float DummyAdPopupDuration = Ads.DummyAdPopup.DurationMilliseconds / 1000f;

    private static void BuildAgreement(SceneObject obj)
    {
        var panel = PopupTemplates.BuildShell(obj, new System.Numerics.Vector2(500, 420));
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_ad_agreement_title"));
        panel.Add("Message", m => m.Fill(34, 84, 34, 110).Text(UiText.Translate("popup_ad_agreement_desc"), 20, UiTheme.Default.Text));
        UiNode row = null!;
        panel.Add("Buttons", b => row = b.Bottom(64, 30, 30, 28).Horizontal(18, default, UiAlignment.Center, expandWidth: true));
        var cancel = PopupTemplates.AddButton(row, "CancelButton", UiText.Translate("popup_ad_agreement_cancel"), false);
        var agree = PopupTemplates.AddButton(row, "AgreeButton", UiText.Translate("popup_ad_agreement_agree"), true);
        UiNode close = null!;
        panel.Add("CloseButton", c => close = c.At(UiAnchor.TopRight, -30, -30, 44, 44).Circle(Color.FromHex("#1B2A4A"), 2f, UiTheme.Default.Accent.WithAlpha(0.6f))
            .Caption("X", 22, UiTheme.Default.Text, bold: true));
        var closeButton = close.Object.Add<Button>(b => b.TargetGraphic = close.Get<Image>());
        obj.Add<AdAgreementPopup>(p => { p.AgreeButton = agree.Get<Button>(); p.CancelButton = cancel.Get<Button>(); p.CloseButton = closeButton; });
    }
}
