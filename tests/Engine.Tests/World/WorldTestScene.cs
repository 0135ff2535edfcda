using System.Numerics;

namespace Zephrane.Engine.Tests.World;

/// <summary>A headless engine with one loaded, empty scene.</summary>
internal sealed class WorldTestScene : IDisposable
{
    public WorldTestScene()
    {
        try
        {
            Host = new HeadlessHost();
            Scene = Host.LoadScene("World", _ => { });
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

    public Camera AddCamera(Vector3 position, Action<Camera>? configure = null, string name = "Camera")
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Add(configure);
    }

    public void Dispose() => Host.Dispose();
}
