using Drom.Config;
using Drom.Main;
using Drom.Rewards;
using Drom.SaveLoad;
using Drom.UI;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>The profile screen's tab contents: faction standings, achievements and VIP levels.</summary>
internal static class ProfileScreen
{
    private static readonly Color Gold = Color.FromHex("#FFD66B");

    /// <summary>Fills tab <paramref name="index"/>'s panel (0 factions, 1 achievements, 2 VIP).</summary>
    public static void BuildTab(int index, UiNode panel, SaveViewModel? vm)
    {
        panel.Object.Find("Soon")?.SetActive(false);
        if (vm is null) return;
        switch (index)
        {
            case 0: BuildFactions(panel, vm); break;
            case 1: BuildAchievements(panel, vm); break;
            case 2: BuildVip(panel, vm); break;
        }
    }

    private static UiNode List(UiNode panel, string name, float top, out UiNode content)
    {
        UiNode c = null!;
        var scroll = panel.ScrollView(name, x => c = x, spacing: 8, padding: new RectOffset(4, 4, 4, 4));
        scroll.Fill(8, top, 8, 8);
        scroll.Get<Image>().Color = Color.Clear;
        content = c;
        return scroll;
    }

    private static void BuildFactions(UiNode panel, SaveViewModel vm)
    {
        var theme = UiTheme.Default;
        BuildBonusTimer(panel, vm);
        List(panel, "FactionList", 104, out var content);
        foreach (var type in new[] { FactionType.Military, FactionType.Pirates, FactionType.Scientists })
        {
            var card = content.Add("Faction" + type).LayoutSize(preferredHeight: 140, flexibleWidth: 1).Panel(theme.Inset, 12, theme.PanelOutline);
            var background = card.Add("Background").Fill(2, 2, 2, 2).Sprite(Blank, Color.White, preserveAspect: false).Get<Image>();
            var header = card.Add("Header").Top(44, 2, 2, 2).Sprite(Blank, Color.White, preserveAspect: false).Get<Image>();
            var icon = card.Add("Icon").At(UiAnchor.TopRight, -128, -12, 34, 34).Sprite(Blank, Color.White).Get<Image>();
            var stripe = card.Add("Stripe").At(UiAnchor.Left, 0, 0, 8, 140).Image(theme.Accent, 4, false).Get<Image>();
            var name = card.Add("Name").At(UiAnchor.TopLeft, 20, -8, 300, 30).Text("", 22, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
            var desc = card.Add("Description").At(UiAnchor.TopLeft, 20, -38, 330, 40).Text("", 14, theme.TextDim, TextAlignment.Left).Get<Label>();
            var caption = card.Add("NextLevel").At(UiAnchor.TopRight, -14, -8, 110, 20).Text("", 13, theme.TextDim, TextAlignment.Right, wrap: false).Get<Label>();
            var level = card.Add("Level").At(UiAnchor.TopRight, -14, -28, 110, 44).Text("", 36, Gold, TextAlignment.Right, bold: true, wrap: false).Get<Label>();
            Slider bar = null!;
            card.Add("Bar", b => b.At(UiAnchor.BottomLeft, 20, 44, 300, 18).With(n =>
            {
                bar = n.Slider("Slider", 0f, 1f, 0f).Fill().Get<Slider>();
                bar.Interactable = false;
                bar.Owner.Find("HandleArea")!.SetActive(false);
            }));
            var points = card.Add("Points").At(UiAnchor.BottomLeft, 330, 42, 70, 22).Text("", 15, theme.Text, TextAlignment.Right, wrap: false).Get<Label>();
            var upper = card.Add("Upper").At(UiAnchor.BottomLeft, 402, 42, 80, 22).Text("", 15, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>();
            var bonus = card.Add("Bonus").At(UiAnchor.BottomLeft, 20, 10, 440, 26).Text("", 18, theme.Accent, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
            var display = card.Object.Add<ProfileItemDisplay>(d =>
            {
                d.FactionNameText = name;
                d.FactionDescriptionText = desc;
                d.NextLevelText = caption;
                d.LevelText = level;
                d.FactionLevelSlider = bar;
                d.FactionPointsText = points;
                d.UpperBoundText = upper;
                d.CurrentBonusText = bonus;
                d.PrimaryColorGraphics = [stripe, icon];
                d.SecondaryColorGraphics = [background, header];
                d.Background = background;
                d.Header = header;
                d.Icon = icon;
            });
            display.Initialize(type, vm);
        }
    }

    /// <summary>The timed faction-point bonus: its remaining time and an info button explaining it.</summary>
    private static void BuildBonusTimer(UiNode panel, SaveViewModel vm)
    {
        var theme = UiTheme.Default;
        var row = panel.Add("BonusTimer").Top(36, 12, 12, 62).Panel(theme.Inset, 10, Gold.WithAlpha(0.45f));
        row.Add("Caption").Fill(16, 0, 170, 0).Text(UiText.Translate("mainmenu_profile_factions_bonus_caption"), 15, theme.TextDim, TextAlignment.Left, bold: true, wrap: false);
        var time = row.Add("Time").At(UiAnchor.Right, -60, 0, 110, 30).Text("00:00:00", 18, Gold, TextAlignment.Right, bold: true, wrap: false).Get<Label>();
        var timer = row.Object.AddComponent<Drom.Timing.EventTimer>();
        row.Object.Add<FactionBonusTimerDisplay>(t => { t.ExpBonusTimeText = time; t.BonusTimeEventTimer = timer; t.Factions = vm.FactionViewModel; });
        var info = GalaxyPopupTemplates.InfoButton(row, "TimerInfo", UiAnchor.Right, -24, 0);
        info.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(28, 28);
        info.Add<Drom.UI.Info.ProfileTimerInfoPopup>(p => { p.button = info.GetComponent<Button>(); p.infoPopup = TimerInfoPopup; });
    }

    private static readonly Sprite Blank = new(new PixelImage(1, 1, "Blank"), "Blank");

    /// <summary>What the faction-point bonus is.</summary>
    public static readonly ObjectTemplate TimerInfoPopup = new("ProfileTimerInfoPopup", o =>
    {
        var panel = PopupTemplates.BuildShell(o, new System.Numerics.Vector2(460, 360));
        PopupTemplates.AddHeadline(panel, UiText.Translate("mainmenu_profile_factions_bonus_info_title"));
        var close = PopupTemplates.AddCloseCross(panel);
        panel.Add("Text").Fill(34, 84, 34, 40).Text(UiText.Translate("mainmenu_profile_factions_bonus_info_desc"), 19, UiTheme.Default.Text);
        o.AddComponent<Popup>();
        o.Add<MainMenuPopupClose>(c => c.CloseButton = close);
    });

    private static void BuildAchievements(UiNode panel, SaveViewModel vm)
    {
        List(panel, "AchievementList", 64, out var content);
        content.Object.Add<AchievementItemListDisplay>(l =>
        {
            l.ViewModels = vm;
            l.TabPanel = null;
            l.CardTemplate = parent => AchievementCard(new UiNode(parent));
        });
    }

    /// <summary>Amount colours of the achievement rewards, the same as the reward texts elsewhere in the menu.</summary>
    private static RewardColor[] AchievementRewardColors() =>
        Drom.Util.TextExtensions.RewardColorDictionary.Select(e => new RewardColor { RewardType = e.Key, Color = Color.FromHex(e.Value) }).ToArray();

    private static AchievementItemDisplay AchievementCard(UiNode content)
    {
        var theme = UiTheme.Default;
        var card = content.Add("Achievement").LayoutSize(preferredHeight: 112, flexibleWidth: 1).Panel(theme.Inset, 12, theme.PanelOutline);
        // Shown with the collect button: a glow behind the rewards that are ready.
        var rewardBackground = card.Add("RewardBackground").At(UiAnchor.TopRight, -6, -36, 170, 70).Panel(Gold.WithAlpha(0.12f), 10, Gold.WithAlpha(0.55f)).Object;
        rewardBackground.GetComponent<Image>()!.RaycastTarget = false;
        var icon = card.Add("Icon").At(UiAnchor.TopLeft, 10, -12, 68, 68).Pivot(0, 1).Sprite(Blank).Get<Image>();
        var header = card.Add("Name").At(UiAnchor.TopLeft, 88, -8, 230, 26).Text("", 19, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
        var desc = card.Add("Description").At(UiAnchor.TopLeft, 88, -34, 200, 40).Text("", 14, theme.TextDim, TextAlignment.Left).Get<Label>();
        var checkedMarks = new SceneObject[3];
        var uncheckedMarks = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var x = -14 - (2 - i) * 30;
            uncheckedMarks[i] = card.Add("Mark" + i).At(UiAnchor.TopRight, x, -10, 24, 24).Circle(Color.Clear, 2f, theme.TextDim).Object;
            checkedMarks[i] = card.Add("Tick" + i).At(UiAnchor.TopRight, x, -10, 24, 24).Circle(Gold).Object;
        }
        UiNode collectBar = null!;
        Slider bar = null!;
        Label points = null!, upper = null!;
        card.Add("CollectBar", c => collectBar = c.Bottom(26, 88, 16, 12)
            .Add("Bar", b => b.At(UiAnchor.Left, 0, 0, 200, 16).With(n =>
            {
                bar = n.Slider("Slider", 0f, 1f, 0f).Fill().Get<Slider>();
                bar.Interactable = false;
                bar.Owner.Find("HandleArea")!.SetActive(false);
            }))
            .Add("Points", p => points = p.At(UiAnchor.Left, 206, 0, 70, 24).Text("", 14, theme.Text, TextAlignment.Right, wrap: false).Get<Label>())
            .Add("Upper", p => upper = p.At(UiAnchor.Left, 278, 0, 74, 24).Text("", 14, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>()));
        var rewardPanel = card.Add("Rewards").At(UiAnchor.TopRight, -14, -42, 156, 24).Horizontal(6, default, UiAlignment.Right, expandWidth: false);
        var rewards = new AchievementRewardObject[3];
        for (var i = 0; i < rewards.Length; i++)
        {
            var row = rewardPanel.Add("Reward" + i).LayoutSize(preferredWidth: 72, preferredHeight: 24);
            var rewardIcon = row.Add("Icon").At(UiAnchor.Left, 0, 0, 20, 20).Sprite(Blank).Get<Image>();
            var amount = row.Add("Amount").At(UiAnchor.Left, 24, 0, 48, 24).Text("", 15, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
            rewards[i] = row.Object.Add<AchievementRewardObject>(r => { r._icon = rewardIcon; r._amountText = amount; });
        }
        var collect = card.Add("Collect").At(UiAnchor.BottomRight, -14, 8, 150, 36);
        collect.Gradient(Gold, Color.FromHex("#B07A12")).Get<Image>().CornerRadius = 12;
        collect.Caption(UiText.Translate("mainmenu_profile_achievement_collect"), 16, Color.FromHex("#201400"), bold: true);
        var button = collect.Object.Add<Button>(b => b.TargetGraphic = collect.Get<Image>());
        collect.Object.AddComponent<ButtonAudio>();
        // Finished: the bar stands full in gold beside the closing line.
        var finishBar = card.Add("FinishBar").Bottom(26, 88, 16, 12);
        finishBar.Add("Bar").At(UiAnchor.Left, 0, 0, 60, 16).Image(Gold, 8, false);
        var done = card.Add("Done").Bottom(26, 156, 16, 12).Text(UiText.Translate("mainmenu_profile_achievement_done"), 16, Gold, TextAlignment.Left, bold: true, wrap: false).Object;
        return card.Object.Add<AchievementItemDisplay>(d =>
        {
            d.Icon = icon;
            d.HeaderText = header;
            d.DescriptionText = desc;
            d.CheckPointsChecked = checkedMarks;
            d.CheckPointsUnchecked = uncheckedMarks;
            d.CollectBar = collectBar.Object;
            d.AchievementLevelSlider = bar;
            d.AchievementPointsText = points;
            d.UpperBoundText = upper;
            d.RewardBackground = rewardBackground;
            d.RewardPanel = rewardPanel.Object;
            d.AchievementRewardObjects = rewards;
            d.RewardColors = AchievementRewardColors();
            d.CollectButton = button;
            d.FinishBar = finishBar.Object;
            d.DonePanel = done;
        });
    }

    private static void BuildVip(UiNode panel, SaveViewModel vm)
    {
        var theme = UiTheme.Default;
        var top = panel.Add("VipProgress").Top(70, 12, 12, 60).Panel(theme.Inset, 12, Gold.WithAlpha(0.6f));
        var level = top.Add("Level").At(UiAnchor.Left, 12, 0, 70, 50).Text("", 34, Gold, bold: true, wrap: false).Get<Label>();
        var caption = top.Add("NextLevel").At(UiAnchor.TopLeft, 92, -6, 200, 20).Text("", 13, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>();
        Slider bar = null!;
        top.Add("Bar", b => b.At(UiAnchor.BottomLeft, 92, 12, 230, 18).With(n =>
        {
            bar = n.Slider("Slider", 0f, 1f, 0f).Fill().Get<Slider>();
            bar.Interactable = false;
            bar.Owner.Find("HandleArea")!.SetActive(false);
        }));
        var current = top.Add("Points").At(UiAnchor.BottomLeft, 328, 10, 60, 22).Text("", 15, theme.Text, TextAlignment.Right, wrap: false).Get<Label>();
        var next = top.Add("NextPoints").At(UiAnchor.BottomLeft, 390, 10, 70, 22).Text("", 15, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>();
        top.Object.Add<VIPProgressBar>(b =>
        {
            b.ViewModels = vm;
            b.VipLevelSlider = bar;
            b.LevelText = level;
            b.NextLevelText = caption;
            b.CurrentPointsText = current;
            b.NextLevelPointsText = next;
        });

        List(panel, "VipList", 138, out var content);
        for (var n = 0; n <= vm.VIPViewModel.MaxLevelIndex; n++)
        {
            var card = content.Add("VipLevel" + n).LayoutSize(preferredHeight: 96, flexibleWidth: 1).Panel(theme.Inset, 12, theme.PanelOutline);
            var normal = card.Add("Badge").At(UiAnchor.Left, 12, 0, 64, 64).Circle(theme.Inset, 2f, theme.TextDim).Object;
            var reached = card.Add("BadgeReached").At(UiAnchor.Left, 12, 0, 64, 64).Circle(Gold.WithAlpha(0.25f), 2f, Gold).Object;
            var number = card.Add("Number").At(UiAnchor.Left, 12, 0, 64, 64).Text("", 26, theme.Text, bold: true, wrap: false).Get<Label>();
            var header = card.Add("Header").At(UiAnchor.TopLeft, 90, -8, 300, 26).Text("", 19, theme.Text, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
            var tick = card.Add("Done").At(UiAnchor.TopRight, -14, -10, 110, 24).Text(UiText.Translate("mainmenu_profile_vip_reached"), 14, Gold, TextAlignment.Right, bold: true, wrap: false).Object;
            var texts = new Label[2];
            for (var i = 0; i < texts.Length; i++)
            {
                texts[i] = card.Add("Benefit" + i).At(UiAnchor.TopLeft, 90, -36 - i * 24, 380, 22).Text("", 14, theme.TextDim, TextAlignment.Left, wrap: false).Get<Label>();
            }
            var index = n;
            card.Object.Add<VIPItemDisplay>(d =>
            {
                d.Index = index;
                d.ViewModels = vm;
                d.LevelText = number;
                d.LevelHeaderText = header;
                d.RewardTexts = texts;
                d.BadgeNormal = normal;
                d.BadgeReached = reached;
                d.DoneCheckmark = tick;
            });
        }
    }
}
