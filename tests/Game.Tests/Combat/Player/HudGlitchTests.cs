/*
 * Runs one HUD glitch through two hits, its fade and its removal, reading the strength after a few
 * frames each time. The material is shared, so the values written to it beforehand must be back
 * once the glitch object is destroyed.
 */
using Drom.Player;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.Combat.Player;

public class HudGlitchTests : IDisposable
{
    private readonly PlayerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Hits_restart_the_glitch_from_the_new_peak_it_always_eases_to_0_and_leaving_restores_the_shared_material()
    {
        var material = HudGlitchMaterial.Create();
        // Non-zero values, so a restored material can be told from one left at the faded strength
        // of 0.
        material.SetFloat(HUDGlitch.StrengthName, 0.25f);
        material.SetFloat(HUDGlitch.AbbrAmountName, 0.5f);
        var glitch = _bed.Scene.CreateObject("Glitch").Add<HUDGlitch>(g => g.Material = material);
        Assert.Equal(0f, glitch.GetStrength());
        glitch.PlayHealthHit();
        _bed.Frames(1);
        var first = glitch.GetStrength();
        Assert.InRange(first, 0.01f, 1f);
        glitch.PlayShieldHit();
        _bed.Frames(1);
        Assert.InRange(glitch.GetStrength(), 0.01f, 0.5f);
        _bed.Frames(60);
        Assert.Equal(0f, glitch.GetStrength());
        glitch.PlayHealthHit();
        _bed.Frames(2);
        glitch.Owner.Destroy();
        _bed.Frames(1);
        Assert.Equal(0.25f, material.GetFloat(HUDGlitch.StrengthName));
        Assert.Equal(0.5f, material.GetFloat(HUDGlitch.AbbrAmountName));
    }
}
