namespace Zephrane.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>
/// One synthesised note: an oscillator (optionally a detuned pair) with an exponential pitch slide and
/// vibrato, an ADSR envelope, and resonant low-pass and high-pass filters whose low-pass cutoff can sweep.
/// Times in seconds; <see cref="Duration"/> is how long the note is held before its release.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>Frequency reached at the end of the held time (exponential slide); 0 keeps the pitch.</summary>
    public float FrequencyEnd { get; init; }
    public float Start { get; init; }
    public float Duration { get; init; } = 0.2f;
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;
    public float Sustain { get; init; } = 0.8f;
    public float Release { get; init; } = 0.05f;
    public float Volume { get; init; } = 0.5f;
    /// <summary>-1 left .. 1 right (stereo renders only).</summary>
    public float Pan { get; init; }
    /// <summary>Low-pass cutoff in Hz at the start; 0 leaves the sound open.</summary>
    public float Lowpass { get; init; }
    /// <summary>Low-pass cutoff at the end of the note (exponential sweep); 0 keeps <see cref="Lowpass"/>.</summary>
    public float LowpassEnd { get; init; }
    /// <summary>Filter resonance 0..0.95.</summary>
    public float Resonance { get; init; }
    public float Highpass { get; init; }
    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Adds a second oscillator this many cents sharp (thickens pads and leads).</summary>
    public float Detune { get; init; }
    public float PulseWidth { get; init; } = 0.5f;
    /// <summary>Seed of the noise source, so renders repeat exactly.</summary>
    public int Seed { get; init; } = 1;

    public float End => Start + Duration + Release;
}

/// <summary>Renders tones to PCM. Deterministic: the same tones give the same samples.</summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    public static float LengthOf(IReadOnlyList<Tone> tones)
    {
        var end = 0f;
        foreach (var t in tones) end = Math.Max(end, t.End);
        return end;
    }

    public static PcmClip Render(string name, IReadOnlyList<Tone> tones, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        var frames = (int)MathF.Ceiling(LengthOf(tones) * sampleRate) + 1;
        var buffer = new float[frames * channels];
        foreach (var tone in tones) Mix(buffer, channels, sampleRate, tone, wrap: false);
        FadeEdges(buffer, channels, sampleRate);
        return PcmClip.FromFloats(name, buffer, sampleRate, channels);
    }

    /// <summary>Mixes one tone into an interleaved buffer; with <paramref name="wrap"/> the tail wraps to the start (seamless loops).</summary>
    public static void Mix(float[] buffer, int channels, int sampleRate, Tone tone, bool wrap)
    {
        var frames = buffer.Length / channels;
        var start = (int)MathF.Round(tone.Start * sampleRate);
        var held = Math.Max(1, (int)(tone.Duration * sampleRate));
        var total = held + (int)(tone.Release * sampleRate);
        var attack = Math.Max(1, (int)(tone.Attack * sampleRate));
        var decay = Math.Max(1, (int)(tone.Decay * sampleRate));
        var release = Math.Max(1, (int)(tone.Release * sampleRate));
        var f0 = Math.Max(1f, tone.Frequency);
        var f1 = tone.FrequencyEnd > 0f ? tone.FrequencyEnd : f0;
        var lp0 = tone.Lowpass;
        var lp1 = tone.LowpassEnd > 0f ? tone.LowpassEnd : lp0;
        var q = 1f - Math.Clamp(tone.Resonance, 0f, 0.95f);
        var detune = tone.Detune != 0f ? MathF.Pow(2f, tone.Detune / 1200f) : 0f;
        var gainL = tone.Volume;
        var gainR = tone.Volume;
        if (channels == 2)
        {
            var angle = (Math.Clamp(tone.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            gainL = tone.Volume * MathF.Cos(angle) * MathF.Sqrt(2f);
            gainR = tone.Volume * MathF.Sin(angle) * MathF.Sqrt(2f);
        }
        var rng = (uint)(tone.Seed * 747796405 + 2891336453);
        if (rng == 0) rng = 1;
        double phase = 0, phase2 = 0.37;
        float lpLow = 0, lpBand = 0, hpLow = 0, hpBand = 0;
        var releaseFrom = 0f;
        var level = 0f;
        var invRate = 1f / sampleRate;
        var dt = f0 * invRate;
        var lpCoefficient = 0f;
        var hpCoefficient = tone.Highpass > 0f ? 2f * MathF.Sin(MathF.PI * Math.Min(tone.Highpass, sampleRate / 6f) * invRate) : 0f;
        for (var i = 0; i < total; i++)
        {
            var index = start + i;
            if (index >= frames)
            {
                if (!wrap) break;
                index %= frames;
            }
            // Envelope.
            if (i < held)
            {
                if (i < attack) level = i / (float)attack;
                else
                {
                    var d = Math.Min(1f, (i - attack) / (float)decay);
                    level = tone.Sustain + (1f - tone.Sustain) * (1f - d) * (1f - d);
                }
                releaseFrom = level;
            }
            else
            {
                var r = Math.Min(1f, (i - held) / (float)release);
                level = releaseFrom * (1f - r) * (1f - r);
            }

            // Slides, vibrato and sweeps move slowly: refresh them every 16 samples.
            if ((i & 15) == 0)
            {
                var progress = Math.Min(1f, i / (float)held);
                var freq = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, progress);
                if (tone.VibratoDepth > 0f)
                {
                    freq *= MathF.Pow(2f, tone.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * tone.VibratoRate * i * invRate));
                }
                dt = freq * invRate;
                if (lp0 > 0f)
                {
                    var cutoff = lp0 == lp1 ? lp0 : lp0 * MathF.Pow(lp1 / lp0, progress);
                    lpCoefficient = 2f * MathF.Sin(MathF.PI * Math.Min(cutoff, sampleRate / 6f) * invRate);
                }
            }
            var sample = Oscillator(tone.Wave, ref phase, dt, tone.PulseWidth, ref rng);
            if (detune != 0f) sample = 0.5f * (sample + Oscillator(tone.Wave, ref phase2, dt * detune, tone.PulseWidth, ref rng));

            if (lp0 > 0f)
            {
                lpLow += lpCoefficient * lpBand;
                var high = sample - lpLow - q * lpBand;
                lpBand += lpCoefficient * high;
                sample = lpLow;
            }
            if (tone.Highpass > 0f)
            {
                hpLow += hpCoefficient * hpBand;
                var high = sample - hpLow - 0.7f * hpBand;
                hpBand += hpCoefficient * high;
                sample = high;
            }

            sample *= level;
            if (channels == 1)
            {
                buffer[index] += sample * gainL;
            }
            else
            {
                buffer[index * 2] += sample * gainL;
                buffer[index * 2 + 1] += sample * gainR;
            }
        }
    }

    private static float Oscillator(Waveform wave, ref double phase, float dt, float width, ref uint rng)
    {
        var p = (float)phase;
        float value;
        switch (wave)
        {
            case Waveform.Sine:
                value = MathF.Sin(2f * MathF.PI * p);
                break;
            case Waveform.Triangle:
                value = 1f - 4f * MathF.Abs(p - 0.5f);
                break;
            case Waveform.Saw:
                value = 2f * p - 1f - PolyBlep(p, dt);
                break;
            case Waveform.Square:
            {
                value = p < width ? 1f : -1f;
                value += PolyBlep(p, dt);
                var shifted = p - width;
                if (shifted < 0f) shifted += 1f;
                value -= PolyBlep(shifted, dt);
                break;
            }
            default:
                rng ^= rng << 13;
                rng ^= rng >> 17;
                rng ^= rng << 5;
                value = rng / (float)uint.MaxValue * 2f - 1f;
                break;
        }
        phase += dt;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        return value;
    }

    // Band-limits the jumps of saw and square so high notes don't alias into harsh whistles.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static void FadeEdges(float[] buffer, int channels, int sampleRate)
    {
        // A few milliseconds at the end so a one-shot never stops on a click.
        var fade = Math.Min(buffer.Length / channels, sampleRate / 200);
        var frames = buffer.Length / channels;
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            for (var c = 0; c < channels; c++) buffer[(frames - 1 - i) * channels + c] *= k;
        }
    }

    /// <summary>MIDI note number to Hz (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

/// <summary>Loop-safe effects: each runs over the loop twice and keeps the second pass, so tails wrap seamlessly.</summary>
public static class LoopEffects
{
    /// <summary>A stereo echo; the right side lags a little for width.</summary>
    public static void Echo(float[] buffer, int channels, int sampleRate, float seconds, float feedback, float mix)
    {
        var frames = buffer.Length / channels;
        var delay = Math.Clamp((int)(seconds * sampleRate), 1, frames - 1);
        var lines = new float[channels][];
        for (var c = 0; c < channels; c++) lines[c] = new float[delay + c * (delay / 8) + 1];
        var positions = new int[channels];
        var output = new float[buffer.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < frames; i++)
            {
                for (var c = 0; c < channels; c++)
                {
                    var line = lines[c];
                    var pos = positions[c];
                    var dry = buffer[i * channels + c];
                    var wet = line[pos];
                    line[pos] = dry + wet * feedback;
                    positions[c] = (pos + 1) % line.Length;
                    if (pass == 1) output[i * channels + c] = dry + wet * mix;
                }
            }
        }
        Array.Copy(output, buffer, buffer.Length);
    }

    /// <summary>A small Schroeder reverb (parallel combs into allpasses).</summary>
    public static void Reverb(float[] buffer, int channels, int sampleRate, float size, float mix)
    {
        var frames = buffer.Length / channels;
        int[] combMs = { 2970, 3371, 3781, 4139 };
        int[] allMs = { 500, 170 };
        var output = new float[buffer.Length];
        for (var c = 0; c < channels; c++)
        {
            var spread = c * 23;
            var combs = combMs.Select(ms => new float[Math.Max(1, ms * sampleRate / 100000 + spread)]).ToArray();
            var combPos = new int[combs.Length];
            var combLow = new float[combs.Length];
            var alls = allMs.Select(ms => new float[Math.Max(1, ms * sampleRate / 100000 + spread)]).ToArray();
            var allPos = new int[alls.Length];
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 0; i < frames; i++)
                {
                    var dry = buffer[i * channels + c];
                    var input = dry * 0.25f;
                    var sum = 0f;
                    for (var k = 0; k < combs.Length; k++)
                    {
                        var line = combs[k];
                        var y = line[combPos[k]];
                        combLow[k] = y * 0.7f + combLow[k] * 0.3f; // damping
                        line[combPos[k]] = input + combLow[k] * size;
                        combPos[k] = (combPos[k] + 1) % line.Length;
                        sum += y;
                    }
                    for (var k = 0; k < alls.Length; k++)
                    {
                        var line = alls[k];
                        var y = line[allPos[k]];
                        var x = sum + y * 0.5f;
                        line[allPos[k]] = x;
                        allPos[k] = (allPos[k] + 1) % line.Length;
                        sum = y - x * 0.5f;
                    }
                    if (pass == 1) output[i * channels + c] = dry + sum * mix;
                }
            }
        }
        Array.Copy(output, buffer, buffer.Length);
    }
}
