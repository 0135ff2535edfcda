/*
 * Builds short weapon sounds from a few reusable tone recipes and registers them on an audio
 * player. RegisterAll picks the recipes and joins them with spreads where a sound needs several
 * layers; Shot and Impact add the id prefix and pitch spread, and Register wraps the tones in a
 * definition that renders later. DefaultSoundBank.RegisterAll calls this as its last step.
 */
using Zephrane.Engine.Audio;

namespace Drom.Content;

/// <summary>The player's gun shots (one per gun family) and the impacts per damage type, all synthesised.</summary>
public static class CombatSounds
{
    /// <summary>
    /// Joined with the upper-case gun family to form the event id, such as SHOT_BLASTER, so code
    /// that plays a shot must build the same string.
    /// </summary>
    public const string ShotPrefix = "SHOT_";
    public const string ImpactPrefix = "IMPACT_";

    public static void RegisterAll(AudioEventPlayer player)
    {
        // Guns fire many times a second: short and quiet, with a little pitch spread so a stream does not drone.
        Shot(player, "BLASTER", 0.3f, Zap(1500f, 420f, 0.07f, Waveform.Square));
        Shot(player, "FRAGMENTER", 0.32f, Zap(900f, 300f, 0.09f, Waveform.Saw));
        // The spread merges both recipes into one tone list, so the zap and the thump render as a
        // single sound.
        Shot(player, "GAUSSGUN", 0.4f, [.. Zap(2600f, 900f, 0.12f, Waveform.Saw), .. Thump(140f, 0.12f, 0.3f)]);
        Shot(player, "MINIGUN", 0.18f, [.. Zap(1100f, 700f, 0.03f, Waveform.Square), .. Click(0.03f)]);
        Shot(player, "PIERCER", 0.32f, Zap(2000f, 600f, 0.1f, Waveform.Saw));
        Shot(player, "ROCKETLAUNCHER", 0.35f, [.. Hiss(0.25f), .. Thump(90f, 0.15f, 0.35f)]);
        Shot(player, "STINGER", 0.22f, Zap(3000f, 1800f, 0.05f, Waveform.Triangle));
        // The only zap whose pitch rises, from 700 to 1400.
        Shot(player, "STORMGUN", 0.28f, Zap(700f, 1400f, 0.08f, Waveform.Square));
        Shot(player, "TACTICALNUKE", 0.45f, [.. Thump(70f, 0.3f, 0.5f), .. Zap(400f, 120f, 0.25f, Waveform.Saw)]);
        Shot(player, "THROWER", 0.2f, Hiss(0.1f));
        Impact(player, "PROJECTILE", 0.22f, Click(0.04f));
        Impact(player, "PLASMA", 0.22f, [.. Hiss(0.06f), .. Zap(500f, 200f, 0.05f, Waveform.Sine)]);
        Impact(player, "LASER", 0.2f, Zap(2400f, 1200f, 0.04f, Waveform.Triangle));
        // Borrows the bank's explosion recipe at a length of 0.5, so edits to that recipe change
        // this impact too.
        Impact(player, "NUCLEAR", 0.4f, DefaultSoundBank.Explosion(0.5f, 1600f, 13));
    }

    private static void Shot(AudioEventPlayer player, string family, float volume, Tone[] tones) => Register(player, ShotPrefix + family, volume, tones, 0.06f);

    /// <summary>
    /// Impacts get a wider pitch spread than shots, 0.1 against 0.06.
    /// </summary>
    private static void Impact(AudioEventPlayer player, string type, float volume, Tone[] tones) => Register(player, ImpactPrefix + type, volume, tones, 0.1f);

    /// <summary>
    /// The length is worked out now from the tone list, while Synth.Render waits inside the lambda
    /// until the sound is asked for.
    /// </summary>
    private static void Register(AudioEventPlayer player, string id, float volume, Tone[] tones, float pitchVariation) =>
        player.Register(id, new SoundDefinition(id, () => Synth.Render(id, tones), Synth.LengthOf(tones), AudioGroup.Sfx, volume)
        {
            PitchVariation = pitchVariation,
        });

    /// <summary>
    /// A pitch sweep plus a faint noise burst lasting 0.4 of its length. The filter follows the
    /// pitch: a sweep from 1500 to 420 moves the cutoff from 4500 to 840.
    /// </summary>
    private static Tone[] Zap(float from, float to, float length, Waveform wave) =>
    [
        new() { Wave = wave, Frequency = from, FrequencyEnd = to, Duration = length, Attack = 0.002f, Decay = length, Sustain = 0.2f, Release = length * 0.8f, Volume = 0.3f, Lowpass = from * 3f, LowpassEnd = to * 2f },
        new() { Wave = Waveform.Noise, Duration = length * 0.4f, Attack = 0.001f, Decay = length * 0.4f, Sustain = 0f, Release = length * 0.3f, Volume = 0.08f, Highpass = 3000f, Seed = 3 },
    ];

    /// <summary>
    /// The pitch falls to 0.4 of its start, so 140 ends at 56.
    /// </summary>
    private static Tone[] Thump(float frequency, float length, float volume) =>
    [
        new() { Wave = Waveform.Sine, Frequency = frequency, FrequencyEnd = frequency * 0.4f, Duration = length, Attack = 0.002f, Decay = length, Sustain = 0.2f, Release = length, Volume = volume },
    ];

    /// <summary>
    /// Noise whose low-pass cutoff closes from 6000 to 900, so it dulls as it fades.
    /// </summary>
    private static Tone[] Hiss(float length) =>
    [
        new() { Wave = Waveform.Noise, Duration = length, Attack = 0.005f, Decay = length, Sustain = 0.3f, Release = length, Volume = 0.25f, Lowpass = 6000f, LowpassEnd = 900f, Resonance = 0.3f, Seed = 17 },
    ];

    /// <summary>
    /// Noise held between 1800 and 7000 for the snap, with a falling sine for body. Sustain is 0,
    /// so both layers die away within the decay.
    /// </summary>
    private static Tone[] Click(float length) =>
    [
        new() { Wave = Waveform.Noise, Duration = length, Attack = 0.001f, Decay = length, Sustain = 0f, Release = length, Volume = 0.3f, Highpass = 1800f, Lowpass = 7000f, Seed = 23 },
        new() { Wave = Waveform.Sine, Frequency = 320f, FrequencyEnd = 120f, Duration = length, Attack = 0.001f, Decay = length, Sustain = 0f, Release = length, Volume = 0.2f },
    ];
}
