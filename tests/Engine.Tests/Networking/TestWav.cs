/*
 * Writes a whole wave file into one array sized up front: RIFF header, format chunk, data chunk,
 * then the samples. The tone is a 440 Hz sine at half amplitude, the same in each channel. Tests
 * rely on both the formula and the byte offsets, so a change to either must be made there too.
 */
using System.Buffers.Binary;

namespace MarketBrawl.Tests.Networking;

/// <summary>Builds small RIFF WAVE files for tests: a sine tone in the requested encoding.</summary>
internal static class TestWav
{
    public static byte[] Tone(int sampleRate, int channels, int frames, int bits = 16, bool floating = false, bool extensible = false)
    {
        int bytesPerSample = bits / 8;
        int dataLength = frames * channels * bytesPerSample;
        int fmtLength = extensible ? 40 : 16;
        // With the defaults, 80 mono frames give 12 + 8 + 16 + 8 + 160 = 204 bytes.
        var file = new byte[12 + 8 + fmtLength + 8 + dataLength];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the 8 bytes of the tag and of the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], fmtLength);
        // In the wave format, code 3 means floating point and 1 means integer PCM.
        ushort code = floating ? (ushort)3 : (ushort)1;
        // An extensible header holds the marker 0xFFFE here and moves the real code to the start
        // of the sub-format at offset 44.
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], extensible ? (ushort)0xFFFE : code);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)bits);
        if (extensible)
        {
            // 22 is the number of extension bytes that follow this field: 16 + 2 + 22 makes the 40
            // of fmtLength.
            BinaryPrimitives.WriteUInt16LittleEndian(span[36..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(span[38..], (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(span[44..], code);
        }

        int data = 12 + 8 + fmtLength;
        "data"u8.CopyTo(span[data..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[(data + 4)..], dataLength);
        int at = data + 8;
        for (int f = 0; f < frames; f++)
        {
            double value = 0.5 * Math.Sin(2 * Math.PI * 440 * f / sampleRate);
            // The write position moves on per channel, not per frame, which interleaves the
            // samples.
            for (int c = 0; c < channels; c++, at += bytesPerSample)
            {
                var s = span.Slice(at, bytesPerSample);
                switch (bits, floating)
                {
                    case (32, true): BinaryPrimitives.WriteSingleLittleEndian(s, (float)value); break;
                    case (64, true): BinaryPrimitives.WriteDoubleLittleEndian(s, value); break;
                    // 8-bit wave samples are unsigned around 128, so this tone runs from 64 to
                    // 192; the wider integer formats are signed around zero.
                    case (8, _): s[0] = (byte)(128 + (int)Math.Round(value * 127)); break;
                    case (16, _): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(value * 32767)); break;
                    case (24, _):
                        int v24 = (int)Math.Round(value * 8388607);
                        // The casts keep the low byte of each shift, which stores the number in
                        // little-endian two's complement.
                        s[0] = (byte)v24;
                        s[1] = (byte)(v24 >> 8);
                        s[2] = (byte)(v24 >> 16);
                        break;
                    default: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Round(value * int.MaxValue)); break;
                }
            }
        }

        return file;
    }
}
