/*
 * Connects the in-mission overlay to live game state. HUD waits for Initialize, which takes
 * components from the ship model and hands them to the bars. MainHudDisplay builds two tween
 * sequences at start and replays them when the level controller reports the mission start or a
 * stage transition. PointCounter polls the score on a timer and closes the gap in steps,
 * formatting each new value for its label.
 */
using System.Globalization;
using System.Text;
using Drom.Main;
using Drom.Player;
using Drom.UI.Hud;
using Drom.UI.Worldspace;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;
using Zephrane.Engine.UI;

namespace Drom.UI.HUD;

/// <summary>The in-mission overlay's root, one per mission scene: the ship assembly wires it to the ship.</summary>
public sealed class HUD : Singleton<HUD>
{
    public override bool IsDontDestroyOnLoad => false;

    /// <summary>Owns the special-weapon buttons; the ship assembly binds one module per slot through it.</summary>
    public ActionModuleHandler? ActionModuleHandler { get; set; }

    public OverchargeUI? OverchargeUI { get; set; }

    public CargoUI? CargoUI { get; set; }

    public HealthBarPlayer? HealthBar { get; set; }

    public ShieldBarPlayer? ShieldBar { get; set; }

    public RegenShieldBarPlayer? RegenShieldBar { get; set; }

    /// <summary>Wires the bars to the assembled ship: overcharge, cargo, health, one-hit shields, regenerating shield.</summary>
    public void Initialize(PlayerShipModel model)
    {
        var collectables = model.GetComponent<CollectableHandler>();
        var cargo = model.GetComponent<CargoHandler>();
        var health = model.GetComponent<HealthHandler>();
        var data = model.PlayerShipData;
        if (collectables is not null) OverchargeUI?.Initialize(collectables);
        if (cargo is not null) CargoUI?.Initialize(cargo);
        // The three bars below all read the health handler, so without one only overcharge and
        // cargo are wired.
        if (health is null) return;
        HealthBar?.Initialize(health, data?.HasHealthBuff ?? false);
        ShieldBar?.Initialize(health);
        RegenShieldBar?.Initialize(health, data?.HasShieldBuff ?? false);
    }
}

/// <summary>Slides the overlay's header and footer in and out around the mission start and every stage transition.</summary>
public sealed class MainHudDisplay : Behaviour
{
    private Sequence? _fadeIn;
    private Sequence? _fadeOut;
    private bool _subscribed;

    public CanvasGroup? CanvasGroup { get; set; }

    public RectTransform? HeaderTransform { get; set; }

    public RectTransform? FooterTransform { get; set; }

    public float YOffset { get; set; } = 200f;

    public float FadeDuration { get; set; } = 0.4f;

    internal Sequence? FadeInSequence => _fadeIn;

    protected override void OnStart()
    {
        if (LevelController.Instance is { } level)
        {
            level.OnMissionStart += OnMissionStart;
            level.OnStageTransitionStartAsync += OnStageTransitionStartAsync;
            level.OnStageTransitionEndAsync += OnStageTransitionEndAsync;
            _subscribed = true;
        }
        _fadeIn = Build(0f, 1f, YOffset, 0f);
        _fadeOut = Build(1f, 0f, 0f, YOffset);
        // The order decides the starting look: completing the fade-in shows the overlay, then
        // completing the fade-out leaves it at alpha 0 and moved out by YOffset.
        _fadeIn.Complete();
        _fadeOut.Complete();
    }

    private Sequence Build(float fromAlpha, float toAlpha, float fromY, float toY)
    {
        // Without auto-kill a finished sequence survives, so it can be restarted on each
        // transition.
        var sequence = Tween.Sequence().SetAutoKill(false).SetTarget(Owner);
        if (CanvasGroup is { } group) sequence.Join(Tween.To(() => group.Alpha, a => group.Alpha = a, toAlpha, FadeDuration).From(fromAlpha));
        if (HeaderTransform is { } header) sequence.Join(header.AnchorPosYTo(toY, FadeDuration).From(fromY));
        // The footer mirrors the header: with an offset of 200 the hidden header sits at 200 and
        // the footer at -200, and both reach 0 when shown.
        if (FooterTransform is { } footer) sequence.Join(footer.AnchorPosYTo(-toY, FadeDuration).From(-fromY));
        return sequence;
    }

    public void Show() => Replay(_fadeIn);

    private void OnMissionStart() => Replay(_fadeIn);

    private Task OnStageTransitionStartAsync(object sender, EventArgs e) => ReplayAsync(_fadeOut);

    private Task OnStageTransitionEndAsync(object sender, EventArgs e) => ReplayAsync(_fadeIn);

    private static void Replay(Sequence? sequence)
    {
        if (sequence is null) return;
        sequence.Restart();
    }

    /// <summary>
    /// The task ends when the sequence does, so whoever awaits the transition handlers waits for
    /// the slide to finish.
    /// </summary>
    private async Task ReplayAsync(Sequence? sequence)
    {
        if (sequence is null) return;
        sequence.Restart();
        await sequence.AsTask(DestroyToken);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && LevelController.IsAccessible && LevelController.Instance is { } level)
        {
            level.OnMissionStart -= OnMissionStart;
            level.OnStageTransitionStartAsync -= OnStageTransitionStartAsync;
            level.OnStageTransitionEndAsync -= OnStageTransitionEndAsync;
        }
        _subscribed = false;
    }
}

/// <summary>The mission score as a fixed-width dot-grouped number with dimmed leading zeros, counting up in small steps.</summary>
public sealed class PointCounter : Behaviour
{
    public const string ZeroColorTag = "<color=#ffb63633>";

    private int _currentPoints;

    public Label? PointCounterText { get; set; }

    public int NumberOfZeros { get; set; } = 9;

    public float TimeTillNextUpdate { get; set; } = 0.1f;

    public float TimeTillCatchup { get; set; } = 0.35f;

    public string FallbackSeperator { get; set; } = ".";

    public int CurrentPoints => _currentPoints;

    /// <summary>Where the score comes from: the mission's points controller.</summary>
    public Func<int?> Score { get; set; } = static () => PointsController.ExistingInstance?.Points;

    protected override void OnStart()
    {
        _currentPoints = 0;
        if (PointCounterText is not null) PointCounterText.Text = FormatPointsToString(0);
        StartRoutine(CountUp());
    }

    private System.Collections.IEnumerator CountUp()
    {
        // Built once, so a later change of TimeTillNextUpdate alters the step size in Tick but not
        // the interval of the running counter.
        var wait = new WaitSeconds(TimeTillNextUpdate);
        while (true)
        {
            Tick();
            yield return wait;
        }
    }

    /// <summary>One pass of the count-up: close about 1 / (catch-up / tick) of the gap, at least 1.</summary>
    public void Tick()
    {
        if (Score() is not { } score || score == _currentPoints) return;
        var gap = score - _currentPoints;
        _currentPoints += Step(gap, TimeTillCatchup, TimeTillNextUpdate);
        if (PointCounterText is not null) PointCounterText.Text = FormatPointsToString(_currentPoints);
    }

    /// <summary>
    /// Returns the part of the gap to add in one tick. A gap of 100 with a catch-up of 0.35 and a
    /// tick of 0.1 gives 100 / 3.5 = 28.57, rounded up to 29; the remaining 71 then gives 21. A
    /// negative gap is returned whole, so a falling score is shown at once.
    /// </summary>
    public static int Step(int gap, float catchup, float tick)
    {
        if (gap <= 0) return gap;
        var step = (int)Math.Ceiling(gap / (double)(catchup / tick));
        // The gap is at least 1 here, so the bounds are in order, which Clamp requires, and the
        // step can't overshoot the score.
        return Math.Clamp(step, 1, gap);
    }

    public string FormatPointsToString(int currentPoints)
    {
        // With 9 places, 1234 uses four digits and gets five zeros: 000001234. A longer number
        // gets none and is not cut.
        var zeros = NumberOfZeros - ZerosUsedCheck(currentPoints);
        var digits = currentPoints.ToString(CultureInfo.InvariantCulture);
        if (zeros > 0) digits = new string('0', zeros) + digits;
        return AddSeperatorsAndColorToNumberString(digits);
    }

    public static int ZerosUsedCheck(int n)
    {
        var digits = 1;
        // The cast to long keeps Math.Abs from overflowing on int.MinValue. The count starts at 1,
        // so 0 has one digit.
        for (var v = Math.Abs((long)n); v >= 10; v /= 10) digits++;
        return digits;
    }

    public string AddSeperatorsAndColorToNumberString(string num)
    {
        var separator = FallbackSeperator;
        var grouped = new StringBuilder(num);
        // Works from the right; the last term allows for separators already inserted. 000001234
        // becomes 000001.234 at k = 3 and 000.001.234 at k = 6, and the strict bound keeps a
        // separator from leading the number.
        for (var k = 3; k < num.Length; k += 3) grouped.Insert(grouped.Length - k - (k / 3 - 1) * separator.Length, separator);
        var text = grouped.ToString();
        // With an empty separator the zero stands in, so the scan below then skips zeros only.
        var first = separator.Length > 0 ? separator[0] : '0';
        // Ends at the first character that is neither a zero nor a separator: 000.001.234 splits
        // into a dimmed 000.00 and a normal 1.234, while a score of 0 is dimmed whole.
        var end = 0;
        while (end < text.Length && (text[end] == '0' || text[end] == first)) end++;
        return ZeroColorTag + text[..end] + "</color>" + text[end..];
    }
}
