/*
 * Builds the announcer's screen canvas and defines the template copied for each text. Configure
 * gives the announcer its hook and the template, without which PlayText returns and shows nothing;
 * the template's callback passes label, canvas group and timings to the AnnouncerText component.
 */
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>The announcer's canvas and its text template: a large glowing line that types itself in, holds and fades.</summary>
public static class AnnouncerBuilder
{
    public static void Configure(Scene scene, Announcer announcer)
    {
        var canvas = UiNode.ScreenCanvas(scene, "AnnouncerCanvas", sortOrder: 25);
        var hook = canvas.Add("TextHook").At(UiAnchor.Center, 0, 180, 500, 120).Group(1f, false, false);
        announcer.TextHook = hook.Object;
        announcer.AnnouncerTextTemplate = Template;
    }

    public static readonly ObjectTemplate Template = new("AnnouncerText", o =>
    {
        // The group starts at alpha 0, so a copy stays invisible until AnnouncerText.DisplayAsync
        // sets it to 1.
        var node = new UiNode(o).Fill().Group(0f, false, false);
        node.Add("Glow", g => g.Fill(-30, 10, -30, 10).Gradient(new UiTheme().Accent.WithAlpha(0f), new UiTheme().Accent.WithAlpha(0.25f)).With(n => n.Get<Image>().RaycastTarget = false));
        Label text = null!;
        node.Add("Text", t => t.Fill().Text(string.Empty, 34, Color.FromHex("#FFE27A"), bold: true).With(n => { text = n.Get<Label>(); text.RaycastTarget = false; }));
        o.Add<AnnouncerText>(a =>
        {
            a.Text = text;
            a.CanvasGroup = node.Get<CanvasGroup>();
            a.WaitTime = 2.2f;
            a.OutTime = 0.6f;
        });
    });
}
