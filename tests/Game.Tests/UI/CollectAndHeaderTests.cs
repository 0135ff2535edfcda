using System.Numerics;
using Drom.UI;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.UI;

/// <summary>The collect animation service and the currency header, headless on 1/60 s frames.</summary>
public sealed class CollectAndHeaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NullAudioBackend _audio = new();
    private readonly List<string> _events = new();
    private CollectAnimationManager _manager = null!;
    private UiNode _canvas = null!;

    public CollectAndHeaderTests()
    {
        try
        {
            // Sounds go to this backend, whose recorded plays the pulse test counts at its end.
            AudioEventPlayer.Current.UseBackend(_audio);
            Drom.Content.DefaultSoundBank.RegisterAll(AudioEventPlayer.Current);
            _host.LoadScene("Collect", scene =>
            {
                _manager = CollectAnimationPrefab.Create(scene);
                _canvas = UiNode.ScreenCanvas(scene, "Canvas");
            });
            // Subscribing has to wait until the scene is loaded, because the load callback assigns
            // the manager. The three events share one list, so their order relative to each other
            // can be asserted too.
            _manager.AnimationStarted += p => _events.Add("start " + p);
            _manager.AnimationEnded += p => _events.Add("end " + p);
            _manager.AnimationReachedTarget += p => _events.Add("reached " + p);
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // Static state outlives the host, so it is reset here by hand before the next test.
        PlayerStateSources.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The component is handed out through a captured variable that the nested callbacks fill while
    /// the node is added; the position is set in the component's own set-up callback.
    /// </summary>
    private CollectAnimationEnd AddTarget(string name, CollectEndPosition position, float x, float y)
    {
        CollectAnimationEnd end = null!;
        _canvas.Add(name, n => n.At(UiAnchor.BottomLeft, x, y, 40, 40).Image(Color.White).With(t => end = t.Object.Add<CollectAnimationEnd>(e => e.CollectEndPosition = position)));
        return end;
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. The
    /// default limit of 600 frames is 10 s of 1/60 s steps, and the final check also accepts a
    /// condition met in the very last frame.
    /// </summary>
    private void RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !done(); i++) _host.RunFrame();
        Assert.True(done(), "not reached in " + maxFrames + " frames");
    }

    private int Count(string text) => _events.Count(e => e == text);

    [Fact]
    public void A_request_flies_at_most_thirty_icons_even_with_the_game_paused()
    {
        AddTarget("Credits", CollectEndPosition.Credit, 400, 900);
        _host.RunFrame();
        // With the time scale at zero the flight can only finish if it does not depend on scaled
        // time.
        GameTime.TimeScale = 0f;

        var flight = _manager.PlayCollectAnimationAsync(45, 500, new Vector2(270, 300), CollectEndPosition.Credit, UiIcons.Sheet.Get(UiIcons.Credit), true);
        // No frame has run since the call, so the start event is raised inside the call itself.
        Assert.Equal(new[] { "start Credit" }, _events);
        RunUntil(() => flight.IsCompleted);

        Assert.True(flight.IsCompletedSuccessfully, flight.Exception?.ToString());
        // 45 icons were asked for; the cap leaves 30 arrivals, but still a single end event, which
        // comes after the last of them.
        Assert.Equal(30, Count("reached Credit"));
        Assert.Equal(1, Count("end Credit"));
        Assert.Equal("end Credit", _events[^1]);
        // Every icon went back to its pool.
        Assert.Empty(_manager.CollectRectTransform!.Owner.Children);
    }

    [Fact]
    public void Zero_icons_do_nothing_and_a_negative_amount_only_reports()
    {
        // Zero is answered with a completed task and no event, whereas -3 below raises start and
        // end with no arrival between them.
        var none = _manager.PlayCollectAnimationAsync(0, 500, Vector2.Zero, CollectEndPosition.Crystal, null, false);
        Assert.True(none.IsCompletedSuccessfully);
        Assert.Empty(_events);

        var negative = _manager.PlayCollectAnimationAsync(-3, 500, Vector2.Zero, CollectEndPosition.Crystal, null, false);
        RunUntil(() => negative.IsCompleted);
        Assert.Equal(new[] { "start Crystal", "end Crystal" }, _events);
    }

    [Fact]
    public void Without_a_target_the_request_fails_before_anything_flies()
    {
        // No target has this position. The call does not throw; it returns a faulted task, and the
        // empty event list shows that the target is looked up before the start event.
        var flight = _manager.PlayCollectAnimationAsync(5, 500, Vector2.Zero, CollectEndPosition.Hangar_AM_2, null, false);

        Assert.True(flight.IsFaulted);
        Assert.IsType<InvalidOperationException>(flight.Exception!.InnerException);
        Assert.Empty(_events);
        Assert.Empty(_manager.CollectRectTransform!.Owner.Children);
    }

    [Fact]
    public void Icons_fly_to_the_first_target_of_a_position_and_every_such_target_pulses()
    {
        var first = AddTarget("First", CollectEndPosition.Ship, 100, 800);
        var second = AddTarget("Second", CollectEndPosition.Ship, 400, 200);
        _host.RunFrame();
        var arrivals = new List<Vector3>();
        var scales = new List<(float First, float Second)>();
        _manager.AnimationReachedTarget += _ =>
        {
            // Each arrival records the positions of all icons still alive, not just the one that
            // landed, so the checks below look for any match near the first target.
            foreach (var icon in _manager.CollectRectTransform!.Owner.GetComponentsInChildren<CollectAnimation>()) arrivals.Add(icon.Transform.Position);
        };

        var flight = _manager.PlayCollectAnimationAsync(3, 100, new Vector2(270, 480), CollectEndPosition.Ship, null, false);
        // The loop is written out instead of using RunUntil because the scales must be sampled
        // after every frame; a pulse is over too soon to be seen at the end.
        for (var i = 0; i < 600 && !flight.IsCompleted; i++)
        {
            _host.RunFrame();
            scales.Add((first.Transform.LocalScale.X, second.Transform.LocalScale.X));
        }

        Assert.True(flight.IsCompletedSuccessfully);
        Assert.Contains(arrivals, p => Vector3.Distance(p, first.WorldCenter) < 1f);
        // The targets lie about 671 units apart (300 across, 600 up), so a radius of 50 cannot
        // mistake one for the other.
        Assert.DoesNotContain(arrivals, p => Vector3.Distance(p, second.WorldCenter) < 50f);
        // Both must be enlarged in the same sampled frame. The 30 frames that follow, half a
        // second, let the pulse settle back to scale 1.
        Assert.Contains(scales, s => s.First > 1.001f && s.Second > 1.001f);
        _host.RunFrames(30);
        Assert.Equal(1f, first.Transform.LocalScale.X, 3);
        // Both targets sound for each of the three arrivals.
        Assert.Equal(6, _audio.Plays.Count(p => p.Sound == "HEADER_COLLECT"));
    }

    private (HeaderController Header, StandInCurrencyBalances Balances, StandInFleet Fleet) AddHeader(int credits = 1000, int crystals = 50)
    {
        var balances = new StandInCurrencyBalances(credits, crystals);
        var fleet = new StandInFleet(new StandInHeaderShip("fighter_1", 3, 200f, 100f));
        HeaderController header = null!;
        _canvas.With(c => header = CurrencyHeader.Build(c, balances, fleet));
        return (header, balances, fleet);
    }

    [Fact]
    public void Counters_show_the_balances_shortly_after_start_and_count_to_new_ones()
    {
        var (header, balances, _) = AddHeader();
        Assert.Equal("0", header.CreditsText!.Text);
        // One frame plus 0.35 s.
        _host.RunFrames(23);
        // 0.35 s is 21 frames, 22 with the first one, so 23 leaves one to spare. The dot groups
        // thousands: "1.000" is one thousand.
        Assert.Equal("1.000", header.CreditsText.Text);
        Assert.Equal("50", header.CrystalsText!.Text);

        balances.SetCredits(2000);
        balances.SetCrystals(80);
        var credits = new List<string>();
        var crystals = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            _host.RunFrame();
            credits.Add(header.CreditsText.Text);
            crystals.Add(header.CrystalsText.Text);
        }

        Assert.Equal("2.000", credits[^1]);
        Assert.True(credits.Distinct().Count() > 5, "the credits count visibly: " + string.Join(" ", credits.Distinct()));
        // Crystals jump straight from 50 to 80 with no value between, unlike the credits. Distinct
        // keeps the order of first appearance, so this also proves the direction.
        Assert.Equal(new[] { "50", "80" }, crystals.Distinct());
        // A lower balance counts down the same way.
        balances.SetCredits(500);
        _host.RunFrames(30);
        Assert.Equal("500", header.CreditsText.Text);
    }

    [Fact]
    public void Counters_hold_while_icons_fly_towards_them()
    {
        var (header, balances, _) = AddHeader();
        _host.RunFrames(30);

        balances.SetCredits(1500);
        var first = _manager.PlayCollectAnimationAsync(5, 300, new Vector2(270, 300), CollectEndPosition.Credit, null, true);
        _host.RunFrames(30);
        // Starting 30 frames after the first flight makes the two overlap, with this one ending
        // later.
        var second = _manager.PlayCollectAnimationAsync(5, 300, new Vector2(270, 300), CollectEndPosition.Credit, null, true);
        // Icons towards the ship hold neither counter.
        _manager.PlayCollectAnimation(2, 100, new Vector2(270, 300), CollectEndPosition.Ship, null, false);
        balances.SetCrystals(70);
        _host.RunFrames(30);
        // Crystals reach 70 while credits are held, so the hold applies per currency.
        Assert.Equal("70", header.CrystalsText!.Text);

        RunUntil(() => first.IsCompleted);
        Assert.Equal("1.000", header.CreditsText!.Text);
        // The header counts running flights: one of two has ended, so one remains and the label
        // stays at 1.000 although the balance is already 1500. Only when the count is back to zero
        // does it move on.
        Assert.Equal(1, header.CreditsAnimationRunning);
        RunUntil(() => second.IsCompleted);
        Assert.Equal("1.000", header.CreditsText.Text);
        _host.RunFrames(30);
        Assert.Equal("1.500", header.CreditsText.Text);
    }

    [Fact]
    public void An_end_without_a_start_does_not_hold_the_counter()
    {
        var (header, balances, _) = AddHeader();
        _host.RunFrames(30);

        // The handler is called directly with no flight behind it. The count must stop at zero
        // rather than drop to -1, and a later balance change must still be shown.
        header.CollectAnimationManager_AnimationEndAction(CollectEndPosition.Credit);
        header.CollectAnimationManager_AnimationEndAction(CollectEndPosition.Crystal);
        Assert.Equal((0, 0), (header.CreditsAnimationRunning, header.CrystalsAnimationRunning));

        balances.SetCredits(1200);
        _host.RunFrames(30);
        Assert.Equal("1.200", header.CreditsText!.Text);
    }

    [Fact]
    public void The_ship_shows_its_tier_stars_and_health()
    {
        var (header, _, fleet) = AddHeader();
        _host.RunFrames(2);
        // Tier 3 lights the first three of five stars, and 100 of 200 health gives 0.5.
        Assert.Equal(new[] { true, true, true, false, false }, header.ShipValueStars.Select(s => s.ActiveSelf));
        Assert.Equal(0.5f, header.ShipHealth!.Value, 3);

        var other = new StandInHeaderShip("destroyer_1", 0, 400f, 100f);
        // No frame runs after this, so the header must follow the selection at once: tier 0 lights
        // no star and 100 of 400 gives 0.25. The health change below is just as immediate, 300 of
        // 400 being 0.75.
        fleet.Select(other);
        Assert.All(header.ShipValueStars, s => Assert.False(s.ActiveSelf));
        Assert.Equal(0.25f, header.ShipHealth.Value, 3);
        other.SetHealth(300f);
        Assert.Equal(0.75f, header.ShipHealth.Value, 3);
    }
}
