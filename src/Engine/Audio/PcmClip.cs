using System.Buffers.Binary;

namespace Zephrane.Engine.Audio;

/// <summary>Generated 16-bit PCM: interleaved samples at a sample rate, mono or stereo.</summary>
public sealed class PcmClip
{
    public PcmClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Float samples (-1..1) to PCM, with a soft limiter so loud mixes bend instead of clipping.</summary>
    public static PcmClip FromFloats(string name, float[] samples, int sampleRate, int channels)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var limited = MathF.Abs(x) <= 0.8f ? x : MathF.CopySign(0.8f + 0.2f * MathF.Tanh((MathF.Abs(x) - 0.8f) / 0.2f), x);
            pcm[i] = (short)Math.Clamp((int)MathF.Round(limited * 32767f), short.MinValue, short.MaxValue);
        }
        return new PcmClip(name, pcm, sampleRate, channels);
    }

    /// <summary>A RIFF/WAVE file image of the clip, for players that load sounds from memory.</summary>
    public byte[] ToWav()
    {
        var dataBytes = Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], Samples[i]);
        return bytes;
    }

    /// <summary>Peak absolute sample, 0..1.</summary>
    public float Peak()
    {
        var peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / 32768f;
    }

    public override string ToString() => Name + " (" + Length.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
