using Drom.Util;
using Vellmar;
using Vellmar.DebugStuff;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Zephrane.Game.Tests.Foundation;

public class DiagnosticsTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.LoadScene("Test", _ => { });
        return host;
    }

    private static ErrorDisplay Overlay(out Canvas canvas, out CanvasGroup group, out Label message, out Button confirm)
    {
        var obj = SceneObject.Create("Overlay");
        var c = obj.AddComponent<Canvas>();
        var g = obj.AddComponent<CanvasGroup>();
        var m = SceneObject.Create("Message", obj).AddComponent<Label>();
        var b = SceneObject.Create("Confirm", obj).AddComponent<Button>();
        (canvas, group, message, confirm) = (c, g, m, b);
        return obj.Add<ErrorDisplay>(e =>
        {
            e.Canvas = c;
            e.CanvasGroup = g;
            e.LogString = m;
            e.ConfirmButton = b;
        });
    }

    [Fact]
    public void AnExceptionEntryOpensTheOverlayAndFreezesTimeUntilConfirmed()
    {
        using var host = Start();
        var display = Overlay(out var canvas, out var group, out var message, out var confirm);
        Assert.False(canvas.Enabled);
        Assert.Equal(0f, group.Alpha);

        Log.Error("an error is not an exception");
        Assert.False(display.IsShowing);
        Assert.Equal(1f, GameTime.TimeScale);

        GameTime.TimeScale = 0.25f;
        Log.Exception(new InvalidOperationException("first"));
        Log.Exception(new InvalidOperationException("second"));
        Assert.True(canvas.Enabled);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("System.InvalidOperationException: second", message.Text);
        Assert.Equal(0f, GameTime.TimeScale);

        confirm.OnClick.Invoke();
        Assert.False(canvas.Enabled);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, GameTime.TimeScale); // 1, not the 0.25 it had before
    }

    [Fact]
    public void AnOverlayThatIsDisabledHearsNothing()
    {
        using var host = Start();
        var display = Overlay(out _, out _, out _, out _);
        display.Enabled = false;
        Log.Exception(new InvalidOperationException("ignored"));
        Assert.False(display.IsShowing);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void CollectReadsTheDeviceFacts()
    {
        var info = MinimalSystemInfo.Collect();
        Assert.Equal(DeviceInfo.Model, info.DeviceModel);
        Assert.Equal(DeviceInfo.UniqueIdentifier, info.DeviceUniqueID);
        Assert.Equal(DeviceInfo.OperatingSystem, info.OperatingSystem);
    }

    [Theory]
    [InlineData(false, "FLAGS: 1 1 0\n")]
    [InlineData(true, "FLAGS: 1 1 1\n")]
    public void HardwareTextIsConcatenatedExactly(bool shadows, string flags)
    {
        try
        {
            DeviceInfo.ProcessorType = "ARM64";
            DeviceInfo.SystemMemorySize = 3800;
            DeviceInfo.GraphicsDeviceName = "Mali";
            DeviceInfo.GraphicsDeviceVersion = "GLES 3.2";
            DeviceInfo.MaxTextureSize = 8192;
            DeviceInfo.GraphicsShaderLevel = 50;
            DeviceInfo.GraphicsMemorySize = 1024;
            DeviceInfo.SupportsComputeShaders = true;
            DeviceInfo.Supports3DTextures = true;
            DeviceInfo.SupportsShadows = shadows;
            DeviceInfo.SetScreenSize(1080, 1920);
            DeviceInfo.ScreenDpi = 420.5f;

            var expected = "<color=red>SYSTEM INFO</color>\n[CPU]ARM64 x" + Environment.ProcessorCount + " RAM 3800"
                + "\n[GPU]Mali (version GLES 3.2)"
                + "\n[GPU pt2] TEX: 8192 SHA: 50 VRAM: 1024 " + flags
                + "[Display] 1080 x 1920DPI 420.5";
            Assert.Equal(expected, HardwareInfo.getSystemInfo());
            Assert.EndsWith(shadows ? " 1" : " 0", HardwareInfo.getSystemInfo().Split('\n')[3]);
        }
        finally
        {
            DeviceInfo.Reset();
        }
    }

    [Theory]
    [InlineData(150, "99+")]
    [InlineData(100, "99+")]
    [InlineData(99, "99")]
    [InlineData(-5, "00")]
    [InlineData(7, "07")]
    [InlineData(int.MaxValue, "99+")]
    public void FpsTextUsesTheFixedStrings(int value, string shown)
    {
        using var host = Start();
        var label = SceneObject.Create("Fps").AddComponent<Label>();
        var text = label.Owner.AddComponent<FPSText>();
        text.SetText(value);
        Assert.Equal(shown, label.Text);
        Assert.Same(FPSText.Strings[Math.Clamp(value, 0, 100)], label.Text);
    }

    [Fact]
    public void FpsTextTakesTheFirstMatchingRangeAndKeepsTheColourOtherwise()
    {
        using var host = Start();
        var label = SceneObject.Create("Fps").AddComponent<Label>();
        var text = label.Owner.AddComponent<FPSText>();
        text.Ranges.Add(new FPSText.ColorRange(Color.Red, new IntRange(0, 29)));
        text.Ranges.Add(new FPSText.ColorRange(Color.Green, new IntRange(30, 60)));

        text.SetText(29);
        Assert.Equal(Color.Red, label.Color);
        text.SetText(30);
        Assert.Equal(Color.Green, label.Color);
        text.SetText(61);
        Assert.Equal(Color.Green, label.Color);
    }

    [Fact]
    public void CounterWaitsThenSamplesAndAveragesOverTheWholeRing()
    {
        using var host = Start();
        host.SetFrameTimes(0.125f);
        var counter = SceneObject.Create("Counter").Add<FPSCounter>(c => { c.FrameRange = 4; c.WaitTime = 0.3f; });

        host.RunFrames(2); // 0.25 s of game time: still waiting
        Assert.Equal((0, 0, 0, int.MaxValue), (counter.LiveFPS, counter.AverageFPS, counter.MaxFPS, counter.MinFPS));

        host.RunFrame(); // first sample: 8 fps, three entries still 0
        Assert.Equal(8, counter.LiveFPS);
        Assert.Equal(2, counter.AverageFPS);
        host.RunFrame(0.0625f); // 16 fps
        Assert.Equal(6, counter.AverageFPS);
        Assert.Equal((16, 8), (counter.MaxFPS, counter.MinFPS));
        host.RunFrames(2);
        Assert.Equal(10, counter.AverageFPS); // 8, 16, 8, 8
        host.RunFrame(0.0625f); // wraps over the first sample
        Assert.Equal(12, counter.AverageFPS);
    }

    [Fact]
    public void CounterWithNoRangeKeepsOneSample()
    {
        using var host = Start();
        var counter = SceneObject.Create("Counter").Add<FPSCounter>(c => { c.FrameRange = 0; c.WaitTime = 0f; });
        host.RunFrames(3);
        Assert.Equal(1, counter.FrameRange);
        Assert.Equal(counter.LiveFPS, counter.AverageFPS);
    }

    [Fact]
    public void DisplayWritesTheFourValuesAfterTheUpdates()
    {
        using var host = Start();
        var obj = SceneObject.Create("Overlay");
        obj.Add<FPSCounter>(c => c.WaitTime = 10f);
        FPSText Make(string name)
        {
            var child = SceneObject.Create(name, obj);
            child.AddComponent<Label>();
            return child.AddComponent<FPSText>();
        }
        var live = Make("Live");
        var low = Make("Low");
        obj.Add<FPSDisplay>(d => { d.LiveFPSText = live; d.LowestFPSText = low; });

        host.RunFrame();
        Assert.Equal("00", live.Text!.Text);
        Assert.Equal("99+", low.Text!.Text); // MinFPS starts at int.MaxValue
    }

    [Fact]
    public void VersionLabelAndLifeTracker()
    {
        using var host = Start();
        AppInfo.Version = "2.3.4";
        try
        {
            var label = SceneObject.Create("Version").AddComponent<Label>();
            label.Owner.AddComponent<VersionInserter>();
            host.RunFrame();
            Assert.Equal("v 2.3.4-PreAlpha", label.Text);
        }
        finally
        {
            AppInfo.Reset();
        }

        var obj = SceneObject.Create("Tracked");
        var tracker = obj.GetLifeTracker();
        Assert.Same(tracker, obj.GetLifeTracker());
        Assert.Single(obj.GetComponents<LifeTracker>());
        object? sender = null;
        tracker.OnDeath += (s, e) => { sender = s; Assert.Same(EventArgs.Empty, e); };
        obj.DestroyImmediate();
        Assert.Same(tracker, sender);
    }

    [Fact]
    public void ExitKeysQuitOnThePressOrWhileHeld()
    {
        AppInfo.Reset();
        try
        {
            using (var host = Start())
            {
                var quits = 0;
                AppInfo.QuitRequested += () => quits++;
                SceneObject.Create("Exit").AddComponent<KeyToExit>();
                host.RunFrame();
                Assert.False(AppInfo.IsQuitRequested);
                Input.State.QueueKeyDown(Key.Escape);
                host.RunFrame();
                Assert.True(AppInfo.IsQuitRequested);
                Assert.Equal(1, quits);
            }

            AppInfo.Reset();
            using (var host = Start())
            {
                SceneObject.Create("Hold").AddComponent<PressEscapeToCloseApp>();
                host.RunFrame();
                Assert.False(AppInfo.IsQuitRequested);
                Input.State.QueueKeyDown(Key.Escape);
                host.RunFrame();
                Assert.True(AppInfo.IsQuitRequested);
            }
        }
        finally
        {
            AppInfo.Reset();
        }
    }

    [Fact]
    public void InBuildRemoverRemovesItsObjectUnlessSwitchedOff()
    {
        using var host = Start();
        var removed = SceneObject.Create("Removed");
        removed.AddComponent<InBuildRemover>();
        var kept = SceneObject.Create("Kept");
        kept.Add<InBuildRemover>(r => r.IsActive = false);
        host.RunFrame();
        Assert.False(removed.IsAlive());
        Assert.True(kept.IsAlive());
    }
}

public class GameEventTests
{
    private sealed class Recorder : Vellmar.Events.IGameEventListener
    {
        public Action? OnRaised { get; set; }
        public int Count { get; private set; }
        public void Initialize(Action callback) { }
        public void Uninitialize() { }
        public void OnEventRaised() { Count++; OnRaised?.Invoke(); }
    }

    [Fact]
    public void RaiseCallsACopyOfTheListInOrderAndDuplicatesCount()
    {
        var e = new Vellmar.Events.GameEvent();
        var order = new List<string>();
        var first = new Recorder();
        var second = new Recorder();
        first.OnRaised = () => { order.Add("first"); e.UnregisterListener(second); };
        second.OnRaised = () => order.Add("second");
        e.RegisterListener(first);
        e.RegisterListener(second);
        e.RegisterListener(first);

        e.Raise(); // second was unregistered during the call but still hears this one
        Assert.Equal(new[] { "first", "second", "first" }, order);
        Assert.Equal(2, e.Listeners.Count);

        e.UnregisterListener(first); // only the first occurrence
        Assert.Single(e.Listeners);
    }

    [Fact]
    public void ListenersForwardToTheirResponseUntilUninitialised()
    {
        var e = new Vellmar.Events.IntGameEvent();
        var listener = new Vellmar.Events.IntGameEventListener { myEvent = e };
        var heard = new List<int>();
        listener.Initialize(heard.Add);
        e.Raise(3);
        listener.Uninitialize();
        e.Raise(4);
        Assert.Equal(new[] { 3 }, heard);
        Assert.Empty(e.Listeners);

        var plain = new Vellmar.Events.GameEvent();
        var plainListener = new Vellmar.Events.GameEventListener { myEvent = plain };
        var count = 0;
        plainListener.Initialize(() => count++);
        plain.Raise();
        plainListener.OnEventRaised();
        Assert.Equal(2, count);
    }
}
