using System.Numerics;
using Zephrane.Engine;

namespace Drom.Player;

/// <summary>The screen material the HUD is drawn through: strength, colour aberration and displacement.</summary>
public static class HudGlitchMaterial
{
    public static readonly Material Shared = Create();

    public static Material Create()
    {
        var material = new Material("HUD Glitch") { Shading = ShadingMode.Unlit, Blend = BlendMode.Alpha };
        material.SetFloat(HUDGlitch.StrengthName, 0f);
        material.SetFloat(HUDGlitch.AbbrAmountName, 0f);
        material.SetVector(HUDGlitch.DispAmountName, Vector4.Zero);
        return material;
    }
}
