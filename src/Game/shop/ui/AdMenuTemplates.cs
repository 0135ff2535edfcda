/*
 * Builds the menu's three ad popups in code. Each template pairs a name with a build method, which
 * lays out the nodes on the object it receives, adds the behaviours and hands them the controls
 * they drive. Buff rows carry a component that writes its own text when it starts, while reward
 * rows go to the popup, which fills them when it is given the rewards. The layout code decides
 * only looks and wiring; what a click does lies in the popup classes, except for the explanation
 * popup, whose two buttons are wired here.
 */
using System.Globalization;
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.PlatformSpecific;
using Drom.Shop.UI;
using Vellmar.Structures;
using Drom.UI.HUD;
using Zephrane.Engine;
using Zephrane.Engine.UI;
using Zephrane.Engine.Text;

namespace Drom.UI;

/// <summary>Opens the buff explanation popup.</summary>
public class BuffInfoButton : ButtonBehaviour
{
    public ObjectTemplate? PopupTemplate { get; set; }

    /// <summary>
    /// Does nothing when no template was assigned or when there is no menu screen manager to own
    /// the popup.
    /// </summary>
    public override void OnClick()
    {
        if (PopupTemplate is not null) MainMenuScreenManager.Instance?.CreatePopup<Popup>(PopupTemplate);
    }
}

/// <summary>Fills a buff row's description with the configured value when it starts.</summary>
internal sealed class BuffDescription : Behaviour
{
    /// <summary>
    /// Read once in OnStart, as is the label, so both must be assigned before then; a later change
    /// does not redraw the text.
    /// </summary>
    public BuffType Type { get; set; }

    public Label? Text { get; set; }

    protected override void OnStart()
    {
        if (Text is null) return;
        // Prefers the view model of an enclosing BuffPopup, which may have been set by hand, and
        // falls back to the current save. Rows of the explanation popup take the fallback, because
        // that popup is a plain Popup. It also covers a BuffPopup that has not run its own OnStart
        // yet.
        var buffs = Owner.GetComponentInParent<BuffPopup>()?.BuffViewModel ?? Drom.SaveLoad.SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;
        // Without a save or a view model the value is 0, so the row still gets its text, with a
        // zero in it.
        var value = buffs?.GetBuffValue(Type) ?? 0f;
        // The translation key is built from the enum name: MagnetRange becomes
        // "button_buff_magnetrange_desc". Renaming a BuffType member therefore breaks its text.
        // The value is a fraction shown as a percentage, so 0.25 is passed to the format as 25.
        Text.Text = string.Format(CultureInfo.InvariantCulture, UiText.Translate("button_buff_" + Type.ToString().ToLowerInvariant() + "_desc"), value * 100f);
    }
}

/// <summary>Templates of the menu's ad popups: the buff offer, the buff explanation and the doubled rewards.</summary>
public static class AdMenuTemplates
{
    /// <summary>
    /// The order here is the order of the rows in the explanation popup. Each entry needs an icon
    /// and a translated description.
    /// </summary>
    private static readonly BuffType[] AllBuffs =
        [BuffType.Health, BuffType.Shield, BuffType.Damage, BuffType.AtkSpeed, BuffType.CargoCollectSpeed, BuffType.MagnetRange, BuffType.OverchargeFill, BuffType.PowerUpDropChance];

    /// <summary>
    /// Empty until the matching property is first read; from then on that property returns the same
    /// template.
    /// </summary>
    private static ObjectTemplate? _buff, _info, _double;

    public static ObjectTemplate BuffPopup => _buff ??= new ObjectTemplate("BuffPopup", BuildBuffPopup);

    public static ObjectTemplate BuffInfoPopup => _info ??= new ObjectTemplate("BuffInfoPopup", BuildBuffInfo);

    public static ObjectTemplate DoubleRewardPopup => _double ??= new ObjectTemplate("DoubleRewardPopup", BuildDoubleReward);

    /// <summary>
    /// Gives null when there is no asset manager, which leaves the row with an image but no sprite.
    /// </summary>
    private static Sprite? Icon(BuffType type) => AssetManager.Instance?.GetBuffTypeOnIcon(type);

    /// <summary>
    /// Adds the round close button to the panel's top right corner. No click handler is attached
    /// here: the two offer popups add theirs in OnStart, and the explanation popup does so while it
    /// is built.
    /// </summary>
    private static Label CloseX(UiNode panel, out Button button)
    {
        // Assigned inside the callback below, so this relies on Add running the callback before it
        // returns. The same pattern is used for the lists and button rows of the popups.
        UiNode close = null!;
        panel.Add("CloseButton", c => close = c.At(UiAnchor.TopRight, -30, -30, 44, 44).Circle(Color.FromHex("#1B2A4A"), 2f, UiTheme.Default.Accent.WithAlpha(0.6f))
            .Caption("X", 22, UiTheme.Default.Text, bold: true));
        button = close.Object.Add<Button>(b => b.TargetGraphic = close.Get<Image>());
        close.Object.AddComponent<ButtonAudio>();
        return close.Object.GetComponentInChildren<Label>(true)!;
    }

    /// <summary>
    /// Lays out the offer first and adds the BuffPopup last, when the controls it needs exist.
    /// </summary>
    private static void BuildBuffPopup(SceneObject obj)
    {
        var panel = PopupTemplates.BuildShell(obj, new Vector2(500, 720));
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_buff_title"));
        panel.Add("Desc", d => d.Top(50, 34, 34, 78).Text(UiText.Translate("popup_buff_desc"), 19, UiTheme.Default.TextDim));
        // Glow and box share a centre, and the glow is 20 units larger each way (440 by 400
        // against 420 by 380), which leaves a rim of 10 on each side.
        var glow = panel.Add("Glow").At(UiAnchor.Center, 0, 30, 440, 400).Image(UiTheme.Default.Accent.WithAlpha(0.18f), 40, false);
        // Glow, box and each row get a canvas group of their own, because CollectBuffs fades them
        // one by one. They take no input, so the fades concern looks only.
        glow.Group(1f, false, false);
        var box = panel.Add("Box").At(UiAnchor.Center, 0, 30, 420, 380).Panel(new Color(0.02f, 0.05f, 0.12f, 0.9f), 18, UiTheme.Default.Accent.WithAlpha(0.5f), 1.5f);
        box.Group(1f, false, false);
        UiNode list = null!;
        // The list is a sibling of the box, not its child; otherwise fading the box would take the
        // rows with it.
        panel.Add("Buffs", l => list = l.At(UiAnchor.Center, 0, 30, 400, 360).Vertical(10, new RectOffset(10, 10, 14, 14), UiAlignment.TopLeft, controlWidth: true, expandWidth: true));
        // Filled in the same loop as the groups, so equal indexes belong to the same buff.
        // CollectBuffs uses this order for its staggered animations.
        var images = new List<Image>();
        var groups = new List<CanvasGroup>();
        // The qualified name is needed because a plain BuffPopup in this expression would mean the
        // template property of this class.
        foreach (var type in Drom.UI.BuffPopup.AdBuffs)
        {
            var row = list.Add("Buff" + type).LayoutSize(preferredHeight: 76).Panel(new Color(0.06f, 0.1f, 0.2f, 0.95f), 14, UiTheme.Default.Accent.WithAlpha(0.35f), 1f);
            row.Group(1f, false, false);
            groups.Add(row.Get<CanvasGroup>());
            var icon = row.Add("Icon").At(UiAnchor.Left, 44, 0, 56, 56).Image(Color.White, 0, false).Get<Image>();
            icon.Sprite = Icon(type);
            icon.PreserveAspect = true;
            images.Add(icon);
            var text = row.Add("Text").Fill(100, 6, 14, 6).Text("", 20, UiTheme.Default.Text, TextAlignment.Left, bold: true).Get<Label>();
            row.Object.Add<BuffDescription>(d => { d.Type = type; d.Text = text; });
        }
        var info = panel.Add("InfoButton").At(UiAnchor.TopLeft, 30, -30, 44, 44).Circle(Color.FromHex("#1B2A4A"), 2f, UiTheme.Default.Accent.WithAlpha(0.6f))
            .Caption("?", 22, UiTheme.Default.Text, bold: true);
        info.Object.Add<Button>(b => b.TargetGraphic = info.Get<Image>());
        // Reading the property creates only the template; the popup itself is opened on a click.
        info.Object.Add<BuffInfoButton>(b => b.PopupTemplate = BuffInfoPopup);
        CloseX(panel, out var close);
        UiNode row2 = null!;
        // The buttons of 210 and 220 with a gap of 16 take 446 of the 452 units that the side
        // insets leave in the 500 wide panel, so there is no room for wider ones.
        panel.Add("Buttons", b => row2 = b.Bottom(64, 24, 24, 30).Horizontal(16, default, UiAlignment.Center, expandWidth: false));
        var watch = PopupTemplates.AddButton(row2, "WatchAdButton", UiText.Translate("popup_buff_watch"), true).LayoutSize(preferredWidth: 210, preferredHeight: 64);
        var skip = AdOfferTemplates.BuildSkipAdButton(row2);
        // The ad type is not set here; the popup passes it to Initialize in its OnStart.
        var offer = obj.Add<BuffAdBehaviour>();
        obj.Add<BuffPopup>(p =>
        {
            p.AdOffer = offer;
            p.CloseButton = close;
            p.WatchAdButton = watch.Get<Button>();
            p.SkipAdButton = skip;
            p.BuffImages.AddRange(images);
            p.BuffCanvasGroups.AddRange(groups);
            p.BoxCanvasGroup = box.Get<CanvasGroup>();
            p.GlowCanvasGroup = glow.Get<CanvasGroup>();
        });
    }

    private static void BuildBuffInfo(SceneObject obj)
    {
        var panel = PopupTemplates.BuildShell(obj, new Vector2(500, 760));
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_buffinfo_title"));
        UiNode list = null!;
        // Eight rows of 58 with seven gaps of 8 need 520 units, and the insets leave 560 of the
        // panel's 760. A ninth row would need 586 and no longer fit.
        panel.Add("Buffs", l => list = l.Fill(24, 90, 24, 110).Vertical(8, default, UiAlignment.TopLeft, controlWidth: true, expandWidth: true));
        foreach (var type in AllBuffs)
        {
            var row = list.Add("Buff" + type).LayoutSize(preferredHeight: 58);
            var icon = row.Add("Icon").At(UiAnchor.Left, 30, 0, 46, 46).Image(Color.White, 0, false).Get<Image>();
            icon.Sprite = Icon(type);
            icon.PreserveAspect = true;
            var text = row.Add("Text").Fill(70, 4, 6, 4).Text("", 19, UiTheme.Default.Text, TextAlignment.Left).Get<Label>();
            row.Object.Add<BuffDescription>(d => { d.Type = type; d.Text = text; });
        }
        CloseX(panel, out var close);
        UiNode buttons = null!;
        panel.Add("Buttons", b => buttons = b.Bottom(64, 120, 120, 28).Horizontal(0, default, UiAlignment.Center, expandWidth: true));
        var ok = PopupTemplates.AddButton(buttons, "OkButton", UiText.Translate("ui_ok_name"), true);
        var popup = obj.AddComponent<Popup>();
        // Shared by the close and OK buttons, since a plain Popup is given no buttons of its own.
        // Without a menu screen manager it does nothing.
        void Back() => MainMenuScreenManager.Instance?.Back().Forget();
        close.OnClick.AddListener(Back);
        ok.Get<Button>().OnClick.AddListener(Back);
    }

    /// <summary>
    /// One row per reward type, in display order. SetRewards finds a row by its type, and a reward
    /// whose type is missing here is logged as an error and not shown.
    /// </summary>
    private static readonly (RewardType Type, string Key, Color Tint)[] DoubleRows =
    [
        (RewardType.Credits, "ingame_gameover_reward_credits", Color.FromHex("#FFD24A")),
        (RewardType.Crystals, "ingame_gameover_reward_crystals", Color.FromHex("#7FE3FF")),
        (RewardType.FactionMilitary, "popup_doublereward_military", Color.FromHex("#2CB6EF")),
        (RewardType.FactionPirates, "popup_doublereward_pirates", Color.FromHex("#FF6640")),
        (RewardType.FactionScientists, "popup_doublereward_scientists", Color.FromHex("#B7F770")),
    ];

    private static void BuildDoubleReward(SceneObject obj)
    {
        var panel = PopupTemplates.BuildShell(obj, new Vector2(500, 640));
        // A size below the other headlines: the longest translation of the title must end clear of the close button.
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_doublereward_title")).FontSize = 27;
        panel.Add("Desc", d => d.Top(50, 34, 34, 78).Text(UiText.Translate("popup_doublereward_desc"), 19, UiTheme.Default.TextDim));
        UiNode list = null!;
        panel.Add("Rewards", l => list = l.Fill(40, 140, 40, 120).Vertical(10, default, UiAlignment.TopLeft, controlWidth: true, expandWidth: true));
        var rows = new List<RewardObject>();
        foreach (var (type, key, tint) in DoubleRows)
        {
            var row = list.Add("Reward" + type).LayoutSize(preferredHeight: 56).Panel(new Color(0.06f, 0.1f, 0.2f, 0.95f), 12, tint.WithAlpha(0.45f), 1f);
            var icon = row.Add("Icon").At(UiAnchor.Left, 34, 0, 40, 40).Image(Color.White, 0, false).Get<Image>();
            icon.Sprite = AssetManager.Instance?.GetRewardTypeIcon(type);
            icon.PreserveAspect = true;
            row.Add("Name").Fill(88, 4, 150, 4).Text(UiText.Translate(key), 20, UiTheme.Default.Text, TextAlignment.Left, bold: true, wrap: false);
            // Stays empty until SetRewards writes the total.
            var amount = row.Add("Amount").At(UiAnchor.Right, -80, 0, 140, 40).Text("", 24, tint, TextAlignment.Right, bold: true, wrap: false).Get<Label>();
            rows.Add(new RewardObject { RowObject = row.Object, Text = amount, Image = icon, Type = type });
        }
        CloseX(panel, out var close);
        UiNode buttons = null!;
        panel.Add("Buttons", b => buttons = b.Bottom(64, 24, 24, 30).Horizontal(16, default, UiAlignment.Center, expandWidth: false));
        var watch = PopupTemplates.AddButton(buttons, "WatchAdButton", UiText.Translate("popup_doublereward_watch"), true).LayoutSize(preferredWidth: 210, preferredHeight: 64);
        var skip = AdOfferTemplates.BuildSkipAdButton(buttons);
        // The ad type is set while the behaviour is added, because DoubleRewardPopup does not call
        // Initialize on its offer as BuffPopup does.
        var offer = obj.Add<DoubleRewardAdBehaviour>(o => o.AdTypeIdValue = AdConfigData.AdRewards);
        obj.Add<DoubleRewardPopup>(p =>
        {
            p.AdOffer = offer;
            p.RewardRows.AddRange(rows);
            p.CloseButton = close;
            p.WatchAdButton = watch.Get<Button>();
            p.SkipAdButton = skip;
            // Needed by the skip button's way to the shop: this popup opens a shop popup instead
            // of leaving for the shop tab.
            p.ShopPopupTemplate = PopupTemplates.ShopPopup(MiscType.PremiumTime);
        });
    }
}
