/*
 * Covers sound playback without a sound device, along with tone rendering, the WAV format and the
 * reading of the system's card list. The playback tests share a headless host whose player uses a
 * backend that records plays, stops, gains and pitch changes, so results are read from those
 * records. Frames last 0.1 s and a test runs them itself, which both advances the sound clocks and
 * passes mixer changes on to the voices. The synth and sound card tests call static code and need
 * no engine.
 */
using System.Numerics;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Zephrane.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly AudioEventPlayer _player;
    private readonly NullAudioBackend _backend;

    public AudioTests()
    {
        try
        {
            // With 0.1 s frames the one-second explosion ends around the tenth frame; the frame
            // counts in the tests rely on this.
            _host.SetFrameTimes(0.1f);
            _scene = _host.LoadScene("audio", _ => { });
            _player = AudioEventPlayer.Of(_host.Engine);
            // The cast fails the set-up if the headless engine ever comes with another backend,
            // since the tests read its records.
            _backend = (NullAudioBackend)_player.Backend;
            _player.Register("MENU_ONCLICK", SoundDefinition.FromTones("MENU_ONCLICK", Blip, volume: 0.8f));
            // The sample factory throws, so a test fails if anything tries to render this sound.
            // The length of 1 s is given separately, which lets the player time the sound without
            // samples.
            _player.Register("EXPLOSION", new SoundDefinition("EXPLOSION", () => throw new InvalidOperationException("not rendered in tests"), 1f));
            _player.Register("MUSIC_MENU", new SoundDefinition("MUSIC_MENU", () => throw new InvalidOperationException(), 16f, AudioGroup.Music, 1f, loop: true));
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            _host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Static, so it is ready before the constructor uses it, although it is declared further down.
    /// </summary>
    private static readonly Tone[] Blip =
    [
        new() { Wave = Waveform.Sine, Frequency = 1250f, FrequencyEnd = 820f, Duration = 0.035f, Attack = 0.002f, Decay = 0.04f, Sustain = 0.3f, Release = 0.04f, Volume = 0.45f },
    ];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The gain is 10^(dB/20): -20 dB gives 0.1 and 0.5 dB gives 10^0.025, about 1.0593. At -80 dB
    /// and below the result is cut to exactly 0, where the formula would still give 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(0.5f, 1.0592537f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void Decibels_map_to_gain_and_minus_80_is_off(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 4);
        // Silence does not convert back to its input: -80 and -120 both give gain 0, which returns
        // as -80. The round trip is therefore checked for positive gains alone.
        if (gain > 0f) Assert.Equal(db, AudioMixer.GainToDecibels(gain), 3);
        else Assert.Equal(-80f, AudioMixer.GainToDecibels(gain));
    }

    [Fact]
    public void Emitter_limit_refuses_plays_unless_always_play_replaces_the_oldest()
    {
        var first = _player.Play("EXPLOSION", maxEmitters: 2);
        var second = _player.Play("EXPLOSION", maxEmitters: 2);
        // Two explosions are still playing, which is the limit, so this play returns null and
        // never reaches the backend.
        var refused = _player.Play("EXPLOSION", maxEmitters: 2);
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Null(refused);
        Assert.Equal(2, _backend.Plays.Count);

        // At the limit, a forced play stops the oldest emitter and takes its slot, so the count
        // stays at 2 and the second emitter is untouched.
        var forced = _player.Play("EXPLOSION", maxEmitters: 2, alwaysPlay: true);
        Assert.NotNull(forced);
        Assert.False(first!.IsPlaying);
        Assert.True(second!.IsPlaying);
        Assert.Equal(2, _player.CountPlaying("EXPLOSION"));
        Assert.Equal(new[] { first.Voice }, _backend.Stops);

        // Other events count on their own.
        Assert.NotNull(_player.Play("MENU_ONCLICK", maxEmitters: 1));
    }

    [Fact]
    public void Mixer_decibels_scale_every_voice_of_their_group()
    {
        var music = _player.Play("MUSIC_MENU", null, 99, true)!;
        var click = _player.Play("MENU_ONCLICK", null, 99, true)!;
        var bang = _player.Play("EXPLOSION", null, 99, true)!;
        Assert.Equal(1f, _backend.GainOf(music.Voice), 4);
        Assert.Equal(0.8f, _backend.GainOf(click.Voice), 4); // the event's own volume
        Assert.Equal(1f, _backend.GainOf(bang.Voice), 4);

        // -6.0206 dB is a factor of 0.5, so the music voice goes from 1 to 0.5 once a frame has
        // run.
        Assert.True(_player.Mixer.SetFloat("MusicVolume", -6.0206f));
        Assert.True(_player.Mixer.SetFloat("SFXVolume", -80f));
        _host.RunFrame();
        Assert.Equal(0.5f, _backend.GainOf(music.Voice), 3);

        music.Volume = 0.2f;
        // The backend gets 0.2 * 0.5 = 0.1 without another frame, while the emitter's own Volume
        // still reads 0.2, free of the mixer's factor.
        Assert.Equal(0.1f, _backend.GainOf(music.Voice), 3);
        Assert.Equal(0.2f, music.Volume);

        // The master factor multiplies on top of the group: music becomes 0.2 * 0.5 * 0.5 = 0.05,
        // and the explosion, with its group back at 0 dB, 1 * 1 * 0.5 = 0.5.
        Assert.True(_player.Mixer.SetFloat("MasterVolume", -6.0206f));
        _player.Mixer.SetFloat("SFXVolume", 0f);
        _host.RunFrame();
        Assert.Equal(0.05f, _backend.GainOf(music.Voice), 3);
        Assert.Equal(0.5f, _backend.GainOf(bang.Voice), 3);

        Assert.False(_player.Mixer.SetFloat("NotExposed", 1f));
        Assert.False(_player.Mixer.GetFloat("NotExposed", out _));
    }

    [Fact]
    public void Pitch_and_lowpass_parameters_reach_the_backend()
    {
        var music = _player.Play("MUSIC_MENU")!;
        _player.Mixer.SetFloat("PitchMultiplier", 0.5f);
        _player.Mixer.SetFloat("LowpassCutoff", 800f);
        _host.RunFrame();
        Assert.Contains((music.Voice, 0.5f), _backend.PitchChanges);
        Assert.Equal(800f, _backend.LowpassCutoff);
        // Clearing a parameter returns it to its default, so the cutoff goes back to 22000 on the
        // next frame.
        _player.Mixer.ClearFloat("LowpassCutoff");
        _host.RunFrame();
        Assert.Equal(22000f, _backend.LowpassCutoff);
    }

    [Fact]
    public void One_shots_end_after_their_length_in_real_time_and_loops_play_until_stopped()
    {
        // Game time stands still from here on, so a sound that ends must be timed by real time.
        GameTime.TimeScale = 0f;
        var shot = _player.Play("EXPLOSION")!;
        var loop = _player.Play("MUSIC_MENU")!;
        Assert.Equal("EXPLOSION", shot.EventId);
        Assert.True(loop.IsLooping);
        // 9 frames are 0.9 s, just short of the one-second sound; two more make 1.1 s. The exact
        // end at 1.0 s is skipped, as rounding could put it in either frame.
        _host.RunFrames(9);
        Assert.True(shot.IsPlaying);
        _host.RunFrames(2);
        Assert.False(shot.IsPlaying);
        // 200 frames are 20 s, longer than the 16 s of the loop, so it has passed its end at least
        // once.
        _host.RunFrames(200);
        Assert.True(loop.IsPlaying);

        var stopped = 0;
        loop.Stopped += _ => stopped++;
        loop.Stop();
        // A second stop must do nothing; the event count of 1 below proves it.
        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Equal(1, stopped);
        Assert.Empty(_player.Emitters);
        Assert.Empty(_backend.ActiveVoices);
    }

    [Fact]
    public void An_attached_emitter_follows_its_object_and_a_loop_ends_with_it()
    {
        var ship = _scene.CreateObject("ship");
        ship.Transform.Position = new Vector3(1, 2, 0);
        var hum = _player.Play("MUSIC_MENU", ship)!;
        var bang = _player.Play("EXPLOSION", ship)!;
        Assert.Same(ship, hum.AttachedTo);
        // Moved after the sounds began, so the emitter has to take up the new position during the
        // frame, not just at the start.
        ship.Transform.Position = new Vector3(4, 5, 0);
        _host.RunFrame();
        Assert.Equal(new Vector3(4, 5, 0), hum.Position);

        ship.Destroy();
        // About 0.3 s have passed by the end of these frames, so the one-second explosion cannot
        // have run out by itself.
        _host.RunFrames(2);
        Assert.False(hum.IsPlaying);
        Assert.True(bang.IsPlaying); // a one-shot plays out where the object was
        Assert.Equal(new Vector3(4, 5, 0), bang.Position);
    }

    [Fact]
    public void Unknown_events_warn_and_return_no_emitter()
    {
        Assert.Null(_player.Play("NOPE"));
        Assert.Contains(_host.LogMessages(LogType.Warning), m => m.Contains("NOPE"));
        Assert.Empty(_backend.Plays);
    }

    [Fact]
    public void Sounds_render_only_when_a_real_backend_needs_them()
    {
        // This event has real tones and could be rendered, unlike the other two, so the flag shows
        // that playing it did not ask for samples.
        _player.Play("MENU_ONCLICK");
        Assert.False(_player.SoundsOf("MENU_ONCLICK")[0].IsRendered);
    }
}

public sealed class SynthTests
{
    [Fact]
    public void A_pitch_slide_rises_through_the_sound()
    {
        var tone = new Tone { Frequency = 200f, FrequencyEnd = 800f, Duration = 1f, Attack = 0.001f, Sustain = 1f, Release = 0.001f };
        var clip = Synth.Render("sweep", new[] { tone }, 8000);
        // Counts upward zero crossings. A plain wave has one per cycle, so the count over 0.1 s
        // times ten is the frequency in hertz.
        static int Crossings(short[] s, int from, int count)
        {
            var n = 0;
            for (var i = from + 1; i < from + count; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
            return n;
        }
        // At 8000 samples per second, 800 samples are 0.1 s. The two windows start at 0 s and
        // 0.875 s, and the accepted ranges stand for 180 to 260 Hz and 700 to 820 Hz.
        var early = Crossings(clip.Samples, 0, 800);
        var late = Crossings(clip.Samples, 7000, 800);
        Assert.InRange(early, 18, 26);  // ~214 Hz over 0.1 s
        Assert.InRange(late, 70, 82);   // ~750 Hz
    }

    [Fact]
    public void A_wav_image_has_a_valid_header()
    {
        var clip = new PcmClip("t", new short[] { 1, -1, 2, -2 }, 22050, 2);
        var wav = clip.ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        // A 44-byte header, then four 16-bit samples of 2 bytes.
        Assert.Equal(44 + 8, wav.Length);
        // In a standard WAV header the sample rate is at byte 24 and the channel count at byte 22.
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
    }
}

public sealed class SoundCardTests
{
    /// <summary>
    /// The texts have the form of Linux's /proc/asound/cards. A line with a card number counts,
    /// padded or with two digits; the "no soundcards" line and empty text do not.
    /// </summary>
    [Theory]
    [InlineData("--- no soundcards ---\n", false)]
    [InlineData("", false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 33\n", true)]
    [InlineData(" 0 [NVidia         ]: HDA-Intel - HDA NVidia\n 1 [Device         ]: USB-Audio - USB Audio Device\n", true)]
    [InlineData("10 [Loopback       ]: Loopback - Loopback\n", true)]
    public void The_kernel_card_list_is_read(string cardList, bool listed) => Assert.Equal(listed, SoundCards.AnyListed(cardList));
}
