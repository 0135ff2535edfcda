/*
 * Checks the in-game overlay: health and shield bars, the overcharge mask, the point counter and
 * the announcer. Bars are bound to a HealthHandler made by the Handler helper and must follow its
 * changes at once, so most of their asserts run no frames. Pure calculations such as BarMath and
 * OverchargeUI.MaskWidth are tested by table. The counter and the announcer depend on game time,
 * so their tests advance the headless host by counted frames.
 */
using Drom;
using Drom.Main;
using Drom.UI.Hud;
using Drom.UI.HUD;
using Drom.UI.Worldspace;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Hud;

public sealed class HudOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Scene _scene = null!;

    /// <summary>
    /// If loading fails, xUnit will not dispose this instance, so the host is released here and the
    /// exception passed on.
    /// </summary>
    public HudOverlayTests()
    {
        try
        {
            _host.LoadScene("Hud", s => _scene = s);
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes current health before maximum, while Initialize expects the maximum first. The shield
    /// and one-hit values given here are maximums; tests set the current amounts on the handler
    /// afterwards.
    /// </summary>
    private HealthHandler Handler(float health, float maxHealth, float shield = 0f, int oneHit = 0)
    {
        var handler = _scene.CreateObject("Ship").Add<HealthHandler>();
        handler.Initialize(maxHealth, health, shield, 0f, oneHit, null);
        return handler;
    }

    /// <summary>
    /// The buff multiplies the percentage by 1.2, so 150 of 200 is 75% and reads 90%. Rounding goes
    /// up, so 0.3 of 100 reads 1% and a ship that is barely alive does not show 0%.
    /// </summary>
    [Theory]
    // current, maximum, buff -> label
    [InlineData(100f, 100f, true, "120%")]
    [InlineData(50f, 100f, true, "60%")]
    [InlineData(100f, 100f, false, "100%")]
    [InlineData(50f, 100f, false, "50%")]
    [InlineData(0.3f, 100f, false, "1%")]
    [InlineData(150f, 200f, false, "75%")]
    [InlineData(150f, 200f, true, "90%")]
    [InlineData(5f, 0f, false, "0%")]
    [InlineData(0f, 0f, true, "0%")]
    public void Percentages_round_up_with_the_buff_rule_and_a_maximum_of_zero_reads_zero(float current, float maximum, bool buff, string text)
    {
        Assert.Equal(text, BarMath.PercentText(current, maximum, buff));
        // Dividing 0 by 0 in floating point gives NaN, which would otherwise reach the bar's fill
        // amount.
        Assert.False(float.IsNaN(BarMath.Ratio(current, maximum)));
    }

    [Fact]
    public void The_health_bar_redraws_from_the_handler_on_every_change_and_stops_listening_when_disabled()
    {
        var handler = Handler(100f, 100f);
        var fill = _scene.CreateObject("Fill").Add<Image>();
        var text = _scene.CreateObject("Text").Add<Label>();
        var bar = _scene.CreateObject("Bar").Add<HealthBarPlayer>(b => { b.HealthBar = fill; b.PercentageText = text; });
        bar.Initialize(handler, hasBuff: true);
        // The buff changes the text but not the fill, which stays the plain ratio between 0 and 1.
        Assert.Equal(("120%", 1f), (text.Text, fill.FillAmount));

        handler.Health = 50f;
        Assert.Equal(("60%", 0.5f), (text.Text, fill.FillAmount));

        bar.Owner.SetActive(false);
        handler.Health = 25f;
        Assert.Equal("60%", text.Text);
        // The change to 25 was missed while the bar was off, so enabling it has to read the
        // handler again: 25% times 1.2 gives 30%.
        bar.Owner.SetActive(true);
        Assert.Equal("30%", text.Text);
    }

    /// <summary>
    /// Visibility depends on the maximum and not on the current shield: an empty shield of 0 out of
    /// 40 is still shown.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 40f, true)]
    [InlineData(10f, 40f, true)]
    public void The_regenerating_shield_bar_is_shown_only_for_a_ship_with_shield(float shield, float maximum, bool shown)
    {
        var handler = Handler(100f, 100f, maximum);
        handler.Shield = shield;
        var holder = _scene.CreateObject("Holder");
        var shieldObject = SceneObject.Create("Shield", holder);
        var fill = SceneObject.Create("Fill", shieldObject).Add<Image>();
        var bar = holder.Add<RegenShieldBarPlayer>(b => { b.ShieldObject = shieldObject; b.ShieldBar = fill; });
        bar.Initialize(handler, false);
        Assert.Equal(shown, shieldObject.ActiveSelf);
        Assert.Equal(BarMath.Ratio(shield, maximum), fill.FillAmount);
    }

    [Fact]
    public void One_hit_shield_blocks_fill_from_the_left_and_the_layout_is_frozen_a_frame_later()
    {
        var handler = Handler(100f, 100f, oneHit: 3);
        // Set before the bar is initialised, so the first drawing must already take the current
        // count and not assume a full shield.
        handler.OneHitShield = 2;
        var row = _scene.CreateObject("Row");
        var layout = row.Add<HorizontalLayoutGroup>();
        var template = new ObjectTemplate("Block", o => o.Add<ShieldBlock>(b => b.Image = o.Add<Image>()));
        var bar = row.Add<ShieldBarPlayer>(b => { b.ShieldBar = row; b.HorizontalLayoutGroup = layout; b.ShieldBlockTemplate = template; });
        bar.Initialize(handler);

        Assert.Equal(new[] { true, true, false }, bar.Blocks.Select(b => b.IsShieldActive));
        handler.OneHitShield = 0;
        Assert.All(bar.Blocks, b => Assert.False(b.IsShieldActive));
        // The layout group has to stay on at first so that it can place the new blocks; the frames
        // run below let the bar switch it off.
        Assert.True(layout.Enabled);
        _host.RunFrames(2);
        Assert.False(layout.Enabled);
    }

    /// <summary>
    /// The width is level / maximum * full width, so 2 of 4 on 380 gives 190. A maximum of zero
    /// gives an empty mask instead of a division by zero.
    /// </summary>
    [Theory]
    // level, maximum, maximum width -> mask width
    [InlineData(2, 4, 380f, 190f)]
    [InlineData(4, 4, 380f, 380f)]
    [InlineData(0, 4, 380f, 0f)]
    [InlineData(3, 0, 380f, 0f)]
    public void The_overcharge_mask_shows_level_over_maximum_of_the_full_width(int level, int maximum, float width, float expected) =>
        Assert.Equal(expected, OverchargeUI.MaskWidth(level, maximum, width), 3);

    /// <summary>
    /// 12345 is padded to 000.012.345 and the colour tag closes before the first significant digit,
    /// even within a group. A separator directly before that digit is dimmed too, as with 100. Zero
    /// is dimmed completely, and a number of ten digits leaves the tag empty.
    /// </summary>
    [Fact]
    public void The_counter_pads_to_nine_digits_groups_by_three_and_dims_the_leading_zeros()
    {
        var counter = _scene.CreateObject("Counter").Add<PointCounter>();
        Assert.Equal("<color=#ffb63633>000.0</color>12.345", counter.FormatPointsToString(12345));
        Assert.Equal("<color=#ffb63633>000.000.000</color>", counter.FormatPointsToString(0));
        Assert.Equal("<color=#ffb63633></color>1.234.567.890", counter.FormatPointsToString(1234567890));
        Assert.Equal("<color=#ffb63633>000.000.</color>100", counter.FormatPointsToString(100));
        // ZerosUsedCheck returns the number of digits of the value and counts zero as one digit.
        Assert.Equal(new[] { 1, 1, 2, 9, 10 }, new[] { 0, 9, 10, 999_999_999, 1_000_000_000 }.Select(PointCounter.ZerosUsedCheck));
    }

    /// <summary>
    /// Each step is two sevenths of the remaining gap, rounded up. From 7 that is 2, leaving 5;
    /// then 10/7 becomes 2, leaving 3; then three steps of 1. Rounding up keeps a step from being
    /// 0, so the loop below ends.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 2, 2, 1, 1, 1 })]
    [InlineData(100, new[] { 29, 21, 15, 10, 8, 5, 4, 3, 2, 1, 1, 1 })]
    public void The_count_up_closes_about_two_sevenths_of_the_gap_per_tick(int jump, int[] steps)
    {
        var score = 0;
        var counter = _scene.CreateObject("Counter").Add<PointCounter>(c => c.Score = () => score);
        score = jump;
        var seen = new List<int>();
        var shown = counter.CurrentPoints;
        while (counter.CurrentPoints != score)
        {
            counter.Tick();
            seen.Add(counter.CurrentPoints - shown);
            shown = counter.CurrentPoints;
        }
        Assert.Equal(steps, seen);
    }

    [Fact]
    public void The_count_up_runs_on_game_time_and_stands_still_while_paused()
    {
        var score = 0;
        var label = _scene.CreateObject("Text").Add<Label>();
        var counter = _scene.CreateObject("Counter").Add<PointCounter>(c => { c.Score = () => score; c.PointCounterText = label; });
        _host.RunFrames(2);
        score = 7;
        // The host still runs frames at a time scale of zero, so a counter that counted frames or
        // used real time would fail here.
        GameTime.TimeScale = 0f;
        _host.RunFrames(60);
        Assert.Equal(0, counter.CurrentPoints);
        GameTime.TimeScale = 1f;
        _host.RunFrames(60);
        Assert.Equal(7, counter.CurrentPoints);
        Assert.EndsWith("7", label.Text);
    }

    [Fact]
    public void An_announcement_stays_for_its_wait_time_of_game_time_then_fades_and_is_gone()
    {
        var hook = _scene.CreateObject("Hook");
        var announcer = _scene.CreateObject("Announcer").Add<Announcer>(a => { a.TextHook = hook; a.AnnouncerTextTemplate = AnnouncerBuilder.Template; });
        announcer.PlayText("Boss incoming");
        announcer.PlayText("Second");
        _host.RunFrames(1);
        var texts = hook.GetComponentsInChildren<AnnouncerText>();
        // The second text does not wait for the first or replace it; both exist side by side.
        Assert.Equal(2, texts.Count);
        var group = texts[0].CanvasGroup!;
        Assert.Equal((1f, false), (group.Alpha, group.BlocksRaycasts));
        // The host runs 60 frames per second of game time. This stops about ten frames before the
        // wait ends, when the fade must not have begun.
        _host.RunFrames((int)(texts[0].WaitTime * 60f) - 10);
        Assert.Equal(1f, group.Alpha);
        // The extra 0.3 seconds are 18 frames: they cover the ten left over from above and leave a
        // small margin after the fade.
        _host.RunFrames((int)((texts[0].OutTime + 0.3f) * 60f));
        Assert.Empty(hook.GetComponentsInChildren<AnnouncerText>());
    }
}
