/*
 * Packs a Wave's samples into one in-memory byte array, a fixed 44-byte header and then
 * little-endian 16-bit samples, and returns it without touching the disk.
 */
using System.Buffers.Binary;

namespace FourWalls.SoundGen;

public static class WavFile
{
    /// <summary>16-bit mono PCM in a RIFF WAVE file; samples beyond ±1 are clipped.</summary>
    public static byte[] Encode(Wave w)
    {
        int data = w.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // Counts only the bytes after this field, 44 + data less 8, so 3 samples give 42.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Synth.Rate);
        // Bytes per second, which must agree with the rate, block size and bit depth around it.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Synth.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (int i = 0; i < w.Length; i++)
        {
            // Clamping first keeps the product within short's range: 1 gives 32767 and -1 gives
            // -32767.
            var v = (short)Math.Round(Math.Clamp(w.S[i], -1f, 1f) * 32767);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), v);
        }
        return b;
    }
}
