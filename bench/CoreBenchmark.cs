using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Bench;

/// <summary>
/// The engine core's steady frame: 2000 objects with an updating behaviour and 500 looping routines,
/// run headless. The steady loop must allocate nothing.
/// </summary>
internal static class CoreBenchmark
{
    private const int Objects = 2000;
    private const int Routines = 500;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 2000;

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Bench", Build);
        host.RunFrames(WarmUpFrames);

        var stats = new FrameStats(MeasuredFrames);
        var engine = host.Engine;
        const float dt = 1f / 60f;
        stats.Begin();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            stats.Record(start, Stopwatch.GetTimestamp());
        }
        stats.End();

        var ticks = 0L;
        foreach (var root in SceneManager.GetSceneByName("Bench")!.RootObjects) ticks += root.GetComponent<Ticker>()?.Ticks ?? 0;
        Console.WriteLine($"core: {Objects} updating objects, {Routines} routines, {ticks} routine steps");
        stats.Report("core");
        if (stats.AllocatedPerFrame == 0) return 0;
        Console.Error.WriteLine("The steady loop of the engine core allocates.");
        return 1;
    }

    private static void Build(Scene scene)
    {
        for (var i = 0; i < Objects; i++)
        {
            var obj = scene.CreateObject("Mover");
            obj.Transform.LocalPosition = new Vector3(i % 50, i / 50, 0f);
            obj.Add<Mover>(m => m.Speed = 1f + i % 7);
            if (i < Routines) obj.Add<Ticker>(t => t.Variant = i % 4);
        }
    }

    private sealed class Mover : Behaviour
    {
        public float Speed { get; set; }

        protected override void OnUpdate()
        {
            var t = Transform;
            var p = t.LocalPosition;
            p.Y += Speed * GameTime.DeltaTime;
            if (p.Y > 960f) p.Y = 0f;
            t.LocalPosition = p;
            t.LocalRotationZ = p.Y * 0.5f;
        }
    }

    /// <summary>Hosts one routine that yields reusable waits (or null) forever.</summary>
    private sealed class Ticker : Behaviour
    {
        private readonly WaitSeconds _shortWait = new(0.05f);

        public int Variant { get; set; }

        public long Ticks { get; private set; }

        protected override void OnStart() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                switch (Variant)
                {
                    case 0:
                        yield return null;
                        break;
                    case 1:
                        yield return _shortWait;
                        break;
                    case 2:
                        yield return WaitEndOfFrame.Instance;
                        break;
                    default:
                        yield return WaitFixedStep.Instance;
                        break;
                }
            }
        }
    }
}
