/*
 * Builds each track from nothing on request: a compose method fills a Score with tones, and Render
 * turns that list into samples. Score's instrument methods translate a musical gesture into one or
 * two Tone values whose start times are in seconds from the top of the loop, so the order in which
 * they are added carries no timing. Render sums the tones into a dry buffer and, scaled by their
 * send, a wet buffer that alone passes through echo and reverb. The length given to Render and the
 * bars and beat in the compose method are set separately and have to agree, or the loop point
 * falls off the beat.
 */
using Zephrane.Engine.Audio;

namespace Drom.Content;

/// <summary>
/// The game's music, composed in code and rendered as seamless stereo loops: a calm ambient piece for
/// the menus, a driving one for missions and a tense one for boss fights.
/// </summary>
public static class SynthMusic
{
    /// <summary>
    /// Shared by the synthesis, the effects and the finished clip, so pitch and timing stay
    /// consistent. It also fixes the buffer size: 16 s gives 705,600 frames and 12.8 s gives
    /// 564,480.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Four chords of four seconds fill the 16 s. This track has the strongest wet level of the
    /// three, 0.55.
    /// </summary>
    public static PcmClip Menu() => Render("MUSIC_MENU", 16f, ComposeMenu, echo: (0.375f, 0.45f, 0.35f), reverb: (0.84f, 0.55f));

    /// <summary>
    /// The 0.375 s echo is three quarters of the 0.5 s beat, so repeats land on the sixteenth grid.
    /// Change it along with the beat in ComposeGameplay.
    /// </summary>
    public static PcmClip Gameplay() => Render("MUSIC_GAMEPLAY", 16f, ComposeGameplay, echo: (0.375f, 0.3f, 0.18f), reverb: (0.7f, 0.25f));

    /// <summary>
    /// Eight bars of four 0.4 s beats make 12.8 s, and the 0.3 s echo is again three quarters of a
    /// beat.
    /// </summary>
    public static PcmClip Boss() => Render("MUSIC_BOSS", 12.8f, ComposeBoss, echo: (0.3f, 0.25f, 0.12f), reverb: (0.72f, 0.3f));

    private static PcmClip Render(string name, float seconds, Action<Score> compose, (float Time, float Feedback, float Mix) echo, (float Size, float Mix) reverb)
    {
        var score = new Score();
        compose(score);
        var frames = (int)(seconds * SampleRate);
        // Two floats per frame, one for each stereo channel. Dry and wet stay apart so the effects
        // can be applied to the sends without touching the direct sound.
        var dry = new float[frames * 2];
        var wet = new float[frames * 2];
        foreach (var (tone, send) in score.Tones)
        {
            // Wrapping is needed because tones run past the end: the last menu pad starts at 12 s,
            // lasts 3.6 s and has a 1.8 s release, reaching 17.4 s in a 16 s loop. Cutting that
            // tail would be heard at the seam.
            Synth.Mix(dry, 2, SampleRate, tone, wrap: true);
            // The with expression makes a changed copy, so the tone in the list keeps its own
            // volume. A send of 0 skips the second synthesis pass altogether, which keeps kicks
            // and sub-bass out of the effects.
            if (send > 0f) Synth.Mix(wet, 2, SampleRate, tone with { Volume = tone.Volume * send }, wrap: true);
        }
        // Echo runs before reverb, so the repeats are reverberated as well. Reverb is given 1 as
        // its last argument because the track's reverb mix is applied in the sum below, where it
        // scales the echoes too.
        LoopEffects.Echo(wet, 2, SampleRate, echo.Time, echo.Feedback, echo.Mix);
        LoopEffects.Reverb(wet, 2, SampleRate, reverb.Size, 1f);
        // Master comes last and scales dry and wet alike, so it changes loudness without shifting
        // the balance between them.
        for (var i = 0; i < dry.Length; i++) dry[i] = (dry[i] + wet[i] * reverb.Mix) * score.Master;
        return PcmClip.FromFloats(name, dry, SampleRate, 2);
    }

    /// <summary>Collects tones with an effect send level each.</summary>
    private sealed class Score
    {
        public readonly List<(Tone Tone, float Send)> Tones = new();
        /// <summary>
        /// Overall gain that Render reads after the compose method has returned. The two denser
        /// tracks lower it to 0.55 and 0.5.
        /// </summary>
        public float Master = 1f;

        public void Add(Tone tone, float send) => Tones.Add((tone, send));

        public void Pad(int note, float start, float length, float volume, float pan = 0f)
        {
            // The slow 1.2 s attack and 1.8 s release are fixed and do not shrink with length, so
            // neighbouring chords blend into each other. Using the note as seed gives a pitch the
            // same seed wherever it recurs.
            Add(new Tone
            {
                Wave = Waveform.Saw, Frequency = Synth.Midi(note), Start = start, Duration = length, Attack = 1.2f, Decay = 1f, Sustain = 0.8f,
                Release = 1.8f, Volume = volume, Lowpass = 700f, LowpassEnd = 1300f, Resonance = 0.15f, Detune = 9f, Pan = pan, Seed = note,
                VibratoRate = 0.3f, VibratoDepth = 0.04f,
            }, 0.8f);
        }

        public void Pluck(int note, float start, float volume, float pan = 0f, float brightness = 2800f)
        {
            // The body of the pluck: its filter closes from brightness to 40 percent of it, for
            // example 2800 down to 1120, so the note dulls as it fades.
            Add(new Tone
            {
                Wave = Waveform.Triangle, Frequency = Synth.Midi(note), Start = start, Duration = 0.12f, Attack = 0.003f, Decay = 0.35f,
                Sustain = 0.15f, Release = 0.5f, Volume = volume, Pan = pan, Lowpass = brightness, LowpassEnd = brightness * 0.4f,
            }, 0.9f);
            // A short sine an octave higher adds the attack's shimmer at a quarter of the volume.
            // Its pan is negated, so a note on the left glints on the right; at pan 0 both sit in
            // the centre.
            Add(new Tone
            {
                Wave = Waveform.Sine, Frequency = Synth.Midi(note + 12), Start = start, Duration = 0.05f, Attack = 0.002f, Decay = 0.2f,
                Sustain = 0f, Release = 0.3f, Volume = volume * 0.25f, Pan = -pan,
            }, 1f);
        }

        public void SubBass(int note, float start, float length, float volume)
        {
            // Send 0 keeps this low note dry, as reverb on it would blur the bottom of the mix.
            Add(new Tone
            {
                Wave = Waveform.Sine, Frequency = Synth.Midi(note), Start = start, Duration = length, Attack = 0.4f, Decay = 0.5f,
                Sustain = 0.85f, Release = 1f, Volume = volume,
            }, 0f);
        }

        public void Bass(int note, float start, float length, float volume, float cutoff = 520f)
        {
            // The audible edge of the bass. The cutoff argument is a midpoint: 520 sweeps from 936
            // down to 312.
            Add(new Tone
            {
                Wave = Waveform.Saw, Frequency = Synth.Midi(note), Start = start, Duration = length, Attack = 0.004f, Decay = 0.12f,
                Sustain = 0.55f, Release = 0.06f, Volume = volume, Lowpass = cutoff * 1.8f, LowpassEnd = cutoff * 0.6f, Resonance = 0.45f,
            }, 0.05f);
            // A sine an octave lower carries the weight. It has the same length and release as the
            // saw, so the two stop together, and it stays fully dry.
            Add(new Tone
            {
                Wave = Waveform.Sine, Frequency = Synth.Midi(note - 12), Start = start, Duration = length, Attack = 0.004f, Decay = 0.1f,
                Sustain = 0.8f, Release = 0.06f, Volume = volume * 0.7f,
            }, 0f);
        }

        public void Lead(int note, float start, float length, float volume, float pan = 0f)
        {
            Add(new Tone
            {
                Wave = Waveform.Square, PulseWidth = 0.35f, Frequency = Synth.Midi(note), Start = start, Duration = length, Attack = 0.01f,
                Decay = 0.2f, Sustain = 0.6f, Release = 0.15f, Volume = volume, Lowpass = 2600f, LowpassEnd = 1500f, Resonance = 0.2f,
                Detune = 6f, VibratoRate = 5.5f, VibratoDepth = 0.12f, Pan = pan,
            }, 0.6f);
        }

        public void Kick(float start, float volume = 0.9f)
        {
            // The fall from 150 to 42 Hz makes the thump; the tone below adds a few milliseconds
            // of noise as the click of the beater.
            Add(new Tone
            {
                Wave = Waveform.Sine, Frequency = 150f, FrequencyEnd = 42f, Start = start, Duration = 0.16f, Attack = 0.001f, Decay = 0.22f,
                Sustain = 0f, Release = 0.08f, Volume = volume,
            }, 0f);
            Add(new Tone
            {
                Wave = Waveform.Noise, Start = start, Duration = 0.004f, Attack = 0.0005f, Decay = 0.004f, Sustain = 0f, Release = 0.01f,
                Volume = volume * 0.25f, Lowpass = 4000f, Seed = 3,
            }, 0f);
        }

        public void Snare(float start, float volume = 0.45f)
        {
            // The seed comes from the start time, so hits at different times get different noise
            // while repeated renders stay identical: a hit at 0.5 s uses 507.
            Add(new Tone
            {
                Wave = Waveform.Noise, Start = start, Duration = 0.02f, Attack = 0.001f, Decay = 0.16f, Sustain = 0f, Release = 0.12f,
                Volume = volume, Lowpass = 7000f, LowpassEnd = 3500f, Highpass = 900f, Seed = (int)(start * 1000) + 7,
            }, 0.5f);
            Add(new Tone
            {
                Wave = Waveform.Triangle, Frequency = 200f, FrequencyEnd = 160f, Start = start, Duration = 0.05f, Attack = 0.001f,
                Decay = 0.08f, Sustain = 0f, Release = 0.05f, Volume = volume * 0.8f,
            }, 0.2f);
        }

        public void Hat(float start, float volume = 0.12f, bool open = false, float pan = 0.25f)
        {
            // An open hat differs just in its longer decay and release, 0.18 and 0.12 s against
            // 0.035 and 0.02 s. The seed again follows the start time, 255 for a hat at 0.25 s.
            Add(new Tone
            {
                Wave = Waveform.Noise, Start = start, Duration = 0.005f, Attack = 0.0005f, Decay = open ? 0.18f : 0.035f, Sustain = 0f,
                Release = open ? 0.12f : 0.02f, Volume = volume, Highpass = 7000f, Pan = pan, Seed = (int)(start * 977) + 11,
            }, 0.15f);
        }

        public void Tom(float start, int note, float volume = 0.5f)
        {
            // The pitch drops seven semitones during the hit, so note 52 ends on 45.
            Add(new Tone
            {
                Wave = Waveform.Sine, Frequency = Synth.Midi(note), FrequencyEnd = Synth.Midi(note - 7), Start = start, Duration = 0.2f,
                Attack = 0.002f, Decay = 0.25f, Sustain = 0f, Release = 0.1f, Volume = volume,
            }, 0.35f);
        }
    }

    private static void ComposeMenu(Score s)
    {
        s.Master = 1f;
        // Am9 - Fmaj7 - Cmaj7 - Em7, four seconds each.
        int[][] chords =
        {
            new[] { 57, 60, 64, 67, 71 },
            new[] { 53, 57, 60, 64, 69 },
            new[] { 55, 60, 64, 67, 71 },
            new[] { 52, 55, 59, 62, 67 },
        };
        int[] roots = { 33, 29, 36, 28 };
        for (var c = 0; c < 4; c++)
        {
            var t = c * 4f;
            var chord = chords[c];
            // The pan spreads the voices from -0.6 to 0.6 and assumes five notes per chord. The
            // order table below also reads index 4, so a shorter chord would throw.
            for (var n = 0; n < chord.Length; n++) s.Pad(chord[n], t, 3.6f, 0.05f, (n - 2) * 0.3f);
            s.SubBass(roots[c] + 12, t, 3.5f, 0.22f);
            // A slow, wandering arpeggio an octave up.
            int[] order = { 0, 2, 4, 3, 1, 3, 4, 2 };
            for (var k = 0; k < 8; k++)
            {
                var note = chord[order[k]] + 12;
                // Steps 0 and 4 are louder, which marks every second beat of the half-second
                // pulse.
                var volume = k % 4 == 0 ? 0.16f : 0.11f;
                s.Pluck(note, t + k * 0.5f, volume, k % 2 == 0 ? -0.45f : 0.45f, 2400f);
            }
        }
        // Sparkles high above, on fixed off-grid times.
        float[] sparkleTimes = { 1.75f, 5.25f, 7.6f, 10.75f, 13.4f, 15.1f };
        int[] sparkleNotes = { 88, 84, 91, 86, 88, 83 };
        // Times and notes are read by the same index, so both arrays must keep equal lengths.
        for (var i = 0; i < sparkleTimes.Length; i++) s.Pluck(sparkleNotes[i], sparkleTimes[i], 0.05f, i % 2 == 0 ? 0.7f : -0.7f, 5000f);
    }

    private static void ComposeGameplay(Score s)
    {
        s.Master = 0.55f;
        // Eight bars of four beats at 0.5 s give exactly the 16 s passed to Render; changing one
        // means changing the other.
        const float beat = 0.5f; // 120 bpm, 8 bars
        // Em - C - G - D - Em - C - Am - B
        int[] roots = { 40, 36, 43, 38, 40, 36, 45, 47 };
        int[][] chords =
        {
            new[] { 64, 67, 71 }, new[] { 64, 67, 72 }, new[] { 62, 67, 71 }, new[] { 62, 66, 69 },
            new[] { 64, 67, 71 }, new[] { 64, 67, 72 }, new[] { 64, 69, 72 }, new[] { 63, 66, 71 },
        };
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var t = t0 + b * beat;
                s.Kick(t, 0.85f);
                if (b is 1 or 3) s.Snare(t, 0.42f);
                // The hat between beats opens just at the end of bars 2, 4, 6 and 8, which closes
                // each two-bar phrase.
                s.Hat(t + beat / 2f, 0.11f, open: b == 3 && bar % 2 == 1);
                s.Hat(t + beat / 4f, 0.05f, pan: -0.25f);
                s.Hat(t + beat * 3f / 4f, 0.05f, pan: -0.25f);
            }
            // Octave-pumping eighth-note bass.
            for (var e = 0; e < 8; e++)
            {
                // Even steps play an octave below the listed root and odd steps the root itself,
                // so the first bar alternates 28 and 40.
                var note = roots[bar] - 12 + (e % 2 == 1 ? 12 : 0);
                // Notes last 0.2 s of their 0.25 s step, leaving a gap that keeps the pulse clear.
                // The cutoff climbs through 480, 540, 600 and 660 over four bars and then starts
                // again.
                s.Bass(note, t0 + e * beat / 2f, beat / 2f * 0.8f, e % 2 == 0 ? 0.3f : 0.22f, 480f + bar % 4 * 60f);
            }
            // Sixteenth arpeggio of the chord.
            var chord = chords[bar];
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2, 0, 1, 2, 1, 2, 1, 0, 1 };
            for (var k = 0; k < 16; k++)
            {
                // Pattern entries run from 0 to 2, so chords need at least three notes. In every
                // second bar the last eight steps jump up an octave as a small lift.
                var note = chord[pattern[k]] + (k >= 8 && bar % 2 == 1 ? 12 : 0);
                s.Pluck(note, t0 + k * beat / 4f, k % 4 == 0 ? 0.09f : 0.06f, k % 2 == 0 ? -0.35f : 0.35f, 3200f);
            }
            // Chord stabs on the off-beats of beats 2 and 4.
            foreach (var n in chord)
            {
                s.Pad(n - 12, t0 + beat * 1.5f, 0.18f, 0.035f);
                s.Pad(n - 12, t0 + beat * 3.5f, 0.18f, 0.035f);
            }
        }
        // A lead line over the second half.
        (int Note, float Beat, float Length)[] melody =
        {
            (76, 16, 1.5f), (74, 17.5f, 0.5f), (71, 18, 2), (72, 20, 1), (71, 21, 1), (67, 22, 2),
            (69, 24, 1.5f), (71, 25.5f, 0.5f), (72, 26, 2), (71, 28, 1), (69, 29, 1), (66, 30, 2),
        };
        // Melody positions are beats from the start of the loop, not of a bar: beat 16 is bar 5,
        // at 8 s. Holding 92 percent of each length separates repeated notes.
        foreach (var (note, at, length) in melody) s.Lead(note, at * beat, length * beat * 0.92f, 0.075f, 0.1f);
    }

    private static void ComposeBoss(Score s)
    {
        s.Master = 0.5f;
        const float beat = 0.4f; // 150 bpm, 8 bars
        // A menacing ostinato in D with a flattened second.
        int[] ostinato = { 38, 38, 50, 38, 39, 38, 50, 38, 38, 38, 50, 38, 36, 37, 38, 39 };
        int[] shift = { 0, 0, -2, -2, 0, 0, 3, -1 };
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            // Each bar transposes the whole ostinato by its shift in semitones, so bar 7 starts on
            // 41 instead of 38.
            for (var k = 0; k < 16; k++) s.Bass(ostinato[k] + shift[bar], t0 + k * beat / 4f, beat / 4f * 0.7f, k % 4 == 0 ? 0.3f : 0.22f, 420f);
            for (var b = 0; b < 4; b++)
            {
                var t = t0 + b * beat;
                s.Kick(t, 0.9f);
                if (b == 1 || b == 3) s.Snare(t, 0.45f);
                // An extra, softer kick a sixteenth before the next bar pushes into its downbeat.
                if (b == 3) s.Kick(t + beat * 0.75f, 0.6f);
                s.Hat(t + beat / 2f, 0.1f);
                s.Hat(t + beat / 4f, 0.045f, pan: -0.3f);
                s.Hat(t + beat * 3f / 4f, 0.045f, pan: -0.3f);
            }
            // Dark string-like pad: Dm, Dm, Bb, Bb, Dm, Dm, Gm, A.
            int[][] pads =
            {
                new[] { 62, 65, 69 }, new[] { 62, 65, 69 }, new[] { 58, 62, 65 }, new[] { 58, 62, 65 },
                new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 58, 62, 67 }, new[] { 61, 64, 69 },
            };
            foreach (var n in pads[bar])
            {
                // Built directly instead of through Pad because it needs a quicker attack and
                // wider detune. Pan depends on the note number modulo 3: 58 sits in the centre, 62
                // at 0.4 and 69 at -0.4, so a pitch keeps its place from bar to bar.
                s.Add(new Tone
                {
                    Wave = Waveform.Saw, Frequency = Synth.Midi(n), Start = t0, Duration = 4 * beat * 0.95f, Attack = 0.25f, Decay = 0.4f,
                    Sustain = 0.75f, Release = 0.4f, Volume = 0.04f, Lowpass = 1500f, Resonance = 0.25f, Detune = 14f,
                    VibratoRate = 6.5f, VibratoDepth = 0.08f, Pan = (n % 3 - 1) * 0.4f,
                }, 0.7f);
            }
        }
        // Alarm-like stabs and a tom run into the loop point.
        for (var bar = 0; bar < 8; bar += 2) s.Lead(74 + (bar == 6 ? 1 : 0), bar * 4 * beat + 2.5f * beat, beat * 1.2f, 0.06f, -0.2f);
        // Six toms, three to a beat, fill the last two beats from 12.0 s, stepping down from 52 to
        // 42. The last one starts about 0.13 s before the loop ends, so its tail relies on
        // wrapping.
        for (var k = 0; k < 6; k++) s.Tom(7 * 4 * beat + 2 * beat + k * beat / 3f, 52 - k * 2, 0.4f);
    }
}
