/*
 * Turns the bytes of a WAVE file into interleaved float samples between -1 and 1. Decode walks the
 * chunks after the 12-byte header, remembers the format fields and, at the first data chunk, hands
 * that slice to Build, which checks the layout and converts. Other chunks are skipped, and nothing
 * after the data chunk is read. No state is kept between calls, and input that cannot be used ends
 * in an InvalidDataException.
 */
using System.Buffers.Binary;

namespace MarketBrawl.Engine;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and float PCM of 32 or 64 bits (also in
/// the extensible layout), mono or stereo. A data chunk that claims more than the file holds is cut
/// to what is there, as streamed recordings often leave it.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(byte[] data, string name)
    {
        var span = new ReadOnlySpan<byte>(data);
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a WAVE file.");
        }

        ushort format = 0, channels = 0, bits = 0;
        int sampleRate = 0;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= span.Length)
        {
            var id = span.Slice(offset, 4);
            // Held as a long because the field is unsigned 32-bit: in an int, a size above
            // 2147483647 would turn negative and send the walk backwards.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(offset + 4, 4));
            int body = offset + 8;
            long available = Math.Min(size, span.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end with the bit depth at bytes 14 and 15, so 16 bytes is
                // the least that keeps the slices in range.
                if (available < 16)
                {
                    throw new InvalidDataException("The WAVE format chunk is too short.");
                }

                var fmt = span.Slice(body, (int)available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible chunk under 26 bytes gets format 0, which Build refuses as
                // unsupported.
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format code.
                    format = available >= 26 ? BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]) : (ushort)0;
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("The WAVE data comes before its format.");
                }

                return Build(name, span.Slice(body, (int)available), format, channels, sampleRate, bits);
            }

            // Chunks are padded to an even length.
            long next = body + size + (size & 1);
            // Compared while still a long, so the cast below cannot overflow. A 5-byte chunk with
            // its body at 20 gives 20 + 5 + 1 = 26.
            if (next > span.Length)
            {
                break;
            }

            offset = (int)next;
        }

        throw new InvalidDataException("The WAVE file has no data chunk.");
    }

    private static AudioClip Build(string name, ReadOnlySpan<byte> pcm, ushort format, ushort channels, int sampleRate, ushort bits)
    {
        if (channels is < 1 or > 2 || sampleRate <= 0 || sampleRate > 768_000)
        {
            throw new InvalidDataException($"Unsupported WAVE layout: {channels} channels at {sampleRate} Hz.");
        }

        int bytesPerSample = bits / 8;
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        // Must come before the division by frameBytes: a depth of 4 bits gives 0 bytes per sample
        // and would divide by zero.
        if (!supported)
        {
            throw new InvalidDataException($"Unsupported WAVE encoding: format {format} with {bits} bits.");
        }

        int frameBytes = bytesPerSample * channels;
        // Rounds down to whole frames: 7 bytes of 16-bit stereo make 7 / 4 = 1 frame, and the last
        // 3 bytes are dropped.
        int frames = pcm.Length / frameBytes;
        if (frames == 0)
        {
            throw new InvalidDataException("The WAVE file holds no samples.");
        }

        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by their negative full scale, so 8-bit 0, 128 and 255 become
            // -1, 0 and about 0.992. The 24-bit shifts carry the sign down: FF FF FF becomes -1,
            // not 16777215.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f),
                _ => (float)Math.Clamp(BinaryPrimitives.ReadDoubleLittleEndian(s), -1d, 1d),
            };
        }

        return new AudioClip(name, samples, sampleRate, channels);
    }
}
