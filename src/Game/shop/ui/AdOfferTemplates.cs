/*
 * Builds the controls through which ad offers are shown and wires them to the components that run
 * them. The skip button is the shared piece: the continue panel, the refill panel and the menu's
 * ad popups all add one to their button row. Visible changes of the skip button and the continue
 * panel go through animator graphs, which react to a parameter that other code has to set. Both
 * graphs run on unscaled time, so they keep working while game time stands still. The two panels
 * are built invisible and without input.
 */
using System.Numerics;
using Drom.Config;
using Drom.Main;
using Drom.PlatformSpecific;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.Shop.UI;

/// <summary>The generated panels of the ad offers: the skip button, the continue countdown and the refill panel.</summary>
public static class AdOfferTemplates
{
    /// <summary>
    /// Shared by the skip button's gradient and the refill panel's outline.
    /// </summary>
    public static readonly Color Premium = Color.FromHex("#FFC447");

    /// <summary>
    /// The skip button: "HasPremium" 0 shows the way to premium time, 1 the collect caption with the time left,
    /// 2 the collect caption alone.
    /// </summary>
    public static SkipAdButton BuildSkipAdButton(UiNode parent, string name = "SkipAdButton", float width = 220, float height = 64)
    {
        // The size is given both as the preferred size for a layout group and as the node's own
        // size.
        var node = parent.Add(name).LayoutSize(preferredWidth: width, preferredHeight: height).Size(width, height)
            .Gradient(Premium.WithAlpha(0.95f), Color.FromHex("#B5701A"));
        var image = node.Get<Image>();
        image.CornerRadius = UiTheme.Default.Radius;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = Color.FromHex("#FFE7A8");
        // Gives the button a canvas group of its own, which is handed to SkipAdButton below.
        node.Group();
        var group = node.Get<CanvasGroup>();
        var button = node.Object.Add<Button>(b => b.TargetGraphic = image);
        node.Object.AddComponent<ButtonAudio>();
        // The captions are stacked in the same button, and the graph below decides which of them
        // are active. The collect caption has a larger bottom inset to make room for the time
        // line.
        var toShop = node.Add("ToShop").Fill().Caption(UiText.Translate("button_skipad_premium"), 19, Color.FromHex("#2A1700"), bold: true).Object;
        var collect = node.Add("Collect").Fill(8, 4, 8, 24).Caption(UiText.Translate("button_skipad_collect"), 20, Color.FromHex("#2A1700"), bold: true).Object;
        var time = node.Add("Time").Bottom(22, 8, 8, 4).Text("", 15, Color.FromHex("#3A2200"), bold: true, wrap: false).Get<Label>();
        // The parameter selects the state directly: 0 is None, 1 is Running and 2 is Forever.
        var graph = new AnimatorGraph("SkipAd").AddInt("HasPremium");
        // Each state sets all three objects, so the result does not depend on the state it was
        // entered from. A new caption has to be switched in all three states.
        graph.AddState("None").OnEnter(_ => { toShop.SetActive(true); collect.SetActive(false); time.Owner.SetActive(false); });
        graph.AddState("Running").OnEnter(_ => { toShop.SetActive(false); collect.SetActive(true); time.Owner.SetActive(true); });
        graph.AddState("Forever").OnEnter(_ => { toShop.SetActive(false); collect.SetActive(true); time.Owner.SetActive(false); });
        graph.DefaultState = "None";
        // All six ordered pairs of the three states are listed, so a change is one step: going
        // from 2 to 0 leads straight from Forever to None, without passing through Running. A
        // value other than 0, 1 or 2 matches no transition and leaves the state as it is.
        foreach (var (from, to, value) in new[] { ("None", "Running", 1), ("None", "Forever", 2), ("Running", "None", 0), ("Running", "Forever", 2), ("Forever", "None", 0), ("Forever", "Running", 1) })
            graph.AddTransition(from, to).WhenEquals("HasPremium", value);
        var animator = node.Object.Add<Animator>(a => { a.Graph = graph; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        return node.Object.Add<SkipAdButton>(s =>
        {
            s.Button = button;
            s.Animator = animator;
            s.TimeText = time;
            s.CanvasGroup = group;
        });
    }

    /// <summary>A canvas group that fades with the bool "IsShowing" in real time.</summary>
    private static Animator ShowingAnimator(UiNode node, CanvasGroup group, RectTransform panel)
    {
        // The four states form a circle, Hidden, Showing, Shown and Hiding, with a shortcut
        // between the two moving states. The group carries fade and input, while the panel carries
        // only the scale.
        var graph = new AnimatorGraph("AdPanel").AddBool("IsShowing");
        // Input is switched off along with the alpha, because a transparent group could otherwise
        // still catch clicks.
        graph.AddState("Hidden").OnEnter(_ => { group.Alpha = 0f; group.BlocksRaycasts = false; group.Interactable = false; });
        // Input is on from the first moment, so the buttons can be used during the 0.3 long fade.
        // The scale runs from 0.8 at k = 0 to 1 at k = 1; OutBack overshoots before it settles, so
        // k = 1.1 briefly gives 1.02.
        graph.AddState("Showing", 0.3f)
            .OnEnter(_ => { group.BlocksRaycasts = true; group.Interactable = true; })
            .AnimateAlpha(0f, 1f, (_, a) => group.Alpha = a, Ease.OutQuad)
            .Animate(Ease.OutBack, (_, k) => panel.LocalScale = Vector2.One * (0.8f + 0.2f * k));
        // Sets the exact end values, whatever the last step of the animation left. It loops
        // because it has no exit time and is left only when "IsShowing" turns false.
        graph.AddState("Shown", 1f, loop: true).OnEnter(_ => { group.Alpha = 1f; panel.LocalScale = Vector2.One; });
        // Input goes off on entry, so a fading button can no longer be pressed.
        graph.AddState("Hiding", 0.2f).AnimateAlpha(1f, 0f, (_, a) => group.Alpha = a, Ease.InQuad)
            .OnEnter(_ => { group.BlocksRaycasts = false; group.Interactable = false; });
        graph.DefaultState = "Hidden";
        // Showing and Hiding each have two ways out: they run to their end, or turn round at once
        // when "IsShowing" changes midway.
        graph.AddTransition("Hidden", "Showing").WhenTrue("IsShowing");
        graph.AddTransition("Showing", "Shown").AfterExitTime();
        graph.AddTransition("Showing", "Hiding").WhenFalse("IsShowing");
        graph.AddTransition("Shown", "Hiding").WhenFalse("IsShowing");
        graph.AddTransition("Hiding", "Hidden").AfterExitTime();
        graph.AddTransition("Hiding", "Showing").WhenTrue("IsShowing");
        return node.Object.Add<Animator>(a => { a.Graph = graph; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
    }

    /// <summary>The continue offer's countdown panel on a canvas of its own, under the popups.</summary>
    public static ContinueInGameBehaviour BuildContinuePanel(Scene scene)
    {
        var canvas = UiNode.ScreenCanvas(scene, "ContinueCanvas", sortOrder: 90);
        var root = canvas.Add("ContinueOffer").Fill();
        // Hidden through the group and not by deactivating the object, so the components on the
        // root stay active and can bring the panel up.
        root.Group(0f, interactable: false, blocksRaycasts: false);
        var group = root.Get<CanvasGroup>();
        root.Add("Backdrop", b => b.Fill().Image(new Color(0.02f, 0.0f, 0.03f, 0.7f)));
        var panel = root.Add("Panel").At(UiAnchor.Center, 0, 0, 480, 520).Panel(PopupTemplates.PanelColor, 24, Color.FromHex("#FF6B5A").WithAlpha(0.7f), 2f);
        panel.Add("Title", t => t.Top(46, 24, 24, 28).Text(UiText.Translate("ingame_continue_title"), 32, PopupTemplates.Headline, bold: true, wrap: false));
        panel.Add("Desc", t => t.Top(54, 30, 30, 78).Text(UiText.Translate("ingame_continue_desc"), 19, UiTheme.Default.TextDim));
        var ring = panel.Add("Ring").At(UiAnchor.Center, 0, 40, 150, 150).Circle(new Color(0.08f, 0.1f, 0.2f, 1f), 5f, Color.FromHex("#FF6B5A"));
        var number = ring.Add("Number").Fill().Text("5", 76, Color.White, bold: true, wrap: false).Get<Label>();
        UiNode row = null!;
        // The bottom offset of 100 keeps the row clear of the reduce button, which starts at 28
        // and is 56 high and so ends at 84, leaving a gap of 16.
        panel.Add("Buttons", b => row = b.Bottom(64, 24, 24, 100).Horizontal(16, default, UiAlignment.Center, expandWidth: false));
        var watch = PopupTemplates.AddButton(row, "WatchAdButton", UiText.Translate("ingame_continue_watch"), true).LayoutSize(preferredWidth: 200, preferredHeight: 64);
        var skip = BuildSkipAdButton(row);
        var reduce = panel.Add("ReduceTimeButton").Bottom(56, 130, 130, 28)
            .Button("Reduce", UiText.Translate("ingame_continue_reduce"), null, fontSize: 20).Fill();
        // The whole root fades, backdrop included, but only the panel is scaled; scaling the root
        // would pull the backdrop away from the screen edges.
        var animator = ShowingAnimator(root, group, panel.Rect);
        // Added last, because it takes references to the controls and the animator built above.
        return root.Object.Add<ContinueInGameBehaviour>(c =>
        {
            c.CountdownAnimator = animator;
            c.ContinueText = number;
            c.WatchAdButton = watch.Get<Button>();
            c.SkipAdButton = skip;
            c.ReduceTimeButton = reduce.Get<Button>();
            c.ShopPopupTemplate = PopupTemplates.ShopPopup(MiscType.PremiumTime);
        });
    }

    /// <summary>The special-weapon refill panel, above the transition's tap-to-continue.</summary>
    public static GoldenBulletOffer BuildRefillPanel(UiNode transitionCanvas)
    {
        var root = transitionCanvas.Add("GoldenBulletOffer").At(UiAnchor.Center, 0, 80, 460, 300);
        // No animator is built for this panel. It stays at alpha 0 until the group, handed to the
        // offer below, is changed.
        root.Group(0f, interactable: false, blocksRaycasts: false);
        var group = root.Get<CanvasGroup>();
        // The background is drawn on the root itself, so the one group covers the panel and its
        // contents.
        root.Panel(PopupTemplates.PanelColor, 22, Premium.WithAlpha(0.7f), 2f);
        root.Add("Title", t => t.Top(40, 24, 24, 22).Text(UiText.Translate("ingame_refill_title"), 28, PopupTemplates.Headline, bold: true, wrap: false));
        root.Add("Desc", t => t.Top(70, 28, 28, 68).Text(UiText.Translate("ingame_refill_desc"), 19, UiTheme.Default.TextDim));
        UiNode row = null!;
        root.Add("Buttons", b => row = b.Bottom(64, 20, 20, 30).Horizontal(16, default, UiAlignment.Center, expandWidth: false));
        var watch = PopupTemplates.AddButton(row, "WatchAdButton", UiText.Translate("ingame_refill_watch"), true).LayoutSize(preferredWidth: 200, preferredHeight: 64);
        var skip = BuildSkipAdButton(row);
        return root.Object.Add<GoldenBulletOffer>(o =>
        {
            o.CanvasGroup = group;
            o.WatchAdButtonControl = watch.Get<Button>();
            o.SkipAdButton = skip;
            o.ShopPopupTemplate = PopupTemplates.ShopPopup(MiscType.PremiumTime);
        });
    }
}
