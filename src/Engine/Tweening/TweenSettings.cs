/*
 * Configures tweens in a fluent chain: a setter writes its values onto the tween and returns the
 * same instance under its concrete type, so calls that exist only on a derived tween can still
 * follow. The tween has already joined the runner in its constructor, so settings chained at
 * creation are in place before its first tick. Nothing is evaluated here; the stepping, completion
 * and kill code of the tween reads the values later.
 */
using Zephrane.Engine.Animation;

namespace Zephrane.Engine.Tweening;

/// <summary>Chainable settings and callbacks. Each callback setter replaces the previous one.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        // ApplyEase tries the function first, then the curve, then the ease kind, so both are
        // cleared or an earlier custom ease would still win.
        tween.EaseCurve = null;
        tween.EaseFunction = null;
        return tween;
    }

    /// <summary>Back eases with a chosen overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.SetEase(ease);
        tween.Overshoot = overshoot;
        return tween;
    }

    /// <summary>A custom ease: the curve maps normalised time 0..1 to eased progress.</summary>
    public static T SetEase<T>(this T tween, Curve curve) where T : Tween
    {
        tween.EaseCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        tween.EaseFunction = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        tween.EaseFunction = ease ?? throw new ArgumentNullException(nameof(ease));
        tween.EaseCurve = null;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        // The Delay setter turns negative and NaN values into 0. The delay is waited before the
        // first loop, not between loops.
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>-1 loops for ever (inside a sequence endless loops become one).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        // The Loops setter turns 0 into 1 and any negative count into -1. A nested tween is held
        // to one loop because an endless one never reaches its end, so it would never complete.
        tween.Loops = tween.IsNested && loops < 0 ? 1 : loops;
        tween.LoopType = type;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Runs on unscaled time when <paramref name="ignoreTimeScale"/> (at full speed while the game is paused).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Built but not playing until <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        // Pause raises the pause callback, so an OnPause placed earlier in the chain fires here.
        tween.Pause();
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        // Raised at most once in a tween's life: Restart and Rewind don't clear the started flag.
        tween.StartCallback = callback;
        return tween;
    }

    public static T OnPlay<T>(this T tween, Action? callback) where T : Tween
    {
        tween.PlayCallback = callback;
        return tween;
    }

    public static T OnPause<T>(this T tween, Action? callback) where T : Tween
    {
        tween.PauseCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        // With auto-kill on, a root tween that completes raises this too, after its complete
        // callback.
        tween.KillCallback = callback;
        return tween;
    }

    public static T OnRewind<T>(this T tween, Action? callback) where T : Tween
    {
        tween.RewindCallback = callback;
        return tween;
    }
}
