/*
 * Builds the whole WAV file in one byte array: a fixed 44-byte header written field by field at
 * set offsets, then the samples, with every number little-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillet.Engine;

/// <summary>Writes 16-bit mono PCM as a canonical 44-byte-header WAV file.</summary>
public static class WavEncoder
{
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        // Two bytes per sample, so 3 samples give 6 data bytes and a 50-byte file; an empty span
        // gives the header alone.
        int dataSize = samples.Length * 2;
        byte[] bytes = new byte[HeaderSize + dataSize];
        Span<byte> s = bytes;
        Encoding.ASCII.GetBytes("RIFF", s[0..4]);
        // The RIFF size leaves out its own 8 leading bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..8], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVE", s[8..12]);
        Encoding.ASCII.GetBytes("fmt ", s[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..20], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..22], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..24], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..28], sampleRate);
        // Bytes per second: one channel of 2-byte samples, so 44100 becomes 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..32], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..34], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..36], 16);
        Encoding.ASCII.GetBytes("data", s[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..44], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s.Slice(HeaderSize + (i * 2), 2), samples[i]);
        }

        return bytes;
    }
}
