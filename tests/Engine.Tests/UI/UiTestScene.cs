using System.Numerics;
using Zephrane.Engine.UI;

namespace Zephrane.Engine.Tests.UI;

/// <summary>A headless engine with one loaded scene and scripted UI input.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene()
    {
        try
        {
            Host = new HeadlessHost();
            Scene = Host.LoadScene("UiTest", _ => { });
            Ui = UiSystem.Get();
            Ui.Events.Input = Input;
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Host?.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public UiSystem Ui { get; }
    public ScriptedUiInput Input { get; } = new();

    public UiNode Canvas(string name = "Canvas", int sortOrder = 0) => UiNode.ScreenCanvas(Scene, name, sortOrder);

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Tap(Vector2 p)
    {
        Input.Press(p);
        Frame();
        Input.Release(p);
        Frame();
    }

    /// <summary>Press at a point, move in steps (one frame each), release at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Input.Press(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        Input.Release(to);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
