/*
 * Registers the game's music and sound effects on an audio player, each under a string id that
 * callers use to play it. The public methods return tone lists, which are plain descriptions of
 * waves, envelopes and filters; Sfx pairs such a list with an id, volume and pitch spread, and
 * Synth turns it into audio later. Because the recipes are public and take no player, other code
 * can reuse them, as CombatSounds does with Explosion. RegisterAll is the entry point and ends by
 * handing the same player to CombatSounds.
 */
using Zephrane.Engine.Audio;

namespace Drom.Content;

/// <summary>
/// The game's sound events, all synthesised: interface blips and ticks, warp, explosions, special
/// weapons and the three music loops. Nothing renders until a sound is first needed.
/// </summary>
public static class DefaultSoundBank
{
    /// <summary>
    /// The ids with constants can be shared by name; the remaining effects use literals in
    /// RegisterAll, so renaming one of those means finding its string wherever it is played.
    /// </summary>
    public const string MenuClick = "MENU_ONCLICK";
    public const string MusicMenu = "MUSIC_MENU";
    public const string MusicGameplay = "MUSIC_GAMEPLAY";
    public const string MusicBoss = "MUSIC_BOSS";

    /// <summary>Registers every event of the bank on the player (replacing events of the same id).</summary>
    public static void RegisterAll(AudioEventPlayer player)
    {
        // The composing method is passed as a delegate rather than called, so registering the
        // music does not compose it.
        player.Register(MusicMenu, SoundDefinition.Music(MusicMenu, SynthMusic.Menu, 16f));
        player.Register(MusicGameplay, SoundDefinition.Music(MusicGameplay, SynthMusic.Gameplay, 16f));
        player.Register(MusicBoss, SoundDefinition.Music(MusicBoss, SynthMusic.Boss, 12.8f));

        // The second, quieter tone of this click starts at 2500, an octave above the main sine's
        // 1250, and is gone sooner.
        Sfx(player, MenuClick, 0.8f, Click());
        Sfx(player, "HEADER_COLLECT", 0.7f, Collect());
        // The two saw notes are 62 and 69, a fifth apart, and the sine at 81 doubles the second an
        // octave up. The noise takes 0.6 seconds to swell and has a Duration of 0.9, so it
        // outlasts the notes, whose Durations end at 0.58.
        Sfx(player, "MENU_STARTMISSION", 0.9f, StartMission());
        Sfx(player, "MENU_SCORETICK", 0.6f, ScoreTick());
        Sfx(player, "MENU_REWARDTICK", 0.6f, RewardTick());
        // The sine runs from 140 to 1040, double the saw's 70 to 520, so it stays an octave above.
        // The noise has an attack of 1.2 within a Duration of 1.4, which puts its peak close to
        // the end.
        Sfx(player, "WARP_CHARGE", 0.8f, WarpCharge());
        // The thump starts at 0.42, just before the sweeps reach the end of their 0.45 Duration,
        // so the low hit lands as the sweep lets go.
        Sfx(player, "WARP", 0.9f, Warp());
        // Explosion takes length, brightness and seed. Here the first noise layer's cutoff falls
        // from 1400 * 2.5 = 3500 to 1400 * 0.15 = 210. The second noise layer uses seed + 100, so
        // the two layers do not share a seed.
        Sfx(player, "EXPLOSION1_BOSS1", 1f, Explosion(1.1f, 1400f, 7));
        // Length is a scale, not the exact running time: the largest Duration plus Release in the
        // recipe is the sine's, 0.8 of it, or 1.76 for 2.2.
        Sfx(player, "EXPLOSION4_BOSS1", 1f, Explosion(2.2f, 900f, 9));
        // Small blasts are short and bright, and the larger ones below are longer with a lower
        // cutoff. These general explosions also get a pitch spread, so repeats differ slightly,
        // while the numbered boss explosions get none.
        Sfx(player, "EXPLOSION_SMALL", 0.7f, Explosion(0.45f, 2600f, 3), pitchVariation: 0.08f);
        // The big enemy ships and patrols name this one.
        Sfx(player, "EXPLOSION", 0.9f, Explosion(1.0f, 1500f, 6), pitchVariation: 0.06f);
        Sfx(player, "EXPLOSION_MEDIUM", 0.85f, Explosion(0.8f, 1800f, 5), pitchVariation: 0.06f);
        Sfx(player, "EXPLOSION_LARGE", 1f, Explosion(1.5f, 1100f, 8), pitchVariation: 0.05f);
        Sfx(player, "ACTIONMODULE_SMARTBOMB", 1f, SmartBomb());
        // Shares its recipe with SHIELD_ONCOLLECT at a different volume, so changing Shield
        // changes both. Notes 72, 76 and 79 form a major chord, each gliding up seven semitones
        // and entering 0.05 after the one before.
        Sfx(player, "ACTIONMODULE_SUPERSHIELD", 0.8f, Shield());
        Sfx(player, "ACTIONMODULE_LASER", 0.7f, Laser());
        // The noise's low-pass closes from 7000 to 2000 above a fixed high-pass of 1500, so the
        // band narrows as the swish fades. Keep the end of that sweep above the high-pass, or
        // little of the noise is left.
        Sfx(player, "ACTIONMODULE_SPACESWORDS", 0.8f, Swords());
        // A different seed for each numbered boss explosion gives each one its own noise.
        Sfx(player, "EXPLOSION2_BOSS1", 1f, Explosion(1.4f, 1200f, 13));
        Sfx(player, "EXPLOSION3_BOSS1", 1f, Explosion(1.8f, 1000f, 17));
        // The second note, 103, lies seven semitones above 96 and enters at 0.03, once the first
        // one's 0.025 Duration is over. The small pitch spread keeps rapid pickups from sounding
        // identical.
        Sfx(player, "POINTS_ONCOLLECT", 0.45f, PointsCollect(), pitchVariation: 0.04f);
        // Notes 60, 67, 72 and 79 start 0.07 apart, which equals the Duration of the first three,
        // so each hands over to the next. The cutoff rises from 2500 to 4000 along the way,
        // brightening the climb.
        Sfx(player, "OVERCHARGE_ONCOLLECT", 0.8f, OverchargeCollect());
        // Filter and pitch rise together: the noise opens from 800 to 9000 while the sine climbs
        // from 300 to 1800 over the same 0.25.
        Sfx(player, "SPEED_ONCOLLECT", 0.75f, SpeedCollect());
        // The thud drops from 120 to 70 with no sustain, so it is spent quickly, and a thin
        // triangle note enters at 0.08 to ring after it.
        Sfx(player, "ARMOR_ONCOLLECT", 0.75f, ArmorCollect());
        Sfx(player, "SHIELD_ONCOLLECT", 0.7f, Shield());
        // The second sine starts at note 74, the pitch the first one is gliding towards, and
        // carries the rise on to 79.
        Sfx(player, "HEALTH_ONCOLLECT", 0.7f, HealthCollect());
        // Registered directly because Sfx has no way to ask for looping. In the 0.5 Duration the
        // waves complete 110 and 220 cycles and the vibratos 4 and 2, all whole numbers; changing
        // a frequency or the Duration should keep that, so that the loop's end lines up with its
        // start. CargoLoop is called once here for the length and again whenever the sound is
        // rendered.
        player.Register("CARGO_ONCOLLECT", new SoundDefinition("CARGO_ONCOLLECT", () => Synth.Render("CARGO_ONCOLLECT", CargoLoop()),
            Synth.LengthOf(CargoLoop()), AudioGroup.Sfx, 0.5f, loop: true));
        // Plays notes 72, 76 and 79 in turn, 0.08 apart, with the last held longest.
        Sfx(player, "CARGO_ONCOLLECTFINISH", 0.8f, CargoFinish());
        // The first buzz has a Duration of 0.1 and a Release of 0.05, so it fades out just as the
        // second, lower one starts at 0.15.
        Sfx(player, "CARGO_ONERROR", 0.7f, CargoError());
        // Runs last on the same player. Registering an id again replaces the earlier event, so a
        // combat id equal to one above would win.
        CombatSounds.RegisterAll(player);
    }

    /// <summary>A bright two-note ping.</summary>
    public static Tone[] PointsCollect() =>
    [
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(96), Duration = 0.025f, Attack = 0.001f, Decay = 0.08f, Sustain = 0.15f, Release = 0.1f, Volume = 0.3f },
        new() { Wave = Waveform.Triangle, Frequency = Synth.Midi(103), Start = 0.03f, Duration = 0.03f, Attack = 0.001f, Decay = 0.1f, Sustain = 0.1f, Release = 0.12f, Volume = 0.12f },
    ];

    /// <summary>A rising power-up arpeggio with a saw edge.</summary>
    public static Tone[] OverchargeCollect() =>
    [
        new() { Wave = Waveform.Saw, Frequency = Synth.Midi(60), Duration = 0.07f, Attack = 0.003f, Decay = 0.05f, Sustain = 0.6f, Release = 0.05f, Volume = 0.16f, Lowpass = 2500f },
        new() { Wave = Waveform.Saw, Frequency = Synth.Midi(67), Start = 0.07f, Duration = 0.07f, Attack = 0.003f, Decay = 0.05f, Sustain = 0.6f, Release = 0.05f, Volume = 0.16f, Lowpass = 3000f },
        new() { Wave = Waveform.Saw, Frequency = Synth.Midi(72), Start = 0.14f, Duration = 0.07f, Attack = 0.003f, Decay = 0.05f, Sustain = 0.6f, Release = 0.05f, Volume = 0.16f, Lowpass = 3500f },
        new() { Wave = Waveform.Square, PulseWidth = 0.3f, Frequency = Synth.Midi(79), Start = 0.21f, Duration = 0.2f, Attack = 0.003f, Decay = 0.2f, Sustain = 0.4f, Release = 0.25f, Volume = 0.12f, Lowpass = 4000f, VibratoRate = 12f, VibratoDepth = 0.15f },
    ];

    /// <summary>A quick upward whoosh.</summary>
    public static Tone[] SpeedCollect() =>
    [
        new() { Wave = Waveform.Noise, Duration = 0.25f, Attack = 0.02f, Decay = 0.2f, Sustain = 0.3f, Release = 0.15f, Volume = 0.2f, Lowpass = 800f, LowpassEnd = 9000f, Resonance = 0.5f, Seed = 41 },
        new() { Wave = Waveform.Sine, Frequency = 300f, FrequencyEnd = 1800f, Duration = 0.25f, Attack = 0.005f, Decay = 0.2f, Sustain = 0.4f, Release = 0.1f, Volume = 0.2f },
    ];

    /// <summary>A metallic clank: two detuned squares over a thud.</summary>
    public static Tone[] ArmorCollect() =>
    [
        new() { Wave = Waveform.Square, PulseWidth = 0.4f, Frequency = 330f, FrequencyEnd = 310f, Duration = 0.1f, Attack = 0.001f, Decay = 0.15f, Sustain = 0.2f, Release = 0.2f, Volume = 0.14f, Lowpass = 2400f, Detune = 18f },
        new() { Wave = Waveform.Sine, Frequency = 120f, FrequencyEnd = 70f, Duration = 0.12f, Attack = 0.001f, Decay = 0.12f, Sustain = 0f, Release = 0.1f, Volume = 0.35f },
        new() { Wave = Waveform.Triangle, Frequency = Synth.Midi(84), Start = 0.08f, Duration = 0.15f, Attack = 0.002f, Decay = 0.2f, Sustain = 0.2f, Release = 0.2f, Volume = 0.1f },
    ];

    /// <summary>A warm rising sweep.</summary>
    public static Tone[] HealthCollect() =>
    [
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(67), FrequencyEnd = Synth.Midi(74), Duration = 0.3f, Attack = 0.02f, Decay = 0.2f, Sustain = 0.6f, Release = 0.3f, Volume = 0.2f, VibratoRate = 6f, VibratoDepth = 0.1f },
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(74), FrequencyEnd = Synth.Midi(79), Start = 0.12f, Duration = 0.3f, Attack = 0.02f, Decay = 0.2f, Sustain = 0.5f, Release = 0.4f, Volume = 0.15f },
    ];

    /// <summary>A soft pulsing hum that loops while cargo is taken in.</summary>
    public static Tone[] CargoLoop() =>
    [
        new() { Wave = Waveform.Sine, Frequency = 220f, Duration = 0.5f, Attack = 0.01f, Decay = 0.01f, Sustain = 1f, Release = 0.01f, Volume = 0.18f, VibratoRate = 8f, VibratoDepth = 0.05f },
        new() { Wave = Waveform.Triangle, Frequency = 440f, Duration = 0.5f, Attack = 0.01f, Decay = 0.01f, Sustain = 1f, Release = 0.01f, Volume = 0.06f, VibratoRate = 4f, VibratoDepth = 0.1f },
    ];

    /// <summary>A confirming major triad.</summary>
    public static Tone[] CargoFinish() =>
    [
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(72), Duration = 0.08f, Attack = 0.002f, Decay = 0.15f, Sustain = 0.4f, Release = 0.2f, Volume = 0.22f },
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(76), Start = 0.08f, Duration = 0.08f, Attack = 0.002f, Decay = 0.15f, Sustain = 0.4f, Release = 0.2f, Volume = 0.2f },
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(79), Start = 0.16f, Duration = 0.2f, Attack = 0.002f, Decay = 0.25f, Sustain = 0.4f, Release = 0.35f, Volume = 0.2f },
    ];

    /// <summary>A low double buzz.</summary>
    public static Tone[] CargoError() =>
    [
        new() { Wave = Waveform.Square, PulseWidth = 0.5f, Frequency = 140f, Duration = 0.1f, Attack = 0.002f, Decay = 0.05f, Sustain = 0.7f, Release = 0.05f, Volume = 0.16f, Lowpass = 1200f },
        new() { Wave = Waveform.Square, PulseWidth = 0.5f, Frequency = 120f, Start = 0.15f, Duration = 0.12f, Attack = 0.002f, Decay = 0.05f, Sustain = 0.7f, Release = 0.06f, Volume = 0.16f, Lowpass = 1200f },
    ];

    /// <summary>
    /// The tone list is built and measured at registration, but the lambda holds back the costly
    /// rendering. The id is used three times, as the player's key, in the definition and for the
    /// render, so all three stay the same. A pitchVariation of 0 leaves the pitch unchanged on each
    /// play.
    /// </summary>
    private static void Sfx(AudioEventPlayer player, string id, float volume, Tone[] tones, float pitchVariation = 0f) =>
        player.Register(id, new SoundDefinition(id, () => Synth.Render(id, tones), Synth.LengthOf(tones), AudioGroup.Sfx, volume)
        {
            PitchVariation = pitchVariation,
        });

    /// <summary>A short, soft blip: a falling sine with a faint octave shimmer.</summary>
    public static Tone[] Click() =>
    [
        new() { Wave = Waveform.Sine, Frequency = 1250f, FrequencyEnd = 820f, Duration = 0.035f, Attack = 0.002f, Decay = 0.04f, Sustain = 0.3f, Release = 0.04f, Volume = 0.45f },
        new() { Wave = Waveform.Triangle, Frequency = 2500f, FrequencyEnd = 1700f, Duration = 0.02f, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Release = 0.02f, Volume = 0.08f },
    ];

    /// <summary>The launch: a rising two-note fanfare over a swelling whoosh.</summary>
    public static Tone[] StartMission() =>
    [
        new() { Wave = Waveform.Saw, Frequency = Synth.Midi(62), Duration = 0.12f, Attack = 0.005f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f, Volume = 0.16f, Lowpass = 2400f },
        new() { Wave = Waveform.Saw, Frequency = Synth.Midi(69), Start = 0.13f, Duration = 0.45f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.35f, Volume = 0.16f, Lowpass = 3000f, VibratoRate = 6f, VibratoDepth = 0.1f },
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(81), Start = 0.13f, Duration = 0.45f, Attack = 0.02f, Decay = 0.3f, Sustain = 0.4f, Release = 0.35f, Volume = 0.12f },
        new() { Wave = Waveform.Noise, Duration = 0.9f, Attack = 0.6f, Decay = 0.1f, Sustain = 1f, Release = 0.3f, Volume = 0.07f, Lowpass = 500f, LowpassEnd = 7000f, Resonance = 0.4f, Seed = 9 },
    ];

    /// <summary>
    /// Notes 91 and 96, five semitones apart. Their Durations are only 0.03, so most of what is
    /// heard is the fading tail, and the second note enters at 0.045 over the tail of the first.
    /// </summary>
    public static Tone[] Collect() =>
    [
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(91), Duration = 0.03f, Attack = 0.002f, Decay = 0.12f, Sustain = 0.2f, Release = 0.15f, Volume = 0.3f },
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(96), Start = 0.045f, Duration = 0.03f, Attack = 0.002f, Decay = 0.15f, Sustain = 0.2f, Release = 0.2f, Volume = 0.25f },
    ];

    /// <summary>
    /// Kept to a few hundredths of a second with no sustain, so ticks played in quick succession
    /// stay separate. The noise, high-passed at 5000, adds a faint edge to the start.
    /// </summary>
    public static Tone[] ScoreTick() =>
    [
        new() { Wave = Waveform.Triangle, Frequency = 1900f, Duration = 0.012f, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Release = 0.02f, Volume = 0.35f },
        new() { Wave = Waveform.Noise, Duration = 0.005f, Attack = 0.0005f, Decay = 0.01f, Sustain = 0f, Release = 0.01f, Volume = 0.05f, Highpass = 5000f },
    ];

    /// <summary>
    /// Steps up five semitones from 88 to 93. The quiet triangle at 100 starts together with the
    /// second note, an octave above the first, and adds sparkle without sounding like a third step.
    /// </summary>
    public static Tone[] RewardTick() =>
    [
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(88), Duration = 0.04f, Attack = 0.002f, Decay = 0.1f, Sustain = 0.25f, Release = 0.18f, Volume = 0.28f },
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(93), Start = 0.06f, Duration = 0.05f, Attack = 0.002f, Decay = 0.12f, Sustain = 0.25f, Release = 0.25f, Volume = 0.24f },
        new() { Wave = Waveform.Triangle, Frequency = Synth.Midi(100), Start = 0.06f, Duration = 0.02f, Attack = 0.002f, Decay = 0.1f, Sustain = 0f, Release = 0.1f, Volume = 0.06f },
    ];

    /// <summary>A rising, wobbling charge over one and a half seconds.</summary>
    public static Tone[] WarpCharge() =>
    [
        new() { Wave = Waveform.Saw, Frequency = 70f, FrequencyEnd = 520f, Duration = 1.4f, Attack = 0.3f, Decay = 0.5f, Sustain = 1f, Release = 0.15f, Volume = 0.22f, Lowpass = 250f, LowpassEnd = 3200f, Resonance = 0.6f, Detune = 15f, VibratoRate = 7f, VibratoDepth = 0.25f },
        new() { Wave = Waveform.Sine, Frequency = 140f, FrequencyEnd = 1040f, Duration = 1.4f, Attack = 0.5f, Decay = 0.3f, Sustain = 1f, Release = 0.15f, Volume = 0.15f, VibratoRate = 11f, VibratoDepth = 0.15f },
        new() { Wave = Waveform.Noise, Duration = 1.4f, Attack = 1.2f, Decay = 0.1f, Sustain = 1f, Release = 0.2f, Volume = 0.08f, Lowpass = 400f, LowpassEnd = 6000f, Resonance = 0.5f, Seed = 5 },
    ];

    /// <summary>The jump: a fast upward sweep with an airy whoosh and a low thump.</summary>
    public static Tone[] Warp() =>
    [
        new() { Wave = Waveform.Sine, Frequency = 180f, FrequencyEnd = 2400f, Duration = 0.45f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.7f, Release = 0.35f, Volume = 0.3f },
        new() { Wave = Waveform.Saw, Frequency = 90f, FrequencyEnd = 1200f, Duration = 0.45f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.6f, Release = 0.3f, Volume = 0.14f, Lowpass = 600f, LowpassEnd = 5000f, Resonance = 0.5f, Detune = 20f },
        new() { Wave = Waveform.Noise, Duration = 0.5f, Attack = 0.05f, Decay = 0.3f, Sustain = 0.5f, Release = 0.6f, Volume = 0.2f, Lowpass = 300f, LowpassEnd = 8000f, Resonance = 0.3f, Seed = 9 },
        new() { Wave = Waveform.Sine, Frequency = 90f, FrequencyEnd = 40f, Start = 0.42f, Duration = 0.2f, Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Release = 0.2f, Volume = 0.45f },
    ];

    /// <summary>Noise through a closing filter over a falling sub thump; bigger means longer and darker.</summary>
    public static Tone[] Explosion(float length, float brightness, int seed) =>
    [
        new() { Wave = Waveform.Noise, Duration = length * 0.15f, Attack = 0.002f, Decay = length * 0.5f, Sustain = 0.25f, Release = length * 0.6f, Volume = 0.5f, Lowpass = brightness * 2.5f, LowpassEnd = brightness * 0.15f, Resonance = 0.2f, Seed = seed },
        new() { Wave = Waveform.Sine, Frequency = 110f, FrequencyEnd = 32f, Duration = length * 0.4f, Attack = 0.002f, Decay = length * 0.4f, Sustain = 0.3f, Release = length * 0.4f, Volume = 0.55f },
        new() { Wave = Waveform.Noise, Start = length * 0.08f, Duration = length * 0.2f, Attack = 0.01f, Decay = length * 0.3f, Sustain = 0.1f, Release = length * 0.4f, Volume = 0.22f, Lowpass = brightness, LowpassEnd = 120f, Seed = seed + 100 },
    ];

    /// <summary>
    /// Spreads a complete explosion into the list and adds two layers of its own. The detuned saw
    /// falls from 60 to 30 with a Duration plus Release of 1.7, longer than the explosion's longest
    /// layer at 1.44, so the rumble is what remains at the end. The short rising sine marks the
    /// trigger.
    /// </summary>
    public static Tone[] SmartBomb() =>
    [
        .. Explosion(1.8f, 1000f, 21),
        new() { Wave = Waveform.Saw, Frequency = 60f, FrequencyEnd = 30f, Duration = 0.9f, Attack = 0.01f, Decay = 0.6f, Sustain = 0.4f, Release = 0.8f, Volume = 0.25f, Lowpass = 900f, LowpassEnd = 120f, Resonance = 0.4f, Detune = 25f },
        new() { Wave = Waveform.Sine, Frequency = 400f, FrequencyEnd = 1600f, Duration = 0.25f, Attack = 0.005f, Decay = 0.2f, Sustain = 0.2f, Release = 0.2f, Volume = 0.12f },
    ];

    /// <summary>A shimmering rising major chord.</summary>
    public static Tone[] Shield() =>
    [
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(72), FrequencyEnd = Synth.Midi(79), Duration = 0.5f, Attack = 0.03f, Decay = 0.3f, Sustain = 0.6f, Release = 0.6f, Volume = 0.2f, VibratoRate = 9f, VibratoDepth = 0.2f },
        new() { Wave = Waveform.Sine, Frequency = Synth.Midi(76), FrequencyEnd = Synth.Midi(83), Start = 0.05f, Duration = 0.5f, Attack = 0.03f, Decay = 0.3f, Sustain = 0.6f, Release = 0.6f, Volume = 0.16f, VibratoRate = 9f, VibratoDepth = 0.2f },
        new() { Wave = Waveform.Triangle, Frequency = Synth.Midi(79), FrequencyEnd = Synth.Midi(86), Start = 0.1f, Duration = 0.5f, Attack = 0.03f, Decay = 0.3f, Sustain = 0.5f, Release = 0.7f, Volume = 0.1f, VibratoRate = 9f, VibratoDepth = 0.2f },
    ];

    /// <summary>
    /// The saw starts at 880, two octaves above the steady 220 sine, and sinks to 660 while its
    /// filter closes. The fast vibrato, 30 on the saw and 15 on the sine, gives the beam its buzz.
    /// </summary>
    public static Tone[] Laser() =>
    [
        new() { Wave = Waveform.Saw, Frequency = 880f, FrequencyEnd = 660f, Duration = 0.6f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.7f, Release = 0.2f, Volume = 0.18f, Lowpass = 4000f, LowpassEnd = 1800f, Resonance = 0.5f, Detune = 10f, VibratoRate = 30f, VibratoDepth = 0.3f },
        new() { Wave = Waveform.Sine, Frequency = 220f, Duration = 0.6f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.8f, Release = 0.2f, Volume = 0.2f, VibratoRate = 15f, VibratoDepth = 0.2f },
    ];

    /// <summary>A metallic swish: band-limited noise over a falling square.</summary>
    public static Tone[] Swords() =>
    [
        new() { Wave = Waveform.Noise, Duration = 0.2f, Attack = 0.02f, Decay = 0.2f, Sustain = 0.3f, Release = 0.2f, Volume = 0.25f, Lowpass = 7000f, LowpassEnd = 2000f, Highpass = 1500f, Resonance = 0.6f, Seed = 31 },
        new() { Wave = Waveform.Square, PulseWidth = 0.25f, Frequency = 1320f, FrequencyEnd = 440f, Duration = 0.18f, Attack = 0.005f, Decay = 0.15f, Sustain = 0.2f, Release = 0.15f, Volume = 0.08f, Lowpass = 3000f },
        new() { Wave = Waveform.Sine, Frequency = 2640f, Start = 0.02f, Duration = 0.3f, Attack = 0.002f, Decay = 0.3f, Sustain = 0.1f, Release = 0.3f, Volume = 0.06f, VibratoRate = 40f, VibratoDepth = 0.1f },
    ];
}
