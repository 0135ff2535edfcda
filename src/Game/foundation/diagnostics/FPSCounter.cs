using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Vellmar.DebugStuff;

/// <summary>
/// Frames per second from the real frame time, sampled from <see cref="WaitTime"/> seconds of game time on;
/// the average is over a ring of <see cref="FrameRange"/> samples in which unwritten entries count as 0.
/// </summary>
public sealed class FPSCounter : Behaviour
{
    private int[] _fpsBuffer = [];
    private int _fpsBufferIndex;
    private float _time;

    public int FrameRange { get; set; } = 60;

    public float WaitTime { get; set; } = 1f;

    public int LiveFPS { get; private set; }
    public int AverageFPS { get; private set; }
    public int MinFPS { get; private set; }
    public int MaxFPS { get; private set; }

    protected override void OnStart()
    {
        InitializeBuffer();
        MinFPS = int.MaxValue;
        MaxFPS = 0;
    }

    private void InitializeBuffer()
    {
        if (FrameRange <= 0) FrameRange = 1;
        _fpsBuffer = new int[FrameRange];
        _fpsBufferIndex = 0;
    }

    protected override void OnUpdate()
    {
        _time += GameTime.DeltaTime;
        if (_time < WaitTime) return;
        var real = GameTime.UnscaledDeltaTime;
        // A zero-length frame would be infinite; it counts as the largest rate the labels can show.
        LiveFPS = real > 0f ? (int)Math.Min(1.0 / real, int.MaxValue) : int.MaxValue;
        MaxFPS = Math.Max(MaxFPS, LiveFPS);
        MinFPS = Math.Min(MinFPS, LiveFPS);
        _fpsBuffer[_fpsBufferIndex] = LiveFPS;
        _fpsBufferIndex = (_fpsBufferIndex + 1) % _fpsBuffer.Length;
        long sum = 0;
        foreach (var fps in _fpsBuffer) sum += fps;
        AverageFPS = (int)(sum / _fpsBuffer.Length);
    }
}

/// <summary>Shows the sibling counter's four values, each on its own optional label, after the regular updates.</summary>
public sealed class FPSDisplay : DependendBehaviour<FPSCounter>
{
    public FPSText? LiveFPSText { get; set; }
    public FPSText? AverageFPSText { get; set; }
    public FPSText? HighestFPSText { get; set; }
    public FPSText? LowestFPSText { get; set; }

    public FPSCounter? FPSCounter => Dependency;

    protected override void OnLateUpdate()
    {
        if (FPSCounter is not { } counter) return;
        UpdateText(LiveFPSText, counter.LiveFPS);
        UpdateText(AverageFPSText, counter.AverageFPS);
        UpdateText(HighestFPSText, counter.MaxFPS);
        UpdateText(LowestFPSText, counter.MinFPS);
    }

    public static void UpdateText(FPSText? text, int value)
    {
        if (text is not null) text.SetText(value);
    }
}

/// <summary>A two-digit frame-rate label coloured by range; it reuses fixed strings so no text is built per frame.</summary>
public sealed class FPSText : DependendBehaviour<Label>
{
    private static readonly string[] stringsFrom00To99 = BuildStrings();

    public List<ColorRange> Ranges { get; set; } = new();

    public Color DefaultColor { get; private set; } = Color.White;

    public Label? Text => Dependency;

    internal static IReadOnlyList<string> Strings => stringsFrom00To99;

    protected override void OnStart()
    {
        if (Text is { } label) DefaultColor = label.Color;
    }

    public void SetText(int value)
    {
        if (Text is not { } label) return;
        foreach (var range in Ranges)
        {
            if (range.Range.IsInRange(value))
            {
                label.Color = range.Color;
                break;
            }
        }
        label.Text = stringsFrom00To99[Math.Clamp(value, 0, 100)];
    }

    private static string[] BuildStrings()
    {
        var strings = new string[101];
        for (var i = 0; i < 100; i++) strings[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        strings[100] = "99+";
        return strings;
    }

    public sealed class ColorRange
    {
        public ColorRange()
        {
        }

        public ColorRange(Color color, IntRange range)
        {
            Color = color;
            Range = range;
        }

        public Color Color { get; set; } = Color.White;

        public IntRange Range { get; set; } = new(0, 0);
    }
}
