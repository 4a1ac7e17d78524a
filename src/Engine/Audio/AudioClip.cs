using System.Buffers.Binary;

namespace Apexline.Engine;

/// <summary>
/// Sound data kept on the CPU as interleaved float samples (-1..1), one or two channels. Made from
/// WAV or OGG files (works headless) or from samples generated in code. Immutable once made, except
/// through <see cref="SetData"/>.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Longest clip decoded (minutes); longer files are refused rather than filling memory.</summary>
    public const int MaxMinutes = 15;

    float[] data;

    AudioClip(string name, int channels, int frequency, float[] data)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
    }

    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Samples => data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>True for the silent stand-in of a file that could not be read.</summary>
    public bool IsPlaceholder { get; private init; }

    internal float[] Data => data;

    /// <summary>A clip of the given frames, silent until filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "1 or 2 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, channels, frequency, new float[Math.Max(1, lengthSamples) * channels]);
    }

    /// <summary>A clip from interleaved samples (copied); values are clamped to -1..1.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var c = Create(name, interleaved.Length / Math.Max(1, channels), channels, frequency);
        c.SetData(interleaved, 0);
        return c;
    }

    /// <summary>Writes interleaved samples from a frame offset on.</summary>
    public void SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(interleaved.Length, data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float v = interleaved[i];
            data[start + i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
    }

    /// <summary>Reads interleaved samples from a frame offset on; returns the values copied.</summary>
    public int GetData(Span<float> into, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(into);
        return n;
    }

    /// <summary>A sine tone (tests, beeps).</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float amplitude = 0.5f, int frequency = 44100)
    {
        int n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / frequency);
        return FromSamples(name, s, 1, frequency);
    }

    /// <summary>One second of silence standing in for a sound that could not be read.</summary>
    public static AudioClip Silence(string name) => new(name, 1, 44100, new float[44100]) { IsPlaceholder = true };

    /// <summary>Reads a ".wav" or ".ogg" file; a missing or unreadable file is logged with its path and gives silence.</summary>
    public static AudioClip Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var bytes = File.ReadAllBytes(path);
            string ext = Path.GetExtension(path).ToLowerInvariant();
            var clip = ext == ".ogg" ? DecodeOgg(name, bytes) : DecodeWav(name, bytes);
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException or IndexOutOfRangeException or InvalidOperationException)
        {
            Log.Warning("Cannot read sound " + path + " (Reason: " + e.Message + ")");
            return Silence(name);
        }
    }

    /// <summary>Decodes RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float; more than two channels keep the first two.</summary>
    public static AudioClip DecodeWav(string name, ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            int len = (int)Math.Min(size, (uint)(b.Length - body));
            if (id.SequenceEqual("fmt "u8) && len >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = b.Slice(body, len);
                haveData = true;
            }
            pos = body + len + (len & 1);
        }
        if (!haveFmt || !haveData) throw new InvalidDataException("WAVE file without format or data");
        if (channels < 1 || channels > 32 || rate is < 1000 or > 192000) throw new InvalidDataException("unsupported WAVE layout");
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32))) throw new NotSupportedException("WAVE format " + format + " with " + bits + " bits");
        int bytesPer = bits / 8, frameBytes = bytesPer * channels;
        int frames = pcm.Length / frameBytes;
        if ((long)frames > (long)MaxMinutes * 60 * rate) throw new InvalidDataException("sound longer than " + MaxMinutes + " minutes");
        int outCh = Math.Min(2, channels);
        var data = new float[Math.Max(1, frames) * outCh];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < outCh; c++)
            {
                var s = pcm.Slice(f * frameBytes + c * bytesPer, bytesPer);
                data[f * outCh + c] = isFloat ? Clamp(BinaryPrimitives.ReadSingleLittleEndian(s)) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
        return new AudioClip(name, outCh, rate, data);
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Decodes Ogg Vorbis; more than two channels keep the first two.</summary>
    public static AudioClip DecodeOgg(string name, byte[] bytes)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes), true);
        int ch = reader.Channels, rate = reader.SampleRate;
        if (ch < 1 || rate is < 1000 or > 192000) throw new InvalidDataException("unsupported Vorbis layout");
        long total = reader.TotalSamples;
        if (total > (long)MaxMinutes * 60 * rate) throw new InvalidDataException("sound longer than " + MaxMinutes + " minutes");
        int outCh = Math.Min(2, ch);
        var outList = new List<float>((int)Math.Max(0, Math.Min(total, int.MaxValue / 4)) * outCh);
        var buf = new float[4096 * ch];
        int read;
        while ((read = reader.ReadSamples(buf, 0, buf.Length)) > 0)
        {
            for (int i = 0; i + ch <= read; i += ch)
                for (int c = 0; c < outCh; c++) outList.Add(Clamp(buf[i + c]));
            if (outList.Count / outCh > (long)MaxMinutes * 60 * rate) throw new InvalidDataException("sound longer than " + MaxMinutes + " minutes");
        }
        if (outList.Count == 0) outList.AddRange(new float[outCh]);
        return new AudioClip(name, outCh, rate, outList.ToArray());
    }

    /// <summary>Writes 16-bit PCM WAVE bytes (tests and tools).</summary>
    public byte[] ToWav()
    {
        int n = data.Length;
        var b = new byte[44 + n * 2];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + n * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Frequency * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), n * 2);
        for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp((int)MathF.Round(data[i] * 32767f), -32768, 32767));
        return b;
    }
}
