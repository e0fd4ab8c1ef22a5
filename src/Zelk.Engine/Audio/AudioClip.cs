/*
 * Holds samples with their rate, builds them from floats and writes them out as a complete WAV
 * image in memory. FromFloats goes through the constructor, so its rate check covers both ways of
 * making a clip.
 */
namespace Zelk.Engine.Audio;

/// <summary>A mono 16-bit PCM sound held in memory (synthesised at start).</summary>
public sealed class AudioClip
{
    /// <summary>
    /// Keeps the given array itself, so later changes to it by the caller change the clip.
    /// </summary>
    public AudioClip(string name, int sampleRate, short[] samples)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip {name} needs a positive sample rate");
        }

        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    public int Channels => 1;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Converts float samples in [-1, 1] (louder ones are clipped softly).</summary>
    public static AudioClip FromFloats(string name, int sampleRate, ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            s = s > 0.95f || s < -0.95f ? MathF.Tanh(s) : s;
            // Scales to 16 bits, so 0.5 becomes 16384. The range is kept symmetric: -32768 is
            // never produced.
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), -32767, 32767);
        }

        return new AudioClip(name, sampleRate, pcm);
    }

    /// <summary>The clip as a WAV file image (for outputs that stream from memory).</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        // The stream cannot grow past this array, so the 44 header bytes must match the writes
        // below exactly.
        var bytes = new byte[44 + dataBytes];
        using var stream = new MemoryStream(bytes);
        using var writer = new BinaryWriter(stream);
        // Byte literals are written raw; a string would get a length prefix and break the header.
        writer.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 1000 samples make 2000 data bytes, 2036 here
        // and 2044 in the array.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)Channels);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2 * Channels);
        writer.Write((short)(2 * Channels));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (short sample in Samples)
        {
            writer.Write(sample);
        }

        return bytes;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
