using System.Globalization;
using System.Numerics;

namespace Zephrane.Engine;

public enum InputScriptAction
{
    Tap,
    Key,
    Drag,
    Type,
    Hold,
    Wait,
    Shot,
}

/// <summary>One scripted action: at <see cref="Frame"/> (the first frame is 1) a tap, a key press, a drag or typed text.</summary>
public readonly record struct InputScriptStep(int Frame, InputScriptAction Action, Key Key, Vector2 From, Vector2 To, int Frames, string? Text = null);

/// <summary>
/// A developer's input script: "FRAME:tap X,Y; FRAME:key NAME; FRAME:hold NAME,FRAMES; FRAME:drag X1,Y1,X2,Y2,FRAMES;
/// FRAME:type TEXT; FRAME:wait TEXT; FRAME:shot FILE", positions in logical pixels (540 x 960, origin top left). A tap holds touch 0 for one
/// frame, a key is pressed for one frame, a hold keeps the key down for FRAMES frames, a drag presses at the start, moves
/// evenly over FRAMES frames and lifts in the frame after, typed text arrives in its frame. A wait holds the script at its
/// frame until a log line containing TEXT comes; when the line comes before the script gets there, what is left before the
/// wait is dropped (what is held is let go) and the script goes on from the wait's frame. Waits are met in the order
/// written, each by a line logged after the one that met the wait before it. A shot asks the window to write its
/// frame's picture to FILE (a PNG), so one run can keep frames from the middle of an animation.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<InputScriptStep> steps) => Steps = steps;

    public IReadOnlyList<InputScriptStep> Steps { get; }

    /// <summary>Parses a script; on a mistake returns null and the reason in <paramref name="error"/>.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        error = null;
        var steps = new List<InputScriptStep>();
        foreach (var raw in text.Split(';'))
        {
            var part = raw.Trim();
            if (part.Length == 0) continue;
            var step = ParseStep(part, out error);
            if (step is null) return null;
            steps.Add(step.Value);
        }
        if (steps.Count == 0)
        {
            error = "The input script holds no step.";
            return null;
        }
        return new InputScript(steps.OrderBy(s => s.Frame).ToList());
    }

    /// <summary>A script written one entry per line; '#' starts a comment (at a line's start or after a space).</summary>
    public static InputScript? ParseLines(string text, out string? error)
    {
        var entries = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            while (hash > 0 && !char.IsWhiteSpace(line[hash - 1])) hash = line.IndexOf('#', hash + 1);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (line.Contains(';'))
            {
                error = "line " + (i + 1) + ": one entry per line, without ';'.";
                return null;
            }
            entries.Add(line);
        }
        var script = Parse(string.Join(';', entries), out error);
        return script;
    }

    private static InputScriptStep? ParseStep(string part, out string? error)
    {
        error = null;
        var colon = part.IndexOf(':');
        if (colon <= 0 || !int.TryParse(part.AsSpan(0, colon).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            error = "'" + part + "' does not start with a frame number (1 or more) and ':'.";
            return null;
        }
        var body = part[(colon + 1)..].Trim();
        var space = body.IndexOf(' ');
        var verb = space < 0 ? body : body[..space];
        var args = space < 0 ? string.Empty : body[(space + 1)..].Trim();
        switch (verb.ToLowerInvariant())
        {
            case "key":
                if (args.Length == 0 || args.Any(char.IsWhiteSpace) || int.TryParse(args, out _) || !Enum.TryParse<Key>(args, true, out var key) || key == Key.None)
                {
                    error = "'" + part + "': unknown key '" + args + "'.";
                    return null;
                }
                return new InputScriptStep(frame, InputScriptAction.Key, key, default, default, 1);
            case "hold":
            {
                var comma = args.IndexOf(',');
                var name = comma < 0 ? string.Empty : args[..comma].Trim();
                var count = comma < 0 ? string.Empty : args[(comma + 1)..].Trim();
                if (name.Length == 0 || int.TryParse(name, out _) || !Enum.TryParse<Key>(name, true, out var held) || held == Key.None
                    || !int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = "'" + part + "': a hold needs KEY,FRAMES with a known key and FRAMES a whole number of 1 or more.";
                    return null;
                }
                return new InputScriptStep(frame, InputScriptAction.Hold, held, default, default, frames);
            }
            case "tap":
                if (!TryNumbers(args, 2, out var tap))
                {
                    error = "'" + part + "': a tap needs X,Y.";
                    return null;
                }
                var at = new Vector2(tap[0], tap[1]);
                return new InputScriptStep(frame, InputScriptAction.Tap, Key.None, at, at, 1);
            case "drag":
                if (!TryNumbers(args, 5, out var drag) || drag[4] < 1 || drag[4] != MathF.Floor(drag[4]))
                {
                    error = "'" + part + "': a drag needs X1,Y1,X2,Y2,FRAMES with FRAMES a whole number of 1 or more.";
                    return null;
                }
                return new InputScriptStep(frame, InputScriptAction.Drag, Key.None, new Vector2(drag[0], drag[1]), new Vector2(drag[2], drag[3]), (int)drag[4]);
            case "type":
                if (args.Length == 0)
                {
                    error = "'" + part + "': type needs the text.";
                    return null;
                }
                return new InputScriptStep(frame, InputScriptAction.Type, Key.None, default, default, 1, args);
            case "wait":
                if (args.Length == 0)
                {
                    error = "'" + part + "': wait needs the text of the log line.";
                    return null;
                }
                return new InputScriptStep(frame, InputScriptAction.Wait, Key.None, default, default, 0, args);
            case "shot":
                if (args.Length == 0)
                {
                    error = "'" + part + "': shot needs the file to write.";
                    return null;
                }
                return new InputScriptStep(frame, InputScriptAction.Shot, Key.None, default, default, 0, args);
            default:
                error = "'" + part + "': unknown action '" + verb + "' (tap, key, hold, drag, type, wait or shot).";
                return null;
        }
    }

    private static bool TryNumbers(string text, int count, out float[] values)
    {
        var parts = text.Split(',');
        values = new float[count];
        if (parts.Length != count) return false;
        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return false;
        }
        return true;
    }
}

/// <summary>Plays an <see cref="InputScript"/> into the engine's input, one poll per frame.</summary>
public sealed class InputScriptPlayer : IInputSource, IDisposable
{
    private readonly List<(int Frame, InputEvent Event)> _events;
    private readonly List<(int Frame, string Text)> _waits;
    private readonly List<(int Frame, string File)> _shots;
    private int _nextShot;
    private readonly HashSet<Key> _heldKeys = new();
    private bool _touchDown;
    private int _next;
    private int _nextWait;
    // Waits whose line has come; always at least _nextWait.
    private int _metWaits;
    private bool _reporting;
    private readonly bool _listening;
    private int _polls;

    /// <summary>Plays the script; with waits in it, it follows the engine's log until disposed.</summary>
    public InputScriptPlayer(InputScript script)
    {
        var events = new List<(int Frame, InputEvent Event)>();
        foreach (var step in script.Steps) Expand(step, events);
        // A stable sort keeps each frame's events in the order written.
        _events = events.OrderBy(e => e.Frame).ToList();
        _waits = script.Steps.Where(s => s.Action == InputScriptAction.Wait).Select(s => (s.Frame, s.Text!)).ToList();
        _shots = script.Steps.Where(s => s.Action == InputScriptAction.Shot).Select(s => (s.Frame, s.Text!)).ToList();
        if (_waits.Count > 0)
        {
            Log.MessageLogged += OnLogged;
            _listening = true;
        }
    }

    /// <summary>The script's frames played so far (a wait holds them).</summary>
    public int Frame { get; private set; }

    public bool IsFinished => _next >= _events.Count && _nextWait >= _waits.Count && _nextShot >= _shots.Count;

    /// <summary>The file the frame just polled asks its picture to be written to, or null.</summary>
    public string? PendingShot { get; private set; }

    public void Dispose()
    {
        if (_listening) Log.MessageLogged -= OnLogged;
    }

    /// <summary>A log line as the script sees it (the log's listener calls it; tests may too).</summary>
    public void Observe(string line)
    {
        if (_reporting || _metWaits >= _waits.Count) return;
        if (line.Contains(_waits[_metWaits].Text, StringComparison.Ordinal)) _metWaits++;
    }

    private void OnLogged(string message, string stackTrace, LogType type) => Observe(message);

    public void Poll(InputState input)
    {
        _polls++;
        PendingShot = null;
        while (_nextWait < _waits.Count)
        {
            var wait = _waits[_nextWait];
            if (_nextWait >= _metWaits)
            {
                if (Frame + 1 < wait.Frame) break;
                // Held at the wait until its line comes; a tap or key just before it still lasts its one frame.
                ReleaseDueBy(wait.Frame, input);
                return;
            }
            _nextWait++;
            if (Frame + 1 < wait.Frame) SkipTo(wait.Frame, input);
            _reporting = true;
            Log.Info("InputScript: wait over in frame " + _polls + " (script frame " + (Frame + 1) + "): " + wait.Text);
            _reporting = false;
        }
        Frame++;
        while (_next < _events.Count && _events[_next].Frame <= Frame) Deliver(_events[_next++].Event, input);
        // Shots a met wait skipped over are dropped with the rest; two in one frame keep the last.
        while (_nextShot < _shots.Count && _shots[_nextShot].Frame < Frame) _nextShot++;
        while (_nextShot < _shots.Count && _shots[_nextShot].Frame == Frame) PendingShot = _shots[_nextShot++].File;
    }

    private void ReleaseDueBy(int frame, InputState input)
    {
        for (var i = _next; i < _events.Count && _events[i].Frame <= frame; i++)
        {
            var e = _events[i].Event;
            if (e.Kind is not (InputEventKind.KeyUp or InputEventKind.MouseUp)) continue;
            Deliver(e, input);
            _events.RemoveAt(i--);
        }
    }

    // The line came before the script got to its wait: the rest before it is dropped, and what it holds is let go.
    private void SkipTo(int frame, InputState input)
    {
        while (_next < _events.Count && _events[_next].Frame < frame)
        {
            var e = _events[_next++].Event;
            if (e.Kind == InputEventKind.KeyUp && _heldKeys.Contains(e.Key) || e.Kind == InputEventKind.MouseUp && _touchDown) Deliver(e, input);
        }
        Frame = frame - 1;
    }

    private void Deliver(in InputEvent e, InputState input)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: _heldKeys.Add(e.Key); break;
            case InputEventKind.KeyUp: _heldKeys.Remove(e.Key); break;
            case InputEventKind.MouseDown: _touchDown = true; break;
            case InputEventKind.MouseUp: _touchDown = false; break;
        }
        input.Enqueue(e);
    }

    private static void Expand(InputScriptStep step, List<(int Frame, InputEvent Event)> events)
    {
        var f = step.Frame;
        switch (step.Action)
        {
            case InputScriptAction.Key:
                events.Add((f, new InputEvent(InputEventKind.KeyDown, step.Key)));
                events.Add((f + 1, new InputEvent(InputEventKind.KeyUp, step.Key)));
                break;
            case InputScriptAction.Hold:
                events.Add((f, new InputEvent(InputEventKind.KeyDown, step.Key)));
                events.Add((f + step.Frames, new InputEvent(InputEventKind.KeyUp, step.Key)));
                break;
            case InputScriptAction.Tap:
                events.Add((f, new InputEvent(InputEventKind.MouseMove, Position: step.From)));
                events.Add((f, new InputEvent(InputEventKind.MouseDown, Button: 0)));
                events.Add((f + 1, new InputEvent(InputEventKind.MouseUp, Button: 0)));
                break;
            case InputScriptAction.Drag:
                events.Add((f, new InputEvent(InputEventKind.MouseMove, Position: step.From)));
                events.Add((f, new InputEvent(InputEventKind.MouseDown, Button: 0)));
                for (var i = 1; i <= step.Frames; i++)
                {
                    events.Add((f + i, new InputEvent(InputEventKind.MouseMove, Position: Vector2.Lerp(step.From, step.To, (float)i / step.Frames))));
                }
                events.Add((f + step.Frames + 1, new InputEvent(InputEventKind.MouseUp, Button: 0)));
                break;
            case InputScriptAction.Type:
                foreach (var c in step.Text ?? string.Empty) events.Add((f, new InputEvent(InputEventKind.Text, Character: c)));
                break;
            case InputScriptAction.Wait:
            case InputScriptAction.Shot:
                break;
        }
    }
}
