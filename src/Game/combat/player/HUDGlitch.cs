/*
 * Turns a reported hit into a short burst of values on the HUD's screen material. Player calls
 * PlayHealthHit or PlayShieldHit; both end in Play, which writes aberration and displacement once
 * and leaves the strength to a tween. HudGlitchOverlay looks up the same three property names on
 * the material it is given. Capture has to read the material's own values before the first write,
 * because OnDestroy puts them back.
 */
using System.Numerics;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Tweening;

namespace Drom.Player;

/// <summary>
/// Distorts the HUD through a screen material when the ship is hit: colour aberration and displacement drawn
/// from the hit's ranges, a strength that jumps to a drawn peak and eases out to 0 on unscaled time.
/// </summary>
public sealed class HUDGlitch : Behaviour
{
    public const string StrengthName = "_Strength";
    public const string AbbrAmountName = "_AbbrAmount";
    public const string DispAmountName = "_DispAmount";

    private Material? _material;
    private int _strengthProperty;
    private int _abbrAmountProperty;
    private int _dispAmountProperty;
    private float _defaultStrength;
    private float _defaultAbbr;
    private Vector4 _defaultDisp;
    private Sequence? _sequence;
    private bool _captured;

    public Material? Material { get => _material; set => _material = value; }

    public FloatRange AbbrAmountShieldHit { get; set; } = new(0.002f, 0.006f);
    public FloatRange AbbrAmountHealthHit { get; set; } = new(0.006f, 0.014f);
    public FloatRange DispAmountXShieldHit { get; set; } = new(0.002f, 0.006f);
    public FloatRange DispAmountXHealthHit { get; set; } = new(0.006f, 0.016f);
    public FloatRange DispAmountYShieldHit { get; set; } = new(0.001f, 0.003f);
    public FloatRange DispAmountYHealthHit { get; set; } = new(0.003f, 0.008f);
    public FloatRange StrengthHealthHit { get; set; } = new(0.7f, 1f);
    public FloatRange StrengthShieldHit { get; set; } = new(0.3f, 0.5f);
    public FloatRange EffectTime { get; set; } = new(0.25f, 0.4f);

    protected override void OnCreate() => Capture();

    /// <summary>
    /// Does its work once, at the first call that finds a material: OnCreate tries, and Play tries
    /// again for a material assigned later. The defaults are read before SetStrength(0f), or
    /// OnDestroy would restore a strength of 0 instead of the material's own.
    /// </summary>
    private void Capture()
    {
        if (_captured || _material is null) return;
        _captured = true;
        _strengthProperty = ShaderProperty.ToId(StrengthName);
        _abbrAmountProperty = ShaderProperty.ToId(AbbrAmountName);
        _dispAmountProperty = ShaderProperty.ToId(DispAmountName);
        _defaultStrength = _material.GetFloat(_strengthProperty);
        _defaultAbbr = _material.GetFloat(_abbrAmountProperty);
        _defaultDisp = _material.GetVector(_dispAmountProperty);
        SetStrength(0f);
    }

    public void PlayHealthHit() => Play(AbbrAmountHealthHit, DispAmountXHealthHit, DispAmountYHealthHit, StrengthHealthHit);

    public void PlayShieldHit() => Play(AbbrAmountShieldHit, DispAmountXShieldHit, DispAmountYShieldHit, StrengthShieldHit);

    public void SetStrength(float value) => _material?.SetFloat(_strengthProperty, value);

    public float GetStrength() => _material?.GetFloat(_strengthProperty) ?? 0f;

    /// <summary>
    /// Only the strength fades. Aberration and displacement keep the drawn values until the next
    /// hit or OnDestroy, which does not show, as HudGlitchOverlay hides its bands at a strength of
    /// 0.001 or less.
    /// </summary>
    private void Play(FloatRange abbr, FloatRange dispX, FloatRange dispY, FloatRange strength)
    {
        Capture();
        if (_material is null) return;
        _material.SetFloat(_abbrAmountProperty, abbr.GetRandomValue());
        _material.SetVector(_dispAmountProperty, new Vector4(dispX.GetRandomValue(), dispY.GetRandomValue(), 0f, 0f));
        var peak = strength.GetRandomValue();
        var time = EffectTime.GetRandomValue();
        // A hit during a running fade ends that fade first, or two tweens would write the strength
        // in turn. With a peak of 0.8 and a time of 0.3, the strength is set to 0.8 and then eases
        // to 0 over 0.3 s.
        _sequence?.Kill();
        _sequence = Tween.Sequence()
            .AppendCallback(() => SetStrength(peak))
            .Append(Tween.To(GetStrength, SetStrength, 0f, time).SetEase(Ease.OutExpo))
            .SetUpdate(true);
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _sequence = null;
        // The material is shared: it must not keep the distortion.
        if (_material is null || !_captured) return;
        _material.SetFloat(_strengthProperty, _defaultStrength);
        _material.SetFloat(_abbrAmountProperty, _defaultAbbr);
        _material.SetVector(_dispAmountProperty, _defaultDisp);
    }
}
