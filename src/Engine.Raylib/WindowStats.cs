using System.Diagnostics;
using System.Globalization;

namespace Zephrane.Engine.Raylib;

/// <summary>
/// A frame measurement of the window. It starts at the first log line that contains <see cref="StartText"/>;
/// from then on the host runs unpaced on fixed 1/60 s steps (so every machine plays the same frames),
/// lets <see cref="WarmUpFrames"/> pass, then records <see cref="Frames"/> frames: world draw calls,
/// texture uploads, update and draw time, and the time from one frame's start to the next.
/// </summary>
public sealed class WindowStats : IDisposable
{
    public const double FrameBudget = 1.0 / 60.0;

    private readonly double[] _update;
    private readonly double[] _draw;
    private readonly double[] _whole;
    private readonly long[] _calls;
    private readonly long[] _uploads;
    private int _keptFrames;
    private readonly Dictionary<string, int> _uploadedNames = new(StringComparer.Ordinal);
    private int _recorded;
    private int _warmedUp;

    public WindowStats(string startText, int frames = 1200, int warmUpFrames = 120)
    {
        StartText = startText;
        Frames = frames;
        WarmUpFrames = warmUpFrames;
        _update = new double[frames];
        _draw = new double[frames];
        _whole = new double[frames];
        _calls = new long[frames];
        _uploads = new long[frames];
        Log.MessageLogged += OnLogged;
    }

    public string StartText { get; }

    public int Frames { get; }

    public int WarmUpFrames { get; }

    /// <summary>The start line came: frames run on fixed steps, unpaced.</summary>
    public bool Started { get; private set; }

    public bool Done => _recorded >= Frames || EndedEarly;

    /// <summary>A scene unloaded while frames were recorded: the measurement keeps to the scene it started in.</summary>
    public bool EndedEarly { get; private set; }

    /// <summary>Whether the current frame is one of the recorded ones.</summary>
    internal bool Recording => Started && _warmedUp >= WarmUpFrames && !Done;

    private void OnLogged(string message, string trace, LogType type)
    {
        if (Started || !message.Contains(StartText, StringComparison.Ordinal)) return;
        Started = true;
        Log.MessageLogged -= OnLogged;
    }

    /// <summary>A scene unloaded: a fight that ends hands over to the menu, whose first frames load, not draw, so recording stops there.</summary>
    public void SceneEnded(Scene scene)
    {
        if (Recording && _recorded > 0) EndedEarly = true;
    }

    /// <summary>An image uploaded in the current frame; recorded frames keep its name for the report.</summary>
    internal void NoteUpload(PixelImage image)
    {
        if (!Recording) return;
        _uploadedNames[image.Name] = _uploadedNames.GetValueOrDefault(image.Name) + 1;
    }

    /// <summary>One frame's figures, in seconds; counts are this frame's own.</summary>
    internal void Add(double update, double draw, double whole, long drawCalls, long uploads, bool kept)
    {
        if (!Started || Done) return;
        if (_warmedUp < WarmUpFrames)
        {
            _warmedUp++;
            return;
        }
        _update[_recorded] = update;
        _draw[_recorded] = draw;
        _whole[_recorded] = whole;
        _calls[_recorded] = drawCalls;
        _uploads[_recorded] = uploads;
        if (kept) _keptFrames++;
        _recorded++;
    }

    /// <summary>One line: draw calls and uploads per frame (mean and most), the share of frames within 1/60 s, update and draw ms.</summary>
    public string Report()
    {
        var n = Math.Max(1, _recorded);
        long calls = 0, maxCalls = 0, uploads = 0, maxUploads = 0;
        double update = 0, draw = 0;
        var within = 0;
        for (var i = 0; i < _recorded; i++)
        {
            calls += _calls[i];
            maxCalls = Math.Max(maxCalls, _calls[i]);
            uploads += _uploads[i];
            maxUploads = Math.Max(maxUploads, _uploads[i]);
            update += _update[i];
            draw += _draw[i];
            if (_whole[i] <= FrameBudget) within++;
        }
        var sorted = _whole[.._recorded];
        Array.Sort(sorted);
        var p50 = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        // Which images were uploaded in recorded frames, most first: what a steady frame should not do.
        var names = _uploadedNames.Count == 0 ? "" : "; uploaded: " + string.Join(", ",
            _uploadedNames.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(8).Select(p => p.Key + " x" + p.Value.ToString(CultureInfo.InvariantCulture)));
        return string.Create(CultureInfo.InvariantCulture,
            $"window stats: frames {_recorded}{(EndedEarly ? " (the scene ended)" : "")}; draw calls per frame {calls / (double)n:0.0} (max {maxCalls}); texture uploads per frame {uploads / (double)n:0.000} (max {maxUploads}, total {uploads}); within 1/60 s {100.0 * within / n:0.0} %; frame p50 {p50 * 1000:0.00} ms; update {update * 1000 / n:0.00} ms, draw {draw * 1000 / n:0.00} ms per frame; world from the kept picture {100.0 * _keptFrames / n:0.0} %{names}");
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLogged;
        if (_watchingScenes) SceneManager.SceneUnloaded -= SceneEnded;
    }

    private bool _watchingScenes;

    /// <summary>Ends the recording when a scene unloads; needs the engine running.</summary>
    internal void WatchScenes()
    {
        if (_watchingScenes) return;
        SceneManager.SceneUnloaded += SceneEnded;
        _watchingScenes = true;
    }

    internal static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;
}
