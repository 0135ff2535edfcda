/*
 * Runs UI tweens against a headless host whose frames last a fixed 0.1 s, so a frame count stands
 * for an exact tween time. The constructor builds the host and one scene that a test fills with
 * its own objects. Tests then step frames, read the animated properties back, and Dispose ends the
 * host.
 */
using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.Tweening;

public sealed class UiTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public UiTweenTests()
    {
        try
        {
            _host.SetFrameTimes(0.1f);
            _scene = _host.LoadScene("ui tweens", _ => { });
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tab_panel_fades_in_while_sliding_home_with_its_own_ease()
    {
        var panel = _scene.CreateObject("panel");
        var rect = panel.AddComponent<RectTransform>();
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        rect.AnchoredPosition = new Vector2(200, 0);
        var seq = Tween.Sequence()
            .Append(group.FadeTo(1f, 0.4f))
            .Join(rect.AnchorPosTo(Vector2.Zero, 0.4f).SetEase(Ease.Linear));
        // Two frames make 0.2 s of 0.4 s. Out-quad gives 1 - 0.5 * 0.5 = 0.75, while the linear
        // slide has covered half of 200, so each joined tween keeps its own ease.
        _host.RunFrames(2);
        Assert.Equal(0.75f, group.Alpha, 3); // default out-quad at half time
        Assert.Equal(100f, rect.AnchoredPosition.X, 3);
        _host.RunUntilComplete(seq.AsTask());
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Rect_anchors_pivot_and_size_move_together_and_a_destroyed_image_stops_its_fade()
    {
        var mask = _scene.CreateObject("mask");
        var rect = mask.AddComponent<RectTransform>();
        var image = mask.AddComponent<Image>();
        rect.SizeDelta = new Vector2(2000, 2000);
        Tween.Sequence()
            .Join(rect.AnchorMinTo(new Vector2(0.2f, 0.2f), 0.35f))
            .Join(rect.AnchorMaxTo(new Vector2(0.8f, 0.6f), 0.35f))
            .Join(rect.PivotTo(new Vector2(0f, 1f), 0.35f))
            .Join(rect.SizeDeltaTo(new Vector2(100, 50), 0.35f));
        // Four frames make 0.4 s, just past the 0.35 s duration, so the exact end values are
        // expected.
        _host.RunFrames(4);
        Assert.Equal(new Vector2(0.2f, 0.2f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.8f, 0.6f), rect.AnchorMax);
        Assert.Equal(new Vector2(0f, 1f), rect.Pivot);
        Assert.Equal(new Vector2(100, 50), rect.SizeDelta);

        var fade = image.ColorTo(Color.Red, 1f);
        _host.RunFrame();
        // Only 0.4 s of the 1 s fade passes in all, so it can be inactive only because its image
        // went away.
        image.Destroy();
        _host.RunFrames(3);
        Assert.False(fade.IsActive);
        Assert.Empty(_host.LogMessages(LogType.Exception));
    }
}
