/*
 * Builds three mission screens in code, each on its own screen canvas: the pause menu, the
 * objective panel and the result screen. Each Build method makes the nodes first, collects the
 * labels, images and buttons it needs into locals, then attaches the controlling component and
 * hands those references over. Visibility is not set by the builders afterwards: the graph methods
 * describe states that fade CanvasGroups, switch input on or off, and react to parameters set on
 * the Animator. The builders keep no state between calls, so the references live in the returned
 * components.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.UI.Hud;
using Drom.UI.Worldspace;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Text;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>Builds the pause screen, the objective panel and the result screen of the mission scene.</summary>
public static class ScreensBuilder
{
    /// <summary>
    /// Sizes the stage strip: five markers and four joining edges are created up front, so a
    /// mission with more stages than this has no marker for the extra ones.
    /// </summary>
    public const int MaxStages = 5;

    /// <summary>Skip and continue share this spot (logical pixels from the bottom), where scripted presses land.</summary>
    public const float ResultButtonY = 56f;

    /// <summary>
    /// At 72% opacity the scene stays faintly visible behind the pause frames.
    /// </summary>
    private static readonly Color Backdrop = new(0.01f, 0.02f, 0.06f, 0.72f);

    // ---- pause -------------------------------------------------------------------------------------------

    public static PauseMenu BuildPauseMenu(Scene scene)
    {
        var theme = UiTheme.Default;
        // The three canvases are layered by sort order: objective panel 30, pause 60, result 70.
        // Pause therefore covers the objective panel, and the result screen covers both.
        var canvasNode = UiNode.ScreenCanvas(scene, "PauseCanvas", sortOrder: 60);
        var canvas = canvasNode.Get<Canvas>();
        // Starts transparent and deaf to input, which matches the graph's default Closed state;
        // otherwise the menu would show or catch presses before the first transition.
        var root = canvasNode.Add("Pause").Fill().Group(0f, false, false);
        root.Add("Backdrop", b => b.Fill().Image(Backdrop));

        // This frame's own group starts at full alpha, yet nothing shows because the root group
        // above it is at 0 and group alphas multiply.
        var paused = root.Add("PausedFrame").At(UiAnchor.Center, 0, 0, 420, 360).Panel().Group(1f);
        paused.Add("Title", t => t.Top(70, 0, 0, 18).Text(UiText.Translate("ingame_pause_title"), 40, theme.Accent, bold: true));
        // The × label gives up its raycast target so that a press on the glyph reaches the circle
        // image beneath, which is the button's graphic.
        var close = paused.Add("Close", c => c.At(UiAnchor.TopRight, -12, -12, 44, 44).Circle(theme.Inset, 2f, theme.PanelOutline)
            .Add("X", x => x.Fill().Text("×", 30, theme.Text, wrap: false).With(n => n.Get<Label>().RaycastTarget = false)));
        // Add with a callback hands back the parent, as the chained calls in this class show, so
        // the new child has to be fetched by name. Renaming "Close" in one place but not the other
        // makes this lookup return null and the next line fail.
        var closeNode = paused.Object.Find("Close")!;
        var closeButton = closeNode.Add<Button>(b => b.TargetGraphic = closeNode.GetComponent<Image>());
        var continueButton = paused.Button("Continue", UiText.Translate("ingame_pause_continue"), fontSize: 24).At(UiAnchor.Center, 0, 10, 300, 70).Get<Button>();
        var abortButton = paused.Button("Abort", UiText.Translate("ingame_pause_abort"), top: Color.FromHex("#7A2535"), bottom: Color.FromHex("#4A1420"), fontSize: 22)
            .At(UiAnchor.Bottom, 0, 36, 300, 62).Get<Button>();

        // Sibling of the paused frame rather than its child, so each can fade and take input on
        // its own. It starts hidden because the paused frame is the usual first view.
        var abort = root.Add("AbortFrame").At(UiAnchor.Center, 0, 0, 440, 330).Panel().Group(0f, false, false);
        abort.Add("Title", t => t.Top(60, 20, 20, 20).Text(UiText.Translate("ingame_pause_abort_title"), 30, theme.AccentWarm, bold: true));
        abort.Add("Message", t => t.Fill(30, 90, 30, 120).Text(UiText.Translate("ingame_pause_abort_message"), 20, theme.Text));
        var closeAbort = abort.Add("Close", c => c.At(UiAnchor.TopRight, -12, -12, 44, 44).Circle(theme.Inset, 2f, theme.PanelOutline)
            .Add("X", x => x.Fill().Text("×", 30, theme.Text, wrap: false).With(n => n.Get<Label>().RaycastTarget = false)));
        var closeAbortNode = abort.Object.Find("Close")!;
        var closeAbortButton = closeAbortNode.Add<Button>(b => b.TargetGraphic = closeAbortNode.GetComponent<Image>());
        var noButton = abort.Button("No", UiText.Translate("ingame_pause_abort_no_name"), fontSize: 22).At(UiAnchor.BottomLeft, 30, 30, 175, 62).Get<Button>();
        var yesButton = abort.Button("Yes", UiText.Translate("ingame_pause_abort_yes_name"), top: Color.FromHex("#B0304A"), bottom: Color.FromHex("#6A1626"), fontSize: 22)
            .At(UiAnchor.BottomRight, -30, 30, 175, 62).Get<Button>();
        // One loop covers all six buttons of both frames; a button added later needs an entry here
        // to get its sound component.
        foreach (var b in new[] { closeButton, continueButton, abortButton, closeAbortButton, noButton, yesButton }) b.Owner.AddComponent<ButtonAudio>();

        var animator = root.Object.Add<Animator>(a =>
        {
            // With the game's time scale at zero a scaled clock would stand still: k would stay at
            // its start, the frames would not appear, and the closing event that disables the
            // canvas would not fire.
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            a.Graph = PauseGraph(root.Get<CanvasGroup>(), paused.Get<CanvasGroup>(), abort.Get<CanvasGroup>(), paused.Rect, abort.Rect, canvas);
        });
        // The component gets its references in the initializer. The graph switches the Canvas
        // component off when closed, not this node, so the menu and its animator are not
        // deactivated along with the picture.
        return root.Object.Add<PauseMenu>(p =>
        {
            p.Canvas = canvas;
            p.CloseButton = closeButton;
            p.ContinueButton = continueButton;
            p.AbortButton = abortButton;
            p.NoAbortButton = noButton;
            p.CloseAbortButton = closeAbortButton;
            p.YesAbortButton = yesButton;
            p.PauseScreenAnimator = animator;
        });
    }

    /// <summary>Closed, paused frame, abort frame; the frames fade and scale on real time, the game being frozen behind them.</summary>
    public static AnimatorGraph PauseGraph(CanvasGroup root, CanvasGroup paused, CanvasGroup abort, RectTransform pausedRect, RectTransform abortRect, Canvas? canvas = null)
    {
        // Shared by the three states and by the Closed event. The event has to sit at the end of
        // the fade: earlier would cut the fade short, later than the state's length would put it
        // outside the animation.
        const float t = 0.22f;
        // Two flags drive the three states: paused decides open or closed, abort picks the frame.
        // The canvas is optional; with null the graph still fades the groups and skips the
        // enabling and disabling.
        var graph = new AnimatorGraph("PauseScreen").AddBool(PauseMenu.IsInPausedFrameName).AddBool(PauseMenu.IsInAbortFrameName);
        // Handles input only; alpha is animated separately. Closed cuts input on entry, before the
        // fade is over, and takes the smaller of the present alpha and 1 - k so the screen cannot
        // brighten while closing. From alpha 0.4 it holds 0.4 until k passes 0.6, and at startup
        // it stays at 0 without a flash.
        void Show(CanvasGroup g, bool on) { g.Interactable = on; g.BlocksRaycasts = on; }
        // A closed screen's canvas is switched off, so it costs nothing while the game runs.
        graph.AddState("Closed", t).OnEnter(_ => Show(root, false)).Animate(Ease.OutQuad, (_, k) => root.Alpha = MathF.Min(root.Alpha, 1f - k))
            .Event(t, _ => { if (canvas is not null) canvas.Enabled = false; });
        // The canvas must be enabled before anything can be seen. Taking the larger of root alpha
        // and k keeps the backdrop steady when coming back from the abort frame, where the root is
        // already at 1, while still fading it in from Closed. OutBack overshoots, so at k = 1.1
        // the scale is 0.85 + 0.165 = 1.015 before it settles at 1.
        graph.AddState("PausedFrame", t).OnEnter(_ => { if (canvas is not null) canvas.Enabled = true; Show(root, true); Show(paused, true); Show(abort, false); abort.Alpha = 0f; })
            .Animate(Ease.OutBack, (_, k) => { root.Alpha = MathF.Max(root.Alpha, k); paused.Alpha = k; pausedRect.LocalScale = new Vector2(0.85f + 0.15f * k); });
        // Mirror of the paused frame: the other frame vanishes at once and loses its input, so the
        // two never take presses together. The root goes straight to full alpha here instead of
        // fading in.
        graph.AddState("AbortFrame", t).OnEnter(_ => { if (canvas is not null) canvas.Enabled = true; Show(root, true); Show(paused, false); Show(abort, true); paused.Alpha = 0f; })
            .Animate(Ease.OutBack, (_, k) => { root.Alpha = 1f; abort.Alpha = k; abortRect.LocalScale = new Vector2(0.85f + 0.15f * k); });
        graph.DefaultState = "Closed";
        // From Closed the abort flag decides the target, and the two conditions exclude each
        // other, so opening with both flags set goes directly to the abort frame.
        graph.AddTransition("Closed", "PausedFrame").WhenTrue(PauseMenu.IsInPausedFrameName).WhenFalse(PauseMenu.IsInAbortFrameName);
        graph.AddTransition("Closed", "AbortFrame").WhenTrue(PauseMenu.IsInPausedFrameName).WhenTrue(PauseMenu.IsInAbortFrameName);
        // If abort is set and paused cleared in the same moment, both exits of this state match.
        // Either one ends in Closed, since the abort frame also leaves when paused is false.
        graph.AddTransition("PausedFrame", "AbortFrame").WhenTrue(PauseMenu.IsInAbortFrameName);
        graph.AddTransition("PausedFrame", "Closed").WhenFalse(PauseMenu.IsInPausedFrameName);
        // Requires paused to be still true, so answering "no" returns to the paused frame while
        // clearing both flags closes the screen without passing through it.
        graph.AddTransition("AbortFrame", "PausedFrame").WhenFalse(PauseMenu.IsInAbortFrameName).WhenTrue(PauseMenu.IsInPausedFrameName);
        graph.AddTransition("AbortFrame", "Closed").WhenFalse(PauseMenu.IsInPausedFrameName);
        return graph;
    }

    // ---- objective panel ---------------------------------------------------------------------------------

    public static MissionObjectiveDisplay BuildObjectiveDisplay(Scene scene)
    {
        var theme = UiTheme.Default;
        var canvasNode = UiNode.ScreenCanvas(scene, "ObjectiveCanvas", sortOrder: 30);
        // Starts transparent and without input, in step with VisibleAtStart = false below; the
        // display component fades this same group.
        var panel = canvasNode.Add("ObjectivePanel").At(UiAnchor.Center, 0, 70, 480, 430).Panel(new Color(0.03f, 0.06f, 0.13f, 0.9f), 18, theme.Accent.WithAlpha(0.45f)).Group(0f, false, false);
        panel.Add("Title", t => t.Top(40, 0, 0, 14).Text(UiText.Translate("mission_objective_title"), 24, theme.Accent, bold: true));

        var icons = new List<MissionStageIcon>();
        var edges = new List<Image>();
        // Filled by the callbacks while the tree is built. The null! start value is acceptable
        // because the callbacks have run by the time the display component reads these locals.
        RectTransform container = null!;
        // The mask cuts off markers outside the strip. The container is a zero-size point at the
        // centre, so stage i lies i * 92 to its right and shifting the container by -92 * i
        // centres stage i. Unshifted, the 480 wide panel shows stages 0 to 2; stage 3 begins at
        // 276 - 22 = 254, past the half width of 240.
        panel.Add("StageMap", m => m.Top(64, 0, 0, 60).Mask()
            .Add("Container", c => c.At(UiAnchor.Center, 0, 0, 0, 0).With(n =>
            {
                container = n.Rect;
                // Distance between marker centres. Edges are spacing minus the 44 marker width, 48
                // long, and centred halfway: edge 0 lies at 46 and spans 22 to 70, exactly from
                // the rim of marker 0 to the rim of marker 1. Changing the marker size means
                // changing both 44s.
                const float spacing = 92f;
                // One edge fewer than markers; edges[i] joins icons[i] and icons[i + 1], so both
                // lists must keep their creation order.
                for (var i = 0; i < MaxStages - 1; i++)
                {
                    n.Add("Edge" + i, e => e.At(UiAnchor.Center, i * spacing + spacing * 0.5f, 0, spacing - 44f, 6).Image(Color.White.WithAlpha(0.5f), 3, false).With(x => edges.Add(x.Get<Image>())));
                }
                for (var i = 0; i < MaxStages; i++)
                {
                    // A for loop has a single i shared by all passes; the copy gives each closure
                    // its own value.
                    var index = i;
                    // Every marker begins as an upcoming stage: sprite 0 and half alpha. Numbers
                    // shown to the player count from 1, while the list counts from 0.
                    n.Add("Stage" + i, s => s.At(UiAnchor.Center, index * spacing, 0, 44, 44).Sprite(HudSprites.StageMarkers[0]).Group(0.5f)
                        .Add("Number", l => l.Fill().Text((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, Color.FromHex("#0A1226"), bold: true, wrap: false))
                        .With(x => icons.Add(x.Object.Add<MissionStageIcon>(ic =>
                        {
                            // The marker sheet is read by position: 0 upcoming, 1 active, 2
                            // completed. Reordering the sprites would swap the meanings without
                            // any error.
                            ic.CanvasGroup = x.Get<CanvasGroup>();
                            ic.Image = x.Get<Image>();
                            ic.UpcomingSprite = HudSprites.StageMarkers[0];
                            ic.ActiveSprite = HudSprites.StageMarkers[1];
                            ic.CompletedSprite = HudSprites.StageMarkers[2];
                        }))));
                }
            })));

        Label main = null!, bonus = null!, bronze = null!, silver = null!, gold = null!;
        QuestIconUI mainIcon = null!, bonusIcon = null!, bronzeIcon = null!, silverIcon = null!, goldIcon = null!;
        // Rows are stacked by hand from the panel's top: the stage map covers 60 to 124, this row
        // 136 to 186, and the bonus block starts at 196. A taller row needs the offsets below it
        // moved too.
        panel.Add("Main", m => m.Top(50, 24, 24, 136)
            .Add("Check", c => QuestIcon(c.At(UiAnchor.Left, 0, 0, 34, 34), out mainIcon))
            .Add("Text", t => t.Fill(46, 0, 0, 0).Text(string.Empty, 22, theme.Text, TextAlignment.Left, bold: true).With(n => main = n.Get<Label>())));
        // Holds the bonus heading and the medal columns under one object, so the display can
        // switch the entire block through a single reference.
        SceneObject bonusContainer = null!;
        // The block is 430 - 196 - 20 = 214 high: the heading takes the upper 50 and the medals
        // the lower 130. Three columns of 130 with gaps of 10 need 410 of the 432 available in
        // width.
        panel.Add("Bonus", b => b.Fill(24, 196, 24, 20).With(n => bonusContainer = n.Object)
            .Add("Head", h => h.Top(50)
                .Add("Check", c => QuestIcon(c.At(UiAnchor.Left, 0, 0, 34, 34), out bonusIcon))
                .Add("Text", t => t.Fill(46, 0, 0, 0).Text(string.Empty, 19, theme.Text, TextAlignment.Left).With(n => bonus = n.Get<Label>())))
            .Add("Medals", row => row.Bottom(130).Horizontal(10, align: UiAlignment.Center, expandWidth: true)
                .Add("Bronze", m => MedalColumn(m, HudSprites.Medals[0], HudSprites.Bronze, out bronzeIcon, out bronze))
                .Add("Silver", m => MedalColumn(m, HudSprites.Medals[1], HudSprites.Silver, out silverIcon, out silver))
                .Add("Gold", m => MedalColumn(m, HudSprites.Medals[2], HudSprites.Gold, out goldIcon, out gold))));

        // Added last, once the locals have been filled; an object added earlier would receive
        // nulls.
        return panel.Object.Add<MissionObjectiveDisplay>(d =>
        {
            d.VisibleAtStart = false;
            d.Canvas = canvasNode.Get<Canvas>();
            d.CanvasGroup = panel.Get<CanvasGroup>();
            d.FadeDuration = 0.35f;
            d.MainObjectiveText = main;
            d.BonusObjectiveText = bonus;
            d.MissionQuestIcon = mainIcon;
            d.BonusQuestIcon = bonusIcon;
            d.BonusGoalContainer = bonusContainer;
            d.BronzeMedalQuestIcon = bronzeIcon;
            d.BronzeQuestText = bronze;
            d.SilverMedalQuestIcon = silverIcon;
            d.SilverQuestText = silver;
            d.GoldMedalQuestIcon = goldIcon;
            d.GoldQuestText = gold;
            d.StageIconContainer = container;
            d.StageIcons = icons;
            d.StageEdges = edges;
        });
    }

    /// <summary>
    /// Builds one medal card with its picture, check mark and amount label. The amount starts empty
    /// and is left for the display component to fill.
    /// </summary>
    private static void MedalColumn(UiNode node, Sprite medal, Color color, out QuestIconUI check, out Label amount)
    {
        // C# does not let a lambda capture an out parameter, so the callbacks write to these
        // locals and the values are copied out at the end.
        QuestIconUI c = null!;
        Label a = null!;
        node.LayoutSize(130, 130).Panel(new Color(0.02f, 0.04f, 0.09f, 0.8f), 14, color.WithAlpha(0.6f))
            .Add("Medal", m => m.At(UiAnchor.Top, 0, -10, 56, 56).Sprite(medal))
            .Add("Check", k => QuestIcon(k.At(UiAnchor.TopRight, -6, -6, 28, 28), out c))
            .Add("Amount", t => t.Bottom(48, 6, 6, 8).Text(string.Empty, 17, color, bold: true).With(n => a = n.Get<Label>()));
        check = c;
        amount = a;
    }

    /// <summary>
    /// Turns the given node into a round check box and returns that same node, so the call can
    /// stand as the body of an Add callback.
    /// </summary>
    private static UiNode QuestIcon(UiNode node, out QuestIconUI icon)
    {
        node.Circle(new Color(0.06f, 0.1f, 0.2f, 0.9f), 2f, UiTheme.Default.PanelOutline);
        var mark = node.Add("Mark").Fill(3, 3, 3, 3).Sprite(HudSprites.CheckMark).Get<Image>();
        // The unticked state only lowers alpha, so the mark has to begin at 0 or it would flash on
        // the first frames.
        mark.Alpha = 0f;
        // The animator is made first because the icon component takes it as its reference; each
        // icon gets its own graph bound to its own mark.
        var animator = node.Object.Add<Animator>(a => a.Graph = CheckGraph(mark));
        icon = node.Object.Add<QuestIconUI>(q => q.Animator = animator);
        return node;
    }

    /// <summary>
    /// Two states driven by one flag. Open takes the smaller of the current alpha and 1 - k, so
    /// unticking halfway does not brighten the mark first. Completed grows the mark from half size
    /// and, through OutBack, slightly past full size before settling; Open leaves the scale alone,
    /// as the next tick sets it again.
    /// </summary>
    private static AnimatorGraph CheckGraph(Image mark)
    {
        var graph = new AnimatorGraph("QuestIcon").AddBool(QuestIconUI.BoolIsCompleted);
        graph.AddState("Open", 0.2f).Animate(Ease.OutQuad, (_, k) => mark.Alpha = MathF.Min(mark.Alpha, 1f - k));
        graph.AddState("Completed", 0.25f).Animate(Ease.OutBack, (_, k) => { mark.Alpha = k; mark.RectTransform.LocalScale = new Vector2(0.5f + 0.5f * k); });
        graph.DefaultState = "Open";
        graph.AddTransition("Open", "Completed").WhenTrue(QuestIconUI.BoolIsCompleted);
        graph.AddTransition("Completed", "Open").WhenFalse(QuestIconUI.BoolIsCompleted);
        return graph;
    }

    // ---- result screen -----------------------------------------------------------------------------------

    public static readonly (RewardType Type, CollectEndPosition Target, string Key)[] RewardRows =
    [
        (RewardType.Credits, CollectEndPosition.Credit, "ingame_gameover_reward_credits"),
        (RewardType.Crystals, CollectEndPosition.Crystal, "ingame_gameover_reward_crystals"),
        (RewardType.FactionMilitary, CollectEndPosition.Ship, "faction_military_name"),
        (RewardType.FactionPirates, CollectEndPosition.Ship, "faction_pirates_name"),
        (RewardType.FactionScientists, CollectEndPosition.Ship, "faction_scientists_name"),
    ];

    /// <summary>
    /// The visuals go on a new canvas, while the animator, its driver and the returned GameOverUI
    /// are attached to levelObject. Those components thus belong to the level's object, not to the
    /// canvas node.
    /// </summary>
    public static GameOverUI BuildResultScreen(Scene scene, SceneObject levelObject)
    {
        var theme = UiTheme.Default;
        var canvasNode = UiNode.ScreenCanvas(scene, "ResultCanvas", sortOrder: 70);
        var root = canvasNode.Add("Result").Fill().Group(0f, false, false);
        root.Add("Backdrop", b => b.Fill().Gradient(new Color(0.02f, 0.04f, 0.1f, 0.94f), new Color(0.01f, 0.01f, 0.04f, 0.97f)));
        // The backdrop hangs on the root and covers the full screen; everything readable goes
        // under this node so that it stays inside the safe area.
        var safe = root.Add("Safe").SafeArea();

        // The menu's header, so the collect animations fly into the real counters.
        CurrencyHeader.Build(safe);

        // Headline, ship and summary each have a group at alpha 0, which lets the result graph
        // reveal them in separate stages.
        var headline = safe.Add("Headline").Top(96, 20, 20, 104).Group(0f);
        Label title = null!, description = null!;
        // The success text is a starting value; stage 1 of the graph replaces text and colour
        // according to the outcome.
        headline.Add("Title", t => t.Top(48).Text(UiText.Translate("ingame_gameover_title_success"), 34, theme.Accent, bold: true).With(n => title = n.Get<Label>()));
        headline.Add("Description", t => t.Bottom(44).Text(string.Empty, 18, theme.TextDim).With(n => description = n.Get<Label>()));

        // Ship picture with its glow, class icon and state bars.
        var ship = safe.Add("Ship").At(UiAnchor.Top, 0, -212, 480, 200).Panel(new Color(0.03f, 0.06f, 0.13f, 0.85f), 18, theme.PanelOutline).Group(0f);
        Image shipIcon = null!, shipShadow = null!, classIcon = null!, glow = null!;
        ship.Add("Glow", g => g.At(UiAnchor.Left, 110, 0, 220, 220).Sprite(HudSprites.SoftGlow, theme.Accent.WithAlpha(0.5f)).With(n => { glow = n.Get<Image>(); glow.RaycastTarget = false; }));
        // Same sprite and size as the picture, set 8 to the right and 8 lower, which gives the
        // drop-shadow look. Both images are handed to GameOverUI below, as the ship sprite set
        // here is just the initial one.
        ship.Add("Shadow", s => s.At(UiAnchor.Left, 34, -6, 160, 160).Sprite(UiIcons.Sheet.Sprites[UiIcons.Ship], new Color(0f, 0f, 0f, 0.55f)).With(n => shipShadow = n.Get<Image>()));
        ship.Add("Icon", s => s.At(UiAnchor.Left, 26, 2, 160, 160).Sprite(UiIcons.Sheet.Sprites[UiIcons.Ship]).With(n => shipIcon = n.Get<Image>()));
        ship.Add("Class", c => c.At(UiAnchor.TopLeft, 14, -14, 40, 40).Circle(Color.FromHex("#0A1226"), 1.5f, theme.PanelOutline)
            .Add("Icon", i => i.Fill(6, 6, 6, 6).Sprite(UiIcons.Sheet.Sprites[UiIcons.Bolt]).With(n => classIcon = n.Get<Image>())));
        Image healthFill = null!, shieldFill = null!;
        Label healthText = null!, shieldText = null!;
        Slider headerHealth = null!;
        // The header's hull slider holds the same ratio as the hull gauge under it: it is kept for its value but not
        // drawn, so the card shows no bar without a label.
        ship.Add("State", st => st.At(UiAnchor.Right, -18, 0, 250, 124)
            .Add("Label", l => l.Top(28).Text(UiText.Translate("ingame_gameover_ship_state"), 18, theme.TextDim, TextAlignment.Left, bold: true))
            .Add("Hull", h => h.At(UiAnchor.TopLeft, 0, -40, 250, 24).Group(0f, false, false).With(n => n.Slider("HullSlider", 0f, 1f, 1f).Fill().With(sl =>
            {
                headerHealth = sl.Get<Slider>();
                // Serves as a display value, so the player must not be able to drag it; the handle
                // is switched off for the same reason.
                headerHealth.Interactable = false;
                sl.Object.Find("HandleArea")!.SetActive(false);
            })))
            .Add("Health", r => ResultGauge(r.At(UiAnchor.TopLeft, 0, -44, 250, 30), "<sprite=3>", HudBuilder.HealthTop, HudBuilder.HealthBottom, out healthFill, out healthText))
            .Add("ShieldHolder", r => r.At(UiAnchor.TopLeft, 0, -84, 250, 30)
                .Add("Shield", s => ResultGauge(s.Fill(), "<sprite=4>", HudBuilder.ShieldTop, HudBuilder.ShieldBottom, out shieldFill, out shieldText))));
        // These lookups depend on the node names given above: "State", "Health", "ShieldHolder"
        // and "Shield" must match exactly.
        var stateNode = ship.Object.Find("State")!;
        var healthBar = stateNode.Find("Health")!.Add<HealthBarPlayer>(b => { b.HealthBar = healthFill; b.PercentageText = healthText; });
        var shieldHolder = stateNode.Find("ShieldHolder")!;
        // The component sits on the holder and refers to the child "Shield" as the object to show
        // or hide. Hiding the child therefore does not deactivate the component itself.
        var shieldBar = shieldHolder.Add<RegenShieldBarPlayer>(b => { b.ShieldBar = shieldFill; b.PercentageText = shieldText; b.ShieldObject = shieldHolder.Find("Shield"); });
        // The animator is created inside the initializer so that it exists on the same node when
        // the component stores it. Its graph is bound to this screen's picture, shadow and glow.
        var shipUi = ship.Object.Add<GameOverShipUI>(s => s.Animator = s.Owner.Add<Animator>(a => a.Graph = ShipResultGraph(shipIcon, shipShadow, glow)));
        ship.Object.Add<GameOverUIShipMaterialControl>(m =>
        {
            // One material instance is given to both the shadow image and the control component,
            // so what the component changes on it shows up on the shadow. Two instances would
            // break that link.
            var material = new UiMaterial("ShipShadowLight");
            shipShadow.Material = material;
            m.Material = material;
            m.Color = theme.Accent;
            m.Intensity = 1.4f;
            m.Size = 1.1f;
        });

        // Score, objective lines, medals and reward rows.
        // The summary grows with its shown reward rows.
        var summary = safe.Add("Summary").At(UiAnchor.Top, 0, -424, 480, 0).Panel(new Color(0.03f, 0.06f, 0.13f, 0.85f), 18, theme.PanelOutline).Group(0f)
            .Vertical(8, new RectOffset(16, 16, 12, 16), controlHeight: true, expandWidth: true).FitContent(FitMode.Unconstrained, FitMode.PreferredSize);
        Label scoreText = null!, primary = null!, secondary = null!;
        var medals = new List<Image>();
        // The children are placed by hand and give the layout no height of their own, so the row
        // states one: the medal strip, its lowest part, ends at 78 + 48 = 126, inside the 130.
        summary.Add("Top", top => top.LayoutSize(preferredHeight: 130, flexibleWidth: 1)
            .Add("ScoreLabel", l => l.At(UiAnchor.TopLeft, 4, -4, 200, 28).Text(UiText.Translate("ingame_gameover_score"), 18, theme.TextDim, TextAlignment.Left, bold: true))
            .Add("Score", l => l.At(UiAnchor.TopRight, -4, 0, 240, 36).Text("0", 30, Color.FromHex("#FFD24A"), TextAlignment.Right, bold: true, wrap: false).With(n => scoreText = n.Get<Label>()))
            .Add("Primary", l => l.At(UiAnchor.TopLeft, 4, -44, 440, 30).Text(string.Empty, 22, theme.Text, TextAlignment.Left, bold: true).With(n => primary = n.Get<Label>()))
            .Add("Secondary", l => l.At(UiAnchor.TopLeft, 4, -80, 440, 26).Text(string.Empty, 17, theme.TextDim, TextAlignment.Left).With(n => secondary = n.Get<Label>()))
            .Add("Medals", m => m.At(UiAnchor.TopLeft, 4, -78, 440, 48).Horizontal(10, align: UiAlignment.Left).With(n =>
            {
                // Four slots, all starting on the empty sprite, and stored from left to right.
                for (var i = 0; i < 4; i++) n.Add("Medal" + i, x => x.LayoutSize(44, 44).Sprite(HudSprites.NoMedal).With(y => medals.Add(y.Get<Image>())));
            })));
        var rows = new List<RewardObject>();
        summary.Add("Rewards", r => r.Vertical(6, align: UiAlignment.TopLeft, expandWidth: true).With(n =>
        {
            // Table order sets both the order on screen and the order of the RewardObjects list.
            // The row variable is declared inside the loop and read right after Add, which relies
            // on the callback having run by then.
            foreach (var (type, target, key) in RewardRows)
            {
                RewardObject row = null!;
                n.Add("Row" + type, x => RewardRow(x, type, target, key, out row));
                rows.Add(row);
            }
        }));

        // Skip and continue share one spot at the bottom centre.
        var skip = safe.Button("Skip", UiText.Translate("ingame_gameover_skip"), fontSize: 22).At(UiAnchor.Bottom, 0, ResultButtonY - 36, 300, 72);
        // The button is 72 high and its lower edge sits at 56 - 36 = 20, so its centre is at 20 +
        // 36 = 56, the ResultButtonY that scripted presses aim at. It starts without blocking
        // raycasts; otherwise this invisible button would take the presses meant for skip in the
        // same spot.
        var cont = safe.Button("Continue", UiText.Translate("ingame_gameover_continue"), top: Color.FromHex("#2FA866"), bottom: Color.FromHex("#196B3E"), fontSize: 24)
            .At(UiAnchor.Bottom, 0, ResultButtonY - 36, 300, 72).Group(0f, false, false);
        // Both act on the press: after a mission the finger is often still moving, and a drag never clicks.
        skip.Get<Button>().ClickOnPress = true;
        cont.Get<Button>().ClickOnPress = true;
        skip.Object.AddComponent<ButtonAudio>();
        cont.Object.AddComponent<ButtonAudio>();
        // Must be added before the result graph is created, which fetches this group to fade skip
        // out. Continue already has one from its Group call.
        skip.Object.AddComponent<CanvasGroup>();
        var popupHook = root.Add("PopupHook").Fill().Object;

        var resultCanvas = canvasNode.Get<Canvas>();
        // Stays off until the graph enters stage 1 or the final stage, both of which enable it; no
        // state turns it off again.
        resultCanvas.Enabled = false;
        // The graph receives the groups built above, so this has to come after all of them. Unlike
        // the pause screen, no unscaled update mode is set here.
        var animator = levelObject.Add<Animator>(a => a.Graph = ResultGraph(root.Get<CanvasGroup>(), headline.Get<CanvasGroup>(), ship.Get<CanvasGroup>(), summary.Get<CanvasGroup>(),
            skip.Get<CanvasGroup>(), cont.Get<CanvasGroup>(), title, theme, resultCanvas));
        levelObject.Add<GameOverUIAnimator>();
        return levelObject.Add<GameOverUI>(g =>
        {
            g.GameOverShipUI = shipUi;
            g.SkipButton = skip.Get<Button>();
            g.ContinueButton = cont.Get<Button>();
            g.HeaderShipHealth = headerHealth;
            g.HeadlineDescriptionTexts = [description];
            g.MedalIcons = medals;
            g.ShipClassIcons = [classIcon];
            // Index 0 is the empty medal and 1 to 3 are bronze, silver and gold, one higher than
            // in HudSprites.Medals.
            g.MedalSprites = [HudSprites.NoMedal, HudSprites.Medals[0], HudSprites.Medals[1], HudSprites.Medals[2]];
            g.ScoreText = scoreText;
            g.RewardObjects = rows;
            g.PrimaryObjectiveText = primary;
            g.SecondaryObjectiveText = secondary;
            g.HealthBar = healthBar;
            g.RegenShieldBar = shieldBar;
            g.ShipIconImage = shipIcon;
            g.ShipShadowIconImage = shipShadow;
            g.PopupHook = popupHook;
        });
    }

    /// <summary>
    /// Builds one reward line and wraps its parts in a RewardObject, a plain object and not a
    /// component, through which GameOverUI reaches the row, its text and its target.
    /// </summary>
    private static void RewardRow(UiNode node, RewardType type, CollectEndPosition target, string key, out RewardObject row)
    {
        var theme = UiTheme.Default;
        Image icon = null!;
        Label amount = null!;
        // The last arm serves FactionScientists, the one remaining type in RewardRows. A newly
        // added type would fall into it as well and share its icon, and the same holds for the
        // colour below.
        var sprite = type switch
        {
            RewardType.Credits => UiIcons.Sheet.Sprites[UiIcons.Credit],
            RewardType.Crystals => UiIcons.Sheet.Sprites[UiIcons.Crystal],
            RewardType.FactionMilitary => UiIcons.Sheet.Sprites[UiIcons.Heart],
            RewardType.FactionPirates => UiIcons.Sheet.Sprites[UiIcons.Shield],
            _ => UiIcons.Sheet.Sprites[UiIcons.Bolt],
        };
        var color = type switch
        {
            RewardType.Credits => CurrencyHeader.CreditColor,
            RewardType.Crystals => CurrencyHeader.CrystalColor,
            RewardType.FactionMilitary => Color.FromHex("#2CB6EF"),
            RewardType.FactionPirates => Color.FromHex("#FF6640"),
            _ => Color.FromHex("#B7F770"),
        };
        node.LayoutSize(preferredHeight: 42, flexibleWidth: 1).Panel(new Color(0.02f, 0.04f, 0.09f, 0.75f), 10, color.WithAlpha(0.35f))
            .Add("Icon", i => i.At(UiAnchor.Left, 10, 0, 30, 30).Sprite(sprite).With(n => icon = n.Get<Image>()))
            .Add("Name", t => t.Fill(50, 0, 150, 0).Text(UiText.Translate(key), 18, theme.Text, TextAlignment.Left, wrap: false))
            .Add("Amount", t => t.At(UiAnchor.Right, -14, 0, 140, 32).Text("+ 0", 22, color, TextAlignment.Right, bold: true, wrap: false).With(n => amount = n.Get<Label>()));
        row = new RewardObject { RowObject = node.Object, Text = amount, Image = icon, CollectEndPosition = target, Type = type };
    }

    /// <summary>
    /// Lays out icon, bar and percentage within a 250 wide row: the track spans 30 to 180 and the
    /// value 188 to 250. Both bar and text start at full, and the row is returned so the call fits
    /// an Add callback.
    /// </summary>
    private static UiNode ResultGauge(UiNode row, string icon, Color top, Color bottom, out Image fill, out Label text)
    {
        Image f = null!;
        Label t = null!;
        row.Add("Icon", i => i.At(UiAnchor.Left, 0, 0, 24, 24).Text(icon, 20, top, wrap: false))
            .Add("Track", tr => tr.At(UiAnchor.Left, 30, 0, 150, 18).Image(new Color(0.05f, 0.07f, 0.12f, 0.9f), 7, false)
                .Add("Fill", fi => fi.Fill(2, 2, 2, 2).Gradient(top, bottom).With(n => { f = n.Get<Image>(); f.CornerRadius = 6; }).Filled(FillMethod.Horizontal, 1f)))
            .Add("Value", v => v.At(UiAnchor.Left, 188, 0, 62, 24).Text("100%", 17, HudBuilder.TextBright, TextAlignment.Left, bold: true, wrap: false).With(n => t = n.Get<Label>()));
        fill = f;
        text = t;
        return row;
    }

    /// <summary>
    /// The result screen's stages by the exact state names: hidden, stage 1 (headline and ship), 2 (summary), 3, the
    /// final or skipped stage (continue replaces skip) and the ad-bonus stage.
    /// </summary>
    public static AnimatorGraph ResultGraph(CanvasGroup root, CanvasGroup headline, CanvasGroup ship, CanvasGroup summary, CanvasGroup skip, CanvasGroup cont, Label title, UiTheme theme, Canvas? canvas = null)
    {
        const string state = GameOverUIAnimator.AnimatorParameters.IntState;
        // States are addressed by position, so this list needs at least six names in stage order;
        // the transitions below use the same positions.
        var names = GameOverUIAnimator.AnimatorParameters.States;
        var graph = new AnimatorGraph("GameOverUI")
            .AddBool(GameOverUIAnimator.AnimatorParameters.BoolSuccess)
            .AddInt(state)
            .AddTrigger(GameOverUIAnimator.AnimatorParameters.TriggerSkip)
            .AddTrigger(GameOverUIAnimator.AnimatorParameters.TriggerAdBonus);
        // Switches input only, leaving alpha to the states.
        static void Live(CanvasGroup g, bool on) { g.Interactable = on; g.BlocksRaycasts = on; }
        graph.AddState(names[0]).OnEnter(_ => { root.Alpha = 0f; Live(root, false); });
        // The outcome flag is read once, on entry, so it has to be set before the state number
        // becomes 1; a later change does not alter the title.
        graph.AddState(names[1], 0.35f).OnEnter(a =>
        {
            if (canvas is not null) canvas.Enabled = true;
            Live(root, true);
            Live(skip, true);
            skip.Alpha = 1f;
            var success = a.GetBool(GameOverUIAnimator.AnimatorParameters.BoolSuccess);
            title.Text = UiText.Translate(success ? "ingame_gameover_title_success" : "ingame_gameover_title_failed");
            title.Color = success ? theme.Good : theme.Bad;
        }).Animate(Ease.OutQuad, (_, k) => { root.Alpha = k; headline.Alpha = k; ship.Alpha = k; });
        // Taking the larger value keeps an already visible summary from fading in again.
        graph.AddState(names[2], 0.3f).Animate(Ease.OutQuad, (_, k) => summary.Alpha = MathF.Max(summary.Alpha, k));
        // Changes nothing on screen; it is a short step between the summary and the final stage.
        graph.AddState(names[3], 0.1f);
        // Skip can lead here from any stage, so entry fills in what the passed stages would have
        // revealed: skipped during stage 1, the summary jumps from 0 to 1. Input moves from skip
        // to continue at once, while the pictures cross-fade, so the two buttons in one spot do
        // not both react.
        graph.AddState(names[4], 0.25f).OnEnter(_ =>
        {
            if (canvas is not null) canvas.Enabled = true;
            root.Alpha = headline.Alpha = ship.Alpha = summary.Alpha = 1f;
            Live(skip, false);
            Live(cont, true);
        }).Animate(Ease.OutQuad, (_, k) => { skip.Alpha = 1f - k; cont.Alpha = k; });
        // Continue is dimmed to 0.4 and stops taking presses in this stage.
        graph.AddState(names[5], 0.3f).OnEnter(_ => { Live(cont, false); cont.Alpha = 0.4f; });
        graph.DefaultState = names[0];
        // The numbered path moves one stage at a time. Setting 3 while still in stage 1 matches no
        // condition, so the state number has to step through 2 first.
        graph.AddTransition(names[0], names[1]).WhenEquals(state, 1);
        graph.AddTransition(names[1], names[2]).WhenEquals(state, 2);
        graph.AddTransition(names[2], names[3]).WhenEquals(state, 3);
        graph.AddTransition(names[3], names[4]).WhenEquals(state, 4);
        // The triggers work from whichever stage is active and do not depend on the state number.
        graph.AddAnyStateTransition(names[4]).WhenTriggered(GameOverUIAnimator.AnimatorParameters.TriggerSkip);
        graph.AddAnyStateTransition(names[5]).WhenTriggered(GameOverUIAnimator.AnimatorParameters.TriggerAdBonus);
        return graph;
    }

    /// <summary>The ship picture: intact settles in, destroyed shakes and darkens, saved flashes back; each has a skip form.</summary>
    public static AnimatorGraph ShipResultGraph(Image icon, Image shadow, Image glow)
    {
        var graph = new AnimatorGraph("GameOverShip");
        // The trigger names are plain strings shared with the transitions below and with whatever
        // fires them, so a changed spelling must be changed on both sides.
        foreach (var trigger in new[] { "Initialized", "Intact", "Destroyed", "Saved", "Intact_Skip", "Destroyed_Skip", "Saved_Skip" }) graph.AddTrigger(trigger);
        var baseColor = Color.White;
        graph.AddState("Idle");
        // Gives each outcome the same start: untinted picture and glow at 0.35, the value from
        // which Intact rises.
        graph.AddState("Ready").OnEnter(_ => { icon.Color = baseColor; glow.Alpha = 0.35f; });
        // Scale goes from 0.9 to 1 and glow from 0.35 to 0.65, the same end values that IntactDone
        // sets.
        graph.AddState("Intact", 0.5f).Animate(Ease.OutBack, (_, k) => { icon.RectTransform.LocalScale = new Vector2(0.9f + 0.1f * k); glow.Alpha = 0.35f + 0.3f * k; });
        // The shake is a sine over 40 radians, a little more than six swings, with an amplitude of
        // 6 * (1 - k): at most 3 at k = 0.5 and 0 at the end. The glow blends from its current
        // colour on each update, so it turns red faster than k alone suggests and lands exactly on
        // the target at k = 1.
        graph.AddState("Destroyed", 0.75f).Animate(Ease.OutQuad, (_, k) =>
        {
            icon.Color = Color.Lerp(baseColor, new Color(0.45f, 0.2f, 0.2f), k);
            icon.RectTransform.Rotation = MathF.Sin(k * 40f) * (1f - k) * 6f;
            glow.Color = Color.Lerp(glow.Color, Color.FromHex("#FF4D5E").WithAlpha(0.5f), k);
        });
        // Begins at the destroyed tint, so the picture darkens at once and then recovers to white
        // while the glow rises from 0 to 0.6.
        graph.AddState("Saved", 0.75f).Animate(Ease.OutQuad, (_, k) => { icon.Color = Color.Lerp(new Color(0.45f, 0.2f, 0.2f), baseColor, k); glow.Alpha = 0.6f * k; });
        // The Done states write end values directly. They serve both the played animation and the
        // skip form, so an end value changed in an animation must be changed here as well.
        graph.AddState("IntactDone").OnEnter(_ => { icon.RectTransform.LocalScale = Vector2.One; glow.Alpha = 0.65f; });
        graph.AddState("DestroyedDone").OnEnter(_ => { icon.Color = new Color(0.45f, 0.2f, 0.2f); icon.RectTransform.Rotation = 0f; glow.Color = Color.FromHex("#FF4D5E").WithAlpha(0.5f); });
        graph.AddState("SavedDone").OnEnter(_ => { icon.Color = baseColor; glow.Alpha = 0.6f; });
        graph.DefaultState = "Idle";
        // The three played outcomes start from Ready alone, so Initialized has to be fired before
        // them.
        graph.AddAnyStateTransition("Ready").WhenTriggered("Initialized");
        graph.AddTransition("Ready", "Intact").WhenTriggered("Intact");
        graph.AddTransition("Ready", "Destroyed").WhenTriggered("Destroyed");
        graph.AddTransition("Ready", "Saved").WhenTriggered("Saved");
        // Skip forms jump from any state, even in the middle of an animation, straight to the
        // finished picture.
        graph.AddAnyStateTransition("IntactDone").WhenTriggered("Intact_Skip");
        graph.AddAnyStateTransition("DestroyedDone").WhenTriggered("Destroyed_Skip");
        graph.AddAnyStateTransition("SavedDone").WhenTriggered("Saved_Skip");
        // Leaves by exit time, without a trigger, so a played outcome reaches its Done state by
        // itself.
        graph.AddTransition("Intact", "IntactDone").AfterExitTime(1f);
        graph.AddTransition("Destroyed", "DestroyedDone").AfterExitTime(1f);
        graph.AddTransition("Saved", "SavedDone").AfterExitTime(1f);
        return graph;
    }
}
