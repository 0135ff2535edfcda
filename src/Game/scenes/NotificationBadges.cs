using System.Numerics;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;
using N = Drom.Config.ID.Notifications;

namespace Drom.Scenes;

/// <summary>The menu's "new" badges: a warm dot on footer and tab buttons, and the tab readers that clear them.</summary>
internal static class NotificationBadges
{
    public static readonly N[] Shop = [N.SHOP_SPECIALOFFER, N.SHOP_WEAPONS, N.SHOP_MODULES, N.SHOP_SHIPS, N.SHOP_CURRENCY, N.SHOP_MISC];
    public static readonly N[] Profile = [N.ACHIEVEMENT, N.VIP_LEVEL, N.FRACTION_LEVEL];
    private static readonly Color Dot = Color.FromHex("#FF6A3D");
    internal const float TabBadgeSize = 14f;

    /// <summary>A dot in the top-right corner of <paramref name="host"/>, lit while any of <paramref name="ids"/> is listed.</summary>
    public static NotificationView Add(UiNode host, float size, params N[] ids) => Add(host, size, -size * 0.6f, ids);

    /// <summary>
    /// A dot whose top-right corner lies <paramref name="inset"/> inside the host's (negative) or outside it (positive):
    /// a tab button's label fills its width, so its dot sits on the corner, above the label's line.
    /// </summary>
    public static NotificationView Add(UiNode host, float size, float inset, params N[] ids)
    {
        var dot = host.Add("NewBadge").At(UiAnchor.TopRight, inset, inset, size, size).Circle(Dot, 2f, Color.FromHex("#FFE3B0"));
        var image = dot.Get<Image>();
        image.RaycastTarget = false;
        var animator = dot.Object.Add<Animator>(a => a.Graph = Graph(image, dot.Rect));
        return dot.Object.Add<NotificationView>(v => { v.NotificationIds = ids.ToList(); v.Animator = animator; });
    }

    /// <summary>Badges on the given tabs' buttons and a reader on each panel.</summary>
    public static void WireTabs(TabDisplay tabs, params (int Tab, N[] Ids, bool RemoveOnShow)[] wiring)
    {
        foreach (var (tab, ids, removeOnShow) in wiring)
        {
            var config = tabs.Tabs[tab];
            if (config.TabButton is { } button) Add(new UiNode(button.Owner), TabBadgeSize, TabBadgeSize * 0.4f, ids);
            if (config.TabPanel is not { } panel) continue;
            config.NotificationPanel = panel.Owner.Add<NotificationViewedPanel>(p =>
            {
                p.Dependency = panel;
                p.NotificationIdsToMarkRead = ids.ToList();
                p.RemoveOnShow = removeOnShow;
            });
        }
    }

    // Hidden: invisible and small. Showing: pops in, then breathes.
    private static AnimatorGraph Graph(Image image, RectTransform rect)
    {
        var color = image.Color;
        var outline = image.OutlineColor;
        void Apply(float alpha, float scale)
        {
            image.Color = color.WithAlpha(alpha);
            image.OutlineColor = outline.WithAlpha(alpha);
            rect.LocalScale = new Vector2(scale, scale);
        }
        var graph = new AnimatorGraph("NotificationBadge").AddBool("IsShowing");
        graph.AddState("Hidden").OnEnter(_ => Apply(0f, 0.4f));
        graph.AddState("Appear", 0.2f).Animate(Ease.OutBack, (_, k) => Apply(Math.Clamp(k, 0f, 1f), 0.4f + 0.6f * k));
        graph.AddState("Pulse", 1.2f, loop: true).Animate(Ease.Linear, (_, k) => Apply(1f, 1f + 0.16f * MathF.Sin(k * MathF.Tau)));
        graph.AddState("Vanish", 0.15f).Animate(Ease.InQuad, (_, k) => Apply(1f - k, 1f - 0.6f * k));
        graph.DefaultState = "Hidden";
        graph.AddTransition("Hidden", "Appear").WhenTrue("IsShowing");
        graph.AddTransition("Appear", "Pulse").AfterExitTime();
        graph.AddTransition("Appear", "Vanish").WhenFalse("IsShowing");
        graph.AddTransition("Pulse", "Vanish").WhenFalse("IsShowing");
        graph.AddTransition("Vanish", "Hidden").AfterExitTime();
        graph.AddTransition("Vanish", "Appear").WhenTrue("IsShowing");
        return graph;
    }
}
