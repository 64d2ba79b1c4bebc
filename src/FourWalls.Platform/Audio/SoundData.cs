using System.Buffers.Binary;

namespace FourWalls.Platform;

/// <summary>Decoded sound: 16-bit little-endian PCM, interleaved when there are two channels.</summary>
public sealed class SoundData
{
    public SoundData(string name, byte[] pcm, int sampleRate, int channels)
    {
        Name = name;
        Pcm = pcm;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The resource path it was read from ("Sounds/Effects/drawer").</summary>
    public string Name { get; }
    public byte[] Pcm { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public double Seconds => Pcm.Length / (2.0 * Channels * SampleRate);
}

/// <summary>Reads RIFF WAVE files of 16-bit PCM, mono or stereo, 8 to 48 kHz: what the sound generator writes.
/// Anything else is refused with a message that says what is wrong, never half-read.</summary>
public static class WavReader
{
    private const int MaxBytes = 32 << 20;

    /// <summary>Reads and decodes a file; what cannot be read is a <see cref="ContentException"/>, what is not a
    /// sound the game plays an <see cref="InvalidDataException"/>.</summary>
    public static SoundData Read(string file, string name) => Parse(CheckedFile.ReadBytes(file, MaxBytes), name);

    public static SoundData Parse(ReadOnlySpan<byte> b, string name)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        bool haveFormat = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            pos += 8;
            if (size > (uint)(b.Length - pos)) throw new InvalidDataException($"chunk '{Ascii(id)}' runs past the end of the file");
            var body = b.Slice(pos, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("sound data before its format chunk");
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is played (format {format}, {bits} bits)");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (1 or 2 are played)");
                if (rate is < 8000 or > 48000) throw new InvalidDataException($"sample rate {rate} Hz (8000 to 48000 are played)");
                int frame = 2 * channels;
                int length = body.Length - body.Length % frame;
                if (length == 0) throw new InvalidDataException("no sound data");
                return new SoundData(name, body[..length].ToArray(), rate, channels);
            }
            pos += (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }
}
