/*
 * Builds the node trees of the galaxy's popups and of the mission card in code, as templates made
 * on first use and then kept in static fields. A builder lays out its nodes, adds the controlling
 * component and hands it the labels, images and buttons it fills or listens to. The mission card
 * and its covering overlay get the same face from Fill, and CardGraph flips between the two. The
 * mission details popup uses the same reward rows, and private helpers supply its captions, bars
 * and buff switches. Positions are fixed numbers, so neighbouring elements have to be moved
 * together.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.Tutorial;
using Drom.UI;
using Drom.UI.Info;
using Drom.UI.Missions;
using Drom.UI.Screens;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Scenes;

/// <summary>Templates of the galaxy's popups and the mission card.</summary>
public static class GalaxyPopupTemplates
{
    /// <summary>
    /// The order here is the order of the reward rows from left to right, on the card as well as in
    /// both reward lists of the details popup.
    /// </summary>
    private static readonly RewardType[] CardRewardTypes =
        [RewardType.Credits, RewardType.Crystals, RewardType.FactionMilitary, RewardType.FactionPirates, RewardType.FactionScientists];

    /// <summary>
    /// Null until the matching property is first read; from then on callers share the one template.
    /// </summary>
    private static ObjectTemplate? _wormhole, _reroll, _card, _details, _planetReward;

    public static ObjectTemplate WormholePopup => _wormhole ??= new ObjectTemplate("WormholePopup", obj =>
    {
        var panel = PopupTemplates.BuildShell(obj, new Vector2(470, 360));
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_wormhole_title"));
        panel.Add("Message", m => m.Fill(34, 84, 34, 110).Text(UiText.Translate("popup_wormhole_desc"), 20, UiTheme.Default.Text));
        // Assigned inside the callback on the next line. The buttons below depend on Add running
        // that callback before it returns.
        UiNode row = null!;
        panel.Add("Buttons", b => row = b.Bottom(64, 30, 30, 28).Horizontal(18, default, UiAlignment.Center, expandWidth: true));
        var close = PopupTemplates.AddButton(row, "CloseButton", UiText.Translate("popup_wormhole_close"), false);
        var travel = PopupTemplates.AddButton(row, "TravelButton", UiText.Translate("popup_wormhole_enter"), true);
        // Added last, when the buttons it needs exist.
        obj.Add<WormholePopup>(p => { p.CloseButton = close.Get<Button>(); p.TravelButton = travel.Get<Button>(); });
    });

    public static ObjectTemplate RerollMissionsPopup => _reroll ??= new ObjectTemplate("RerollMissionsPopup", obj =>
    {
        var panel = PopupTemplates.BuildShell(obj, new Vector2(470, 380));
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_reroll_title"));
        panel.Add("Message", m => m.Fill(34, 84, 34, 130).Text(UiText.Translate("popup_reroll_desc"), 20, UiTheme.Default.Text));
        UiNode row = null!;
        panel.Add("Buttons", b => row = b.Bottom(64, 30, 30, 28).Horizontal(18, default, UiAlignment.Center, expandWidth: true));
        var close = PopupTemplates.AddButton(row, "CloseButton", UiText.Translate("popup_reroll_close"), false);
        // Starts without a caption, because the popup writes to this label itself through
        // PurchaseText.
        var buy = PopupTemplates.AddButton(row, "PurchaseButton", string.Empty, true);
        // Passing true includes inactive children in the search. The button must come with a label
        // even for an empty caption, as the result is taken to be non-null.
        var label = buy.Object.GetComponentInChildren<Label>(true)!;
        obj.Add<RerollMissionsPopup>(p => { p.CloseButton = close.Get<Button>(); p.PurchaseButton = buy.Get<Button>(); p.PurchaseText = label; });
    });

    public static ObjectTemplate PlanetRewardPopup => _planetReward ??= new ObjectTemplate("PlanetRewardPopup", obj =>
    {
        // Wide and tall enough for a shop card, or a special offer with its countdown and offer button.
        var panel = PopupTemplates.BuildShell(obj, new Vector2(520, 540));
        PopupTemplates.AddHeadline(panel, UiText.Translate("popup_planetreward_title"));
        var description = panel.Add("Description").Top(70, 34, 34, 84).Text("", 20, UiTheme.Default.Text).Get<Label>();
        var reward = panel.Add("RewardText").Top(50, 30, 30, 220).Text("", 34, Color.White, bold: true, wrap: false).Get<Label>();
        // The pivot at the top centre makes the content hang down from a fixed upper edge, so a
        // card of another height grows downwards and not over the description.
        var item = panel.Add("Item").At(UiAnchor.Top, 0, -180, ShopScreen.CardWidth, 124).Pivot(0.5f, 1f).Vertical(0, default, UiAlignment.Top).Object;
        // Shares its space with the item holder and the reward text, so these are alternatives. It
        // spans 160 to 420 from the top, which leaves 28 above the button row that begins at 448
        // in the 540 high shell.
        var special = panel.Add("SpecialItem").At(UiAnchor.Top, 0, -160, ShopScreen.CardWidth, 260).Pivot(0.5f, 1f).Vertical(0, default, UiAlignment.Top).Object;
        UiNode row = null!;
        panel.Add("Buttons", b => row = b.Bottom(64, 30, 30, 28).Horizontal(18, default, UiAlignment.Center, expandWidth: true));
        var close = PopupTemplates.AddButton(row, "CloseButton", UiText.Translate("popup_planetreward_close"), false);
        // This button and Collect start inactive, so the row shows Close alone until one of them
        // is switched on.
        var shop = PopupTemplates.AddButton(row, "ShopLinkButton", UiText.Translate("popup_planetreward_shop"), false).Active(false);
        var collect = PopupTemplates.AddButton(row, "CollectButton", UiText.Translate("popup_planetreward_collect"), true).Active(false);
        obj.Add<PlanetRewardPopup>(p =>
        {
            p.DescriptionText = description;
            p.RewardText = reward;
            p.ItemRectTransform = item;
            p.SpecialItemRectTransform = special;
            p.CloseButton = close.Get<Button>();
            p.ShopLinkButton = shop.Get<Button>();
            p.CollectButton = collect.Get<Button>();
            p.WeaponContainerPrefab = ShopScreen.WeaponCardTemplate;
            p.ModuleContainerPrefab = ShopScreen.ModuleCardTemplate;
            p.BundleCollectionContainerPrefab = ShopScreen.BundleCardTemplate;
            p.SpecialOfferCollectionContainerItem = ShopScreen.SpecialOfferTemplate;
        });
    });

    /// <summary>A mission card: difficulty band, name, type, stages, threat, rewards and the start button; an overlay card for the reroll and swap.</summary>
    public static ObjectTemplate MissionCard => _card ??= new ObjectTemplate("MissionCard", obj =>
    {
        var theme = UiTheme.Default;
        // The clear image gives the root a graphic without drawing anything. The visible
        // background belongs to the two faces, which must be able to shrink separately.
        var root = new UiNode(obj).LayoutSize(preferredHeight: 150).Image(Color.Clear, 0, false);
        var content = root.Add("Content").Fill().Group();
        var card = obj.AddComponent<MissionDisplay>();
        Fill(content, card, withButtons: true);
        // The tutorial's id serves as the node's name as well as its registered identifier.
        var start = content.Add(Drom.Config.ID.Tutorial.MissionsStartMissionButton).At(UiAnchor.BottomRight, -16, 14, 132, 46).TutorialId(Drom.Config.ID.Tutorial.MissionsStartMissionButton);
        start.Gradient(theme.Accent.WithAlpha(0.95f), Color.FromHex("#1466A8")).Get<Image>().CornerRadius = 14;
        start.Caption(UiText.Translate("mainmenu_mission_start"), 20, theme.Text, bold: true);
        card.StartButton = start.Object.Add<Button>(b => b.TargetGraphic = start.Get<Image>());
        start.Object.AddComponent<ButtonAudio>();
        // Occupies the same rectangle as the start button and is added after it, so it covers that
        // button once it is made active.
        var locked = content.Add("LockedButton").At(UiAnchor.BottomRight, -16, 14, 132, 46).Panel(new Color(0.2f, 0.14f, 0.1f, 0.95f), 14, Color.FromHex("#FFB347"), 1.5f)
            .Caption("<sprite=7> " + UiText.Translate("mainmenu_mission_locked"), 16, Color.FromHex("#FFB347"), bold: true).Active(false);
        card.LockedButton = locked.Object.Add<Button>(b => b.TargetGraphic = locked.Get<Image>());
        // Reading the property creates the details template if it does not exist yet; the card
        // holds the template, not an open popup.
        card.MissionItemDetailsPopupPrefab = MissionDetailsPopup;

        // Added after the content so that it lies on top, and inactive because the animator begins
        // in the Showing state.
        var overlay = root.Add("Overlay").Fill().Group().Active(false);
        var selected = overlay.Object.AddComponent<SelectedMissionDisplay>();
        // Without a button to avoid, the overlay's rewards may use the full width.
        Fill(overlay, selected, withButtons: false);
        var stamp = overlay.Add("Success").At(UiAnchor.Center, 0, 0, 220, 56).Panel(new Color(0.1f, 0.5f, 0.25f, 0.92f), 14, Color.FromHex("#5CE07A"), 2f)
            .Caption(UiText.Translate("mainmenu_mission_success"), 24, Color.White, bold: true).Active(false);
        card.Overlay = selected;
        // Comes last because the graph's callbacks capture the content, overlay and stamp nodes
        // built above.
        card.Animator = obj.Add<Animator>(a => a.Graph = CardGraph(content.Rect, content.Get<CanvasGroup>(), overlay.Object, overlay.Rect, overlay.Get<CanvasGroup>(), stamp.Object));
    });

    /// <summary>
    /// Writes to the common base class, so it serves both the live card and its overlay. Keeping
    /// one layout for both makes the two faces match during the flip.
    /// </summary>
    private static void Fill(UiNode node, MissionCardBase card, bool withButtons)
    {
        var theme = UiTheme.Default;
        var back = node.Add("Background").Fill(4, 4, 4, 4).Panel(new Color(0.06f, 0.1f, 0.2f, 0.95f), 16, theme.Accent.WithAlpha(0.45f), 1.5f).Get<Image>();
        var icon = node.Add("TypeIcon").At(UiAnchor.TopLeft, 16, -14, 44, 44).Image(Color.White, 0, false).Get<Image>();
        icon.PreserveAspect = true;
        // The right inset of 170 keeps the name clear of the stages column, which reaches 162 in
        // from the right edge (88 + 74). Longer names end in an ellipsis.
        var name = node.Add("Name").Top(28, 70, 170, 14).Text("", 20, Color.FromHex("#F2F8FF"), TextAlignment.Left, bold: true, wrap: false, overflow: TextOverflow.Ellipsis).Get<Label>();
        var type = node.Add("Type").Top(20, 70, 170, 42).Text("", 15, theme.Accent, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
        card.DifficultyText = node.Add("Difficulty").Top(20, 160, 170, 42).Text("", 13, Color.White, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
        node.Add("StagesCaption").At(UiAnchor.TopRight, -88, -14, 74, 16).Text(UiText.Translate("mainmenu_mission_stages"), 12, theme.TextDim, wrap: false);
        var stages = node.Add("Stages").At(UiAnchor.TopRight, -88, -30, 74, 26).Text("", 20, theme.Text, bold: true, wrap: false).Get<Label>();
        node.Add("ThreatCaption").At(UiAnchor.TopRight, -14, -14, 70, 16).Text(UiText.Translate("mainmenu_mission_threat"), 12, theme.TextDim, wrap: false);
        var threat = node.Add("Threat").At(UiAnchor.TopRight, -14, -30, 70, 26).Text("", 20, Color.FromHex("#FF6B5A"), bold: true, wrap: false).Get<Label>();
        UiNode rewards = null!;
        // With buttons, the right inset of 160 leaves room for the start button: 132 wide, 16 from
        // the edge, and a gap of 12.
        node.Add("Rewards", r => rewards = r.Bottom(34, 16, withButtons ? 160 : 16, 16).Horizontal(10, default, UiAlignment.Left, controlWidth: true, expandWidth: false));
        card.MissionNameText = name;
        card.MissionIconImage = icon;
        card.MissionTypeText = type;
        card.MissionStagesNumberText = stages;
        card.ThreatNumberText = threat;
        card.IsBossBackground = back;
        // ToList matters here: Select is lazy, so without it the rows would be built when the list
        // is read, and again on every further read.
        card.RewardObjects = CardRewardTypes.Select(t => RewardRowNode(rewards, t, 15)).ToList();
    }

    private static RewardRow RewardRowNode(UiNode parent, RewardType type, float size)
    {
        // Credits prefer 150 and the other types 70; the rows' layout groups do not stretch them
        // to fill the line.
        var row = parent.Add("Reward" + type).LayoutSize(preferredWidth: type == RewardType.Credits ? 150 : 70, preferredHeight: 32)
            .Panel(new Color(0.02f, 0.04f, 0.1f, 0.75f), 10, new Color(1f, 1f, 1f, 0.08f), 1f);
        var label = row.Add("Text").Fill(6, 0, 6, 0).Text("", size, RewardTint(type), bold: true, wrap: false).Get<Label>();
        return row.Object.Add<RewardRow>(r => { r.Type = type; r.Text = label; r.InlineIcon = true; });
    }

    /// <summary>
    /// Covers the five types in CardRewardTypes; another type added there would appear in white
    /// until it has a tint here.
    /// </summary>
    private static Color RewardTint(RewardType type) => type switch
    {
        RewardType.Credits => Color.FromHex("#FFD24A"),
        RewardType.Crystals => Color.FromHex("#7FE3FF"),
        RewardType.FactionMilitary => Color.FromHex("#2CB6EF"),
        RewardType.FactionPirates => Color.FromHex("#FF6640"),
        RewardType.FactionScientists => Color.FromHex("#B7F770"),
        _ => Color.White,
    };

    /// <summary>
    /// The card's animator: "IsShowing" false covers the card with its overlay; true turns it back (a flip), with a success
    /// stamp when "Success" is set. A face turned away is hidden whole: its texts do not narrow with it.
    /// </summary>
    /// <summary>The share of its width below which a turning card's face is hidden.</summary>
    public const float MinLegibleWidth = 0.5f;

    /// <summary>
    /// Legible turns a face's width into its opacity: full at 1, zero at 0.5 and below, squared in
    /// between. A width of 0.8 gives (0.3 / 0.5)², which is 0.36.
    /// </summary>
    private static AnimatorGraph CardGraph(RectTransform content, CanvasGroup contentFace, SceneObject overlay, RectTransform overlayRect, CanvasGroup overlayFace, SceneObject stamp)
    {
        // Labels keep their glyphs' size as a face narrows, so they crowd: the face fades out before it is half wide.
        static float Legible(float width) => width >= 1f ? 1f : MathF.Pow(Math.Clamp((width - MinLegibleWidth) / (1f - MinLegibleWidth), 0f, 1f), 2f);
        // Keeps the two faces exclusive: one gets the opacity for its width, the other 0. Hiding
        // by alpha leaves the content active, so its raycasts are switched off too, or the start
        // button could be pressed under the overlay.
        void Faces(bool front, float width = 1f)
        {
            contentFace.Alpha = front ? Legible(width) : 0f;
            contentFace.BlocksRaycasts = front;
            overlayFace.Alpha = front ? 0f : Legible(width);
        }
        // IsShowing begins as true to agree with the default state; otherwise the card would cover
        // itself as soon as the graph ran.
        var graph = new AnimatorGraph("MissionCard").AddBool(MissionCardAnimation.IsShowing, true).AddBool(MissionCardAnimation.Replace).AddBool(MissionCardAnimation.Success);
        // Sets the resting pose outright instead of relying on Reveal's last frame, so the card
        // ends up whole however the state was reached.
        graph.AddState("Showing").OnEnter(_ => { overlay.SetActive(false); content.LocalScale = Vector2.One; Faces(true); });
        // Prepares the start of the next reveal: overlay at full width, content folded to zero
        // width, and the stamp of an earlier success cleared.
        graph.AddState("Covered", 1f, loop: true).OnEnter(_ =>
        {
            overlay.SetActive(true);
            overlayRect.LocalScale = Vector2.One;
            stamp.SetActive(false);
            content.LocalScale = new Vector2(0f, 1f);
            Faces(false);
        });
        // Success is read once on entry, so it has to be set before IsShowing turns true; changing
        // it during the flip has no effect on the stamp.
        graph.AddState("Reveal", 0.6f)
            .OnEnter(a => stamp.SetActive(a.GetBool(MissionCardAnimation.Success)))
            .Animate(Ease.InOutQuad, (_, k) =>
            {
                // First half: the old card folds away; second half: the new one unfolds.
                var back = MathF.Max(0f, 1f - k * 2f);
                // The two widths are never above zero together. At k = 0.1 the overlay is 0.8
                // wide, at k = 0.9 the content is, and from 0.25 to 0.75 the visible side is at
                // most half wide and so fully transparent.
                var front = MathF.Max(0f, k * 2f - 1f);
                overlayRect.LocalScale = new Vector2(back, 1f);
                content.LocalScale = new Vector2(front, 1f);
                Faces(k > 0.5f, k > 0.5f ? front : back);
            });
        graph.DefaultState = "Showing";
        // The card is covered without an animation of its own, as Covered sets its pose on entry;
        // the flip belongs to Reveal alone.
        graph.AddTransition("Showing", "Covered").WhenFalse(MissionCardAnimation.IsShowing);
        graph.AddTransition("Covered", "Reveal").WhenTrue(MissionCardAnimation.IsShowing);
        graph.AddTransition("Reveal", "Showing").AfterExitTime();
        // Lets a card be covered again in the middle of a flip instead of having to finish it
        // first.
        graph.AddTransition("Reveal", "Covered").WhenFalse(MissionCardAnimation.IsShowing);
        return graph;
    }

    /// <summary>
    /// The sections are stacked by fixed distances from the top of an 800 high panel. The last one,
    /// the buffs, ends at 700 and the buttons begin at 708, so making a section taller means moving
    /// everything below it and finding the space.
    /// </summary>
    public static ObjectTemplate MissionDetailsPopup => _details ??= new ObjectTemplate("MissionDetailsPopup", obj =>
    {
        var theme = UiTheme.Default;
        var panel = PopupTemplates.BuildShell(obj, new Vector2(500, 800));
        // Added before the content so that nodes can be assigned to it as they are created.
        var popup = obj.AddComponent<MissionItemDetailsPopup>();
        // Transparent until coloured through IsBossBackground, and added first so that the
        // header's icon and texts lie over it.
        var back = panel.Add("BossTint").Top(110, 6, 6, 6).Image(Color.Clear, 18, false).Get<Image>();
        var icon = panel.Add("TypeIcon").At(UiAnchor.TopLeft, 24, -26, 48, 48).Image(Color.White, 0, false).Get<Image>();
        icon.PreserveAspect = true;
        popup.MissionNameText = panel.Add("Name").Top(34, 84, 70, 24).Text("", 26, PopupTemplates.Headline, TextAlignment.Left, bold: true, wrap: false, overflow: TextOverflow.Ellipsis).Get<Label>();
        popup.MissionTypeText = panel.Add("Type").Top(22, 84, 190, 62).Text("", 16, theme.Accent, TextAlignment.Left, bold: true, wrap: false).Get<Label>();
        popup.MissionIconImage = icon;
        popup.IsBossBackground = back;
        panel.Add("StagesCaption").At(UiAnchor.TopRight, -100, -62, 76, 16).Text(UiText.Translate("mainmenu_mission_stages"), 12, theme.TextDim, wrap: false);
        popup.MissionStagesNumberText = panel.Add("Stages").At(UiAnchor.TopRight, -100, -78, 76, 26).Text("", 22, theme.Text, bold: true, wrap: false).Get<Label>();
        panel.Add("ThreatCaption").At(UiAnchor.TopRight, -24, -62, 70, 16).Text(UiText.Translate("mainmenu_mission_threat"), 12, theme.TextDim, wrap: false);
        popup.ThreatNumberText = panel.Add("Threat").At(UiAnchor.TopRight, -24, -78, 70, 26).Text("", 22, Color.FromHex("#FF6B5A"), bold: true, wrap: false).Get<Label>();

        Section(panel, "RewardsCaption", "mainmenu_missiondetails_rewards", 120);
        UiNode rewards = null!;
        panel.Add("Rewards", r => rewards = r.Top(34, 24, 24, 146).Horizontal(8, default, UiAlignment.Left, expandWidth: false));
        // As on the card, ToList builds the rows at once and a single time.
        popup.RewardObjects = CardRewardTypes.Select(t => RewardRowNode(rewards, t, 15)).ToList();

        Section(panel, "GoalsCaption", "mainmenu_missiondetails_bonusgoals", 196);
        // The medal dots use the same side insets and the same offsets of -150, -95 and -40 as the
        // values in the goal rows below; the columns line up only while both sets agree.
        panel.Add("MedalHeader").Top(18, 24, 24, 220).With(h =>
        {
            h.Add("Bronze").At(UiAnchor.Right, -150, 0, 50, 18).Text("<color=#CD7F32>●</color>", 16, Color.White, wrap: false);
            h.Add("Silver").At(UiAnchor.Right, -95, 0, 50, 18).Text("<color=#D8DEE6>●</color>", 16, Color.White, wrap: false);
            h.Add("Gold").At(UiAnchor.Right, -40, 0, 50, 18).Text("<color=#FFD24A>●</color>", 16, Color.White, wrap: false);
        });
        var goals = new List<MissionItemBoniObjective>();
        // Makes three rows 38 apart, at 240, 278 and 316. The last ends at 350, 10 above the next
        // caption.
        for (var i = 0; i < 3; i++)
        {
            var row = panel.Add("Goal" + i).Top(34, 24, 24, 240 + i * 38).Panel(new Color(0.02f, 0.04f, 0.1f, 0.7f), 10, new Color(1f, 1f, 1f, 0.06f), 1f);
            var goal = row.Object.AddComponent<MissionItemBoniObjective>();
            // The right inset of 205 ends the description just before the bronze column, whose
            // left edge is 200 in from the right (150 + 50).
            goal.GoalDescription = row.Add("Description").Fill(12, 0, 205, 0).Text("", 14, theme.Text, TextAlignment.Left, wrap: false, overflow: TextOverflow.Ellipsis).Get<Label>();
            goal.BronzeValueText = row.Add("Bronze").At(UiAnchor.Right, -150, 0, 50, 30).Text("", 14, Color.FromHex("#E0A070"), bold: true, wrap: false).Get<Label>();
            goal.SilverValueText = row.Add("Silver").At(UiAnchor.Right, -95, 0, 50, 30).Text("", 14, Color.FromHex("#D8DEE6"), bold: true, wrap: false).Get<Label>();
            goal.GoldValueText = row.Add("Gold").At(UiAnchor.Right, -40, 0, 50, 30).Text("", 14, Color.FromHex("#FFD24A"), bold: true, wrap: false).Get<Label>();
            goals.Add(goal);
        }
        popup.MissionItemBoniObjectives = goals;

        Section(panel, "BonusRewardsCaption", "mainmenu_missiondetails_bonusrewards", 360);
        UiNode bonus = null!;
        panel.Add("BonusRewards", r => bonus = r.Top(34, 24, 24, 386).Horizontal(8, default, UiAlignment.Left, expandWidth: false));
        popup.BoniRewardObjects = CardRewardTypes.Select(t => RewardRowNode(bonus, t, 15)).ToList();

        Section(panel, "EnemiesCaption", "mainmenu_missiondetails_enemies", 436);
        // The labels start at 150 and 300, the same x values the two bars get in the graph rows,
        // so they act as column headings.
        panel.Add("BarLegend").Top(18, 24, 24, 458).With(l =>
        {
            l.Add("Weapons").At(UiAnchor.Left, 150, 0, 140, 18).Text(UiText.Translate("mainmenu_missiondetails_weapons"), 12, Color.FromHex("#FF8A7A"), TextAlignment.Left, wrap: false);
            l.Add("Armor").At(UiAnchor.Left, 300, 0, 140, 18).Text(UiText.Translate("mainmenu_missiondetails_armor"), 12, Color.FromHex("#7FE3FF"), TextAlignment.Left, wrap: false);
        });
        var graphs = new List<EnemyWeaponTypeGraph>();
        // Sets the order of the graph rows from top to bottom; four rows of 32 fill 480 to 604,
        // just above the buffs caption at 612.
        var types = new[] { WeaponTypes.Projectile, WeaponTypes.Plasma, WeaponTypes.Laser, WeaponTypes.Nuclear };
        for (var i = 0; i < types.Length; i++)
        {
            var type = types[i];
            var row = panel.Add("Graph" + type).Top(28, 24, 24, 480 + i * 32);
            // The text key is built from the enum member's name, for example
            // "shipattribute_weapon_plasma_name" for Plasma, so renaming a member also changes the
            // key that is looked up.
            row.Add("Name").At(UiAnchor.Left, 8, 0, 130, 24).Text(UiText.Translate("shipattribute_weapon_" + type.ToString().ToLowerInvariant() + "_name"), 15, theme.Text, TextAlignment.Left, wrap: false);
            var weapon = Bar(row, "WeaponBar", 150, Color.FromHex("#FF6B5A"));
            var armor = Bar(row, "ArmorBar", 300, Color.FromHex("#4AC8FF"));
            // The bar under the armour heading is handed over as WeaknessSlider, so values for
            // that column go through this property.
            graphs.Add(row.Object.Add<EnemyWeaponTypeGraph>(g => { g.WeaponType = type; g.WeaponSlider = weapon; g.WeaknessSlider = armor; }));
        }
        popup.EnemyWeaponTypeGraphs = graphs;

        Section(panel, "BuffsCaption", "mainmenu_missiondetails_buffs", 612);
        // Placed at 599 so that the 38 high button sits roughly level with the 22 high caption at
        // 612.
        InfoButton(panel, "BuffInfoButton", UiAnchor.TopRight, -24, -599).TutorialId(Drom.Config.ID.Tutorial.MissionBuffInfoButton)
            .Add<BuffInfoButton>(b => b.PopupTemplate = AdMenuTemplates.BuffInfoPopup);
        UiNode buffs = null!;
        panel.Add("Buffs", r => buffs = r.Top(62, 24, 24, 638).Horizontal(8, default, UiAlignment.Left, controlWidth: true, expandWidth: true));
        // Makes one switch for each entry of CurrencyBuffs, and the row divides its width among
        // them, so more buffs mean narrower tiles.
        foreach (var type in Drom.SaveLoad.CurrencyViewModel.CurrencyBuffs) BuffToggle(buffs, type);

        UiNode buttons = null!;
        panel.Add("Buttons", b => buttons = b.Bottom(64, 30, 30, 28).Horizontal(18, default, UiAlignment.Center, expandWidth: true));
        var close = PopupTemplates.AddButton(buttons, "CloseButton", UiText.Translate("mainmenu_missiondetails_close"), false);
        // Closing is handled by its own component, so the popup component is given just the start
        // button.
        close.Object.Add<MainMenuPopupClose>(c => c.CloseButton = close.Get<Button>());
        var start = PopupTemplates.AddButton(buttons, "StartButton", UiText.Translate("mainmenu_missiondetails_start"), true);
        start.Object.AddComponent<ButtonAudio>();
        popup.StartButton = start.Get<Button>();

        // Invisible frames for the help's highlight: the goals with their rewards, and the enemy bars.
        var goalsArea = panel.Add("GoalsArea").Top(232, 18, 18, 190);
        // Spans 452 to 610, enclosing the legend and the four graph rows. It has to be adjusted
        // along with them, as the help pages take their highlight from this rectangle.
        var barsArea = panel.Add("GraphsArea").Top(158, 18, 18, 452);
        // Built on the popup's root after the panel, so it lies over the whole popup. The second
        // and third page point at the same bars with different texts.
        var help = HangarHelp.Overlay(new UiNode(obj), "info_display_details",
            // Below: the goals reach up past where the top text ends.
            (goalsArea.Rect, "info_display_details_page1", TextOrientation.Bottom),
            (barsArea.Rect, "info_display_details_page2", TextOrientation.Top),
            (barsArea.Rect, "info_display_details_page3", TextOrientation.Top));
        // The mission lesson's help step comes after START has opened this popup, which covers the screen's own help.
        help.Owner.TutorialId(Drom.Config.ID.Tutorial.InfoDisplayMissions);
        InfoButton(panel, "InfoButton", UiAnchor.TopRight, -20, -22).TutorialId(Drom.Config.ID.Tutorial.InfoDisplayButtonMissions)
            .Add<MissionItemDetailsInfoButton>(b => b.InfoOverlay = help);
    });

    /// <summary>One stocked buff's switch: icon, stock badge and the buff's effect; a lit frame while it is on.</summary>
    private static void BuffToggle(UiNode row, BuffType type)
    {
        var theme = UiTheme.Default;
        var tile = row.Add("Buff" + type).LayoutSize(preferredHeight: 62).Panel(new Color(0.02f, 0.04f, 0.1f, 0.85f), 12, new Color(1f, 1f, 1f, 0.1f), 1f);
        // The tutorial refers to a single switch, so just the health buff carries the identifier.
        if (type == BuffType.Health) tile.TutorialId(Drom.Config.ID.Tutorial.HealthBuffToggle);
        var frame = tile.Add("OnFrame").Fill().Panel(Color.Clear, 12, Color.FromHex("#7CFF9A"), 2f);
        // The frame is laid over the whole tile; as a raycast target it would take the taps meant
        // for the tile's button.
        frame.Get<Image>().RaycastTarget = false;
        var icon = tile.Add("Icon").At(UiAnchor.TopLeft, 10, -5, 30, 30).Image(Color.White, 0, false).Get<Image>();
        icon.PreserveAspect = true;
        // The on and off badges share one rectangle, and the amount label is added after both, so
        // the number stays readable over whichever is shown.
        var on = tile.Add("AmountOn").At(UiAnchor.TopRight, -8, -8, 40, 24).Panel(Color.FromHex("#1E7A3A"), 13, Color.FromHex("#7CFF9A"), 1f);
        var off = tile.Add("AmountOff").At(UiAnchor.TopRight, -8, -8, 40, 24).Panel(Color.FromHex("#1B2A4A"), 13, theme.Accent.WithAlpha(0.5f), 1f);
        var amount = tile.Add("Amount").At(UiAnchor.TopRight, -8, -8, 40, 24).Text("", 16, theme.Text, bold: true, wrap: false).Get<Label>();
        var desc = tile.Add("Description").Bottom(18, 4, 4, 5).Text("", 11, theme.TextDim, wrap: false, overflow: TextOverflow.Ellipsis).Get<Label>();
        // The tile's own panel is the target graphic, which makes the whole tile the switch.
        var button = tile.Object.Add<Button>(b => b.TargetGraphic = tile.Get<Image>());
        tile.Object.AddComponent<ButtonAudio>();
        tile.Object.Add<BuffButton>(b =>
        {
            b.BuffType = type;
            b.Button = button;
            b.AmountText = amount;
            b.DescriptionText = desc;
            b.ToggleImage = icon;
            b.AmountOn = on.Object;
            b.AmountOff = off.Object;
            // Receives the lit frame, not a text, so the frame is what this property shows or
            // hides.
            b.DescriptionOn = frame.Object;
            b.TextColorOn = Color.FromHex("#7CFF9A");
            b.TextColorOff = theme.TextDim;
        });
    }

    /// <summary>A round "?" button.</summary>
    public static SceneObject InfoButton(UiNode parent, string name, UiAnchor anchor, float x, float y)
    {
        // Gives back the scene object, which lets callers chain a tutorial id and the component
        // that reacts to the click.
        var node = parent.Add(name).At(anchor, x, y, 38, 38).Circle(Color.FromHex("#1B2A4A"), 2f, UiTheme.Default.Accent.WithAlpha(0.8f))
            .Caption("?", 20, UiTheme.Default.Text, bold: true);
        node.Object.Add<Button>(b => b.TargetGraphic = node.Get<Image>());
        node.Object.AddComponent<ButtonAudio>();
        return node.Object;
    }

    /// <summary>
    /// Takes a translation key and not finished text; top is the distance from the panel's upper
    /// edge, in line with the stacked sections.
    /// </summary>
    private static void Section(UiNode panel, string name, string key, float top) =>
        panel.Add(name).Top(22, 24, 24, top).Text(UiText.Translate(key), 15, UiTheme.Default.TextDim, TextAlignment.Left, bold: true, wrap: false);

    /// <summary>
    /// Returns the fill image and not the track. The bar starts empty and is meant to be changed
    /// through the fill amount, so its rectangle keeps its width of 130.
    /// </summary>
    private static Image Bar(UiNode row, string name, float x, Color color)
    {
        var track = row.Add(name).At(UiAnchor.Left, x, 0, 130, 14).Image(UiTheme.Default.Track, 7, false);
        var fill = track.Add("Fill").Fill().Image(color, 7, false).Filled(FillMethod.Horizontal, 0f);
        return fill.Get<Image>();
    }
}
