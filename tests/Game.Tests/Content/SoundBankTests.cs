using Drom.Content;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Zephrane.Game.Tests.Content;

public sealed class SoundBankTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioEventPlayer _player;

    public SoundBankTests()
    {
        try
        {
            _host.LoadScene("audio", _ => { });
            _player = AudioEventPlayer.Of(_host.Engine);
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bank_registers_the_games_events()
    {
        DefaultSoundBank.RegisterAll(_player);
        foreach (var id in new[] { "MENU_ONCLICK", "MUSIC_MENU", "MUSIC_GAMEPLAY", "MUSIC_BOSS", "WARP", "WARP_CHARGE", "MENU_SCORETICK", "MENU_REWARDTICK", "HEADER_COLLECT" })
        {
            Assert.True(_player.IsRegistered(id), id);
        }
        Assert.True(_player.SoundsOf("MUSIC_BOSS")[0].Loop);
        Assert.Equal(AudioGroup.Music, _player.SoundsOf("MUSIC_GAMEPLAY")[0].Group);
    }

    [Fact]
    public void A_click_is_short_bounded_and_silent_at_its_end()
    {
        var clip = Synth.Render("click", DefaultSoundBank.Click());
        Assert.InRange(clip.Length, 0.03f, 0.15f);
        Assert.InRange(clip.Peak(), 0.1f, 0.95f);
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var a = Synth.Render("x", DefaultSoundBank.Explosion(0.3f, 2000f, 4));
        var b = Synth.Render("x", DefaultSoundBank.Explosion(0.3f, 2000f, 4));
        Assert.Equal(a.Samples, b.Samples);
    }
}
