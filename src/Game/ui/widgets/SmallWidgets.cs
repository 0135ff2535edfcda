using System.Collections;
using System.Globalization;
using System.Numerics;
using R3;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Drom.UI;

/// <summary>Shared step count of the filling widgets: capped by the maximum time and by the speed.</summary>
internal static class FillSteps
{
    public static int Count(float start, float target, float speed, float maxTime, float frameTime)
    {
        // Single precision before rounding up, as the fill has always counted.
        var perSecond = 1f / frameTime;
        var byTime = MathF.Ceiling(perSecond * maxTime);
        var bySpeed = MathF.Ceiling(perSecond * (MathF.Abs(target - start) / speed));
        var n = MathF.Min(byTime, bySpeed);
        return float.IsFinite(n) && n > 0 ? (int)n : 0;
    }
}

/// <summary>A number label that runs to a new value in steps of <see cref="FrameTime"/> seconds.</summary>
public class FillingText : DependendBehaviour<Label>
{
    private Routine? _runningRoutine;

    public float Speed { get; set; } = 5f;

    public float MaxTime { get; set; } = 2f;

    public Curve FillCurve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    public float FrameTime { get; set; } = 0.04f;

    public void SetValue(int value)
    {
        Stop();
        if (Dependency is { } label) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetValueAnimated(int value)
    {
        Stop();
        _runningRoutine = StartRoutine(Fill(value));
    }

    private void Stop()
    {
        if (_runningRoutine is not null) StopRoutine(_runningRoutine);
        _runningRoutine = null;
    }

    private IEnumerator Fill(int target)
    {
        var label = Dependency;
        if (label is null) yield break;
        int start;
        try
        {
            start = int.Parse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error("Exception when parsing text (FillingText should always contain int value) " + e.Message, this);
            label.Text = target.ToString(CultureInfo.InvariantCulture);
            yield break;
        }
        var n = FillSteps.Count(start, target, Speed, MaxTime, FrameTime);
        var wait = new WaitSeconds(FrameTime);
        for (var i = 0; i < n; i++)
        {
            var v = start + (target - (float)start) * FillCurve.Evaluate((i + 1f) / n);
            label.Text = ((int)v).ToString(CultureInfo.InvariantCulture);
            yield return wait;
        }
        label.Text = target.ToString(CultureInfo.InvariantCulture);
        _runningRoutine = null;
    }
}

/// <summary>A slider that runs to a new value in steps of <see cref="FrameTime"/> seconds.</summary>
public class FillingSlider : DependendBehaviour<Slider>
{
    private Routine? _runningRoutine;

    public float Speed { get; set; } = 0.1f;

    public float MaxTime { get; set; } = 2f;

    public Curve FillCurve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    public float FrameTime { get; set; } = 0.04f;

    public void SetValue(float value)
    {
        Stop();
        if (Dependency is { } slider) slider.Value = value;
    }

    public void SetValueAnimated(float value)
    {
        Stop();
        _runningRoutine = StartRoutine(Fill(value));
    }

    private void Stop()
    {
        if (_runningRoutine is not null) StopRoutine(_runningRoutine);
        _runningRoutine = null;
    }

    private IEnumerator Fill(float target)
    {
        var slider = Dependency;
        if (slider is null) yield break;
        var start = slider.Value;
        var n = FillSteps.Count(start, target, Speed, MaxTime, FrameTime);
        var wait = new WaitSeconds(FrameTime);
        for (var i = 0; i < n; i++)
        {
            slider.Value = start + (target - start) * FillCurve.Evaluate((i + 1f) / n);
            yield return wait;
        }
        slider.Value = target;
        _runningRoutine = null;
    }
}

/// <summary>Fits its rect to the screen's safe area and caps the aspect ratio of the content inside.</summary>
public class SafeAreaRectTransform : Behaviour
{
    private readonly ReactiveProperty<ScreenResolution> _screenResolution = new(default);
    private readonly ReactiveProperty<ScreenRect> _safeAreaRect = new(default);
    private RectTransform? _rectTransform;
    private IDisposable? _subscription;

    public float MaxAspectRatio { get; set; } = 0.5625f;

    public AspectRatioFitter? AspectRatioFitter { get; set; }

    protected override void OnCreate() => _rectTransform = GetComponent<RectTransform>();

    protected override void OnStart()
    {
        Refresh();
        _subscription = _screenResolution.CombineLatest(_safeAreaRect, (r, s) => (r, s))
            .Subscribe(p =>
            {
                var ratio = CalculateSafeAreAspectRatio(p.r, p.s);
                if (AspectRatioFitter is not null) AspectRatioFitter.AspectRatio = MathF.Min(ratio, MaxAspectRatio);
            });
    }

    protected override void OnUpdate() => Refresh();

    public void ManualRefreshUpdate() => Refresh();

    private void Refresh()
    {
        _screenResolution.Value = DeviceInfo.ScreenResolution;
        _safeAreaRect.Value = DeviceInfo.SafeArea;
    }

    /// <summary>Anchors the rect to the safe area in screen fractions and returns the safe area's width / height.</summary>
    public float CalculateSafeAreAspectRatio(ScreenResolution resolution, ScreenRect safeArea)
    {
        float width = DeviceInfo.ScreenWidth, height = DeviceInfo.ScreenHeight;
        if (_rectTransform is not null && width > 0 && height > 0)
        {
            _rectTransform.AnchorMin = new Vector2(safeArea.X / width, safeArea.Y / height);
            _rectTransform.AnchorMax = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
        }
        return safeArea.Height > 0 ? safeArea.Width / safeArea.Height : 0f;
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _screenResolution.Dispose();
        _safeAreaRect.Dispose();
    }
}

/// <summary>Shows its placeholder while every list container on the same object is empty.</summary>
public class PlaceholderDisplay : Behaviour
{
    private IDisposable? _subscription;

    public SceneObject? EmptyCollectionPlaceholder { get; set; }

    protected override void OnStart()
    {
        var containers = new List<IReactiveCollectionContainer>();
        foreach (var c in Owner.Components)
        {
            if (c is IReactiveCollectionContainer container) containers.Add(container);
        }
        if (containers.Count == 0) return;
        _subscription = Observable.CombineLatest(containers.Select(c => c.ItemCount))
            .Subscribe(counts => EmptyCollectionPlaceholder?.SetActive(counts.Sum() <= 0));
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Keeps its top edge glued to another rect's bottom edge.</summary>
public class SetTopPositionToAnotherElementsBotPosition : Behaviour
{
    private RectTransform? _thisTransform;

    public RectTransform? OtherTransform { get; set; }

    protected override void OnUpdate()
    {
        _thisTransform ??= GetComponent<RectTransform>();
        if (_thisTransform is null || OtherTransform is null) return;
        _thisTransform.OffsetMax = new Vector2(_thisTransform.OffsetMax.X, OtherTransform.OffsetMin.Y);
    }

    /// <summary>Looks the own rect up again (after the object was rebuilt).</summary>
    public void Reset() => _thisTransform = GetComponent<RectTransform>();
}

/// <summary>An image that draws only where the mask's stencil is not written.</summary>
public class ImageInvertedMask : Image
{
    public const string StencilComp = "_StencilComp";

    /// <summary>A fresh copy of the drawing material on every query, with the stencil test "not equal".</summary>
    public UiMaterial MaterialForRendering
    {
        get
        {
            var material = (Material ?? new UiMaterial()).Clone();
            material.SetInt(StencilComp, 6);
            return material;
        }
    }
}
