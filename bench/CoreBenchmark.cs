using System.Collections;
using System.Diagnostics;
using System.Numerics;
using R3;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.Tweening;

namespace Zephrane.Bench;

/// <summary>
/// The engine core's steady frame, run headless: 2000 objects with an updating behaviour, 500 looping routines,
/// 500 async loops awaiting frame points and delays, looping tweens, animators and R3 frame streams.
/// The steady loop must allocate nothing.
/// </summary>
internal static class CoreBenchmark
{
    private const int Objects = 2000;
    private const int Routines = 500;
    private const int AwaitLoops = 500;
    private const int Tweens = 200;
    private const int Animators = 50;
    private const int Streams = 100;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 2000;

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Bench", Build);
        host.RunFrames(WarmUpFrames);

        var stats = FrameHarness.Measure(host, MeasuredFrames);

        long ticks = 0, awaits = 0;
        foreach (var root in SceneManager.GetSceneByName("Bench")!.RootObjects)
        {
            ticks += root.GetComponent<Ticker>()?.Ticks ?? 0;
            awaits += root.GetComponent<AwaitLoop>()?.Steps ?? 0;
        }
        Console.WriteLine($"core: {Objects} updating objects, {Routines} routines ({ticks} steps), {AwaitLoops} await loops ({awaits} steps), " +
            $"{Tweens} tweens, {Animators} animators, {Streams} frame streams ({_streamTicks} ticks)");
        stats.Report("core");
        if (awaits == 0 || _streamTicks == 0) { Console.Error.WriteLine("The await loops or frame streams did not run."); return 1; }
        if (stats.Allocated == 0) return 0;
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
            else if (i < Routines + AwaitLoops) obj.Add<AwaitLoop>(t => t.Variant = i % 6);
            else if (i < Routines + AwaitLoops + Tweens)
            {
                var tween = (i % 3) switch
                {
                    0 => (Tween)obj.Transform.ScaleTo(new Vector3(2f, 2f, 1f), 0.5f + i % 5 * 0.1f),
                    1 => obj.Transform.RotateTo(new Vector3(0f, 0f, 90f), 0.7f),
                    _ => Tween.Float(0f, 1f, 0.4f, v => obj.Transform.LocalScale = new Vector3(1f + v, 1f, 1f)),
                };
                tween.SetLoops(-1, LoopType.Yoyo).SetTarget(obj);
            }
            else if (i < Routines + AwaitLoops + Tweens + Animators) obj.Add<Animator>(a => a.Graph = BlinkGraph(obj));
            else if (i < Routines + AwaitLoops + Tweens + Animators + Streams)
            {
                // Frame-driven R3 streams: every frame, every third frame, and a frame delay.
                var source = (i % 3) switch
                {
                    0 => Observable.EveryUpdate().Select(static _ => Unit.Default),
                    1 => Observable.IntervalFrame(3).Select(static _ => Unit.Default),
                    _ => Observable.EveryUpdate().Where(static _ => true).Select(static _ => Unit.Default),
                };
                source.Subscribe(static _ => _streamTicks++);
            }
        }
    }

    private static long _streamTicks;

    private static AnimatorGraph BlinkGraph(SceneObject obj)
    {
        var t = obj.Transform;
        var graph = new AnimatorGraph("Blink").AddTrigger("Go");
        graph.AddState("Idle", 0.5f, loop: true).Animate(Ease.InOutSine, (_, v) => t.LocalRotationZ = v * 30f);
        // Samplers, not state tweens: a state's tween builder makes a new tween at every entry.
        graph.AddState("Flash", 0.3f).Animate(Ease.OutBack, (_, v) => t.LocalScale = new Vector3(1f + 0.2f * v, 1f + 0.2f * v, 1f));
        graph.AddTransition("Idle", "Flash").AfterExitTime();
        graph.AddTransition("Flash", "Idle").AfterExitTime();
        return graph;
    }

    /// <summary>An async loop awaiting one kind of frame wait forever.</summary>
    private sealed class AwaitLoop : Behaviour
    {
        public int Variant { get; set; }

        public long Steps { get; private set; }

        protected override void OnStart() => Loop().Forget();

        private async Task Loop()
        {
            while (true)
            {
                Steps++;
                switch (Variant)
                {
                    case 0: await Frames.NextFrame(); break;
                    case 1: await Frames.Yield(FramePoint.EndOfFrame); break;
                    case 2: await Frames.Delay(0.05f); break;
                    case 3: await Frames.NextFrame(FramePoint.FixedStep); break;
                    case 4: await Frames.DelayFrames(2, FramePoint.LateUpdate); break;
                    default: await Frames.Delay(0.03f, ignoreTimeScale: true, cancellation: DestroyToken); break;
                }
            }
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
