/*
 * Checks that wave files of differing sample formats decode to the same samples, and that damaged
 * or foreign bytes end in InvalidDataException. The input comes from TestWav.Tone, whose fixed
 * header layout lets the tests break one field by its byte offset.
 */
using MarketBrawl.Tests.Networking;

namespace MarketBrawl.Engine.Tests.Networking;

public class AudioDecoderTests
{
    [Theory]
    [InlineData(8, false, false, 1)]
    [InlineData(16, false, false, 2)]
    [InlineData(24, false, false, 1)]
    [InlineData(32, false, false, 2)]
    [InlineData(32, true, false, 1)]
    [InlineData(64, true, false, 2)]
    [InlineData(16, false, true, 2)]
    [InlineData(32, true, true, 1)]
    public void Wav_encodings_decode_to_the_same_tone(int bits, bool floating, bool extensible, int channels)
    {
        var clip = AudioDecoder.Decode(TestWav.Tone(8000, channels, 800, bits, floating, extensible), AudioType.Wav, "tone");

        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(800, clip.FrameCount);
        Assert.Equal(0.1f, clip.Length, 5);
        // One step of 8-bit sound is about 1/128 = 0.008, so it needs the wider tolerance; a
        // 16-bit step is about 0.00003.
        float tolerance = bits == 8 ? 0.01f : 0.0001f;
        for (int frame = 0; frame < 800; frame += 37)
        {
            float expected = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * frame / 8000));
            // Samples are interleaved, so this reads the last channel of the frame: with two
            // channels, frame 37 is at index 75.
            Assert.InRange(clip.Samples[frame * channels + channels - 1], expected - tolerance, expected + tolerance);
        }
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_is_cut_to_whole_frames_that_are_there()
    {
        // A frame is 2 channels x 2 bytes = 4 bytes, so the data is 400 bytes. Cutting 7 leaves
        // 393, which holds 98 whole frames and one stray byte, while the header still promises
        // 400.
        byte[] full = TestWav.Tone(8000, 2, 100);
        byte[] cut = full[..(full.Length - 7)];

        var clip = AudioDecoder.Decode(cut, AudioType.Wav, "cut");

        Assert.Equal(98, clip.FrameCount);
    }

    public static TheoryData<string, byte[]> BrokenWavs()
    {
        byte[] threeChannels = TestWav.Tone(8000, 1, 10);
        // Offset 22 is the low byte of the channel count, and 34 below that of the bits per
        // sample.
        threeChannels[22] = 3;
        byte[] twelveBits = TestWav.Tone(8000, 1, 10);
        twelveBits[34] = 12;
        // 36 bytes are the 12-byte RIFF header, the 8-byte chunk header and the 16-byte format
        // body, so the file ends just before the data chunk.
        byte[] noData = TestWav.Tone(8000, 1, 10)[..36];
        byte[] empty = TestWav.Tone(8000, 1, 0);
        byte[] zeroRate = TestWav.Tone(8000, 1, 10);
        // 8000 fits in the low two bytes of the four-byte rate, so clearing these makes it zero.
        zeroRate[24] = zeroRate[25] = 0;
        return new()
        {
            { "not riff", "RIFX\0\0\0\0WAVE"u8.ToArray() },
            { "too short", "RIFF"u8.ToArray() },
            { "three channels", threeChannels },
            { "twelve bits", twelveBits },
            { "no data chunk", noData },
            { "no samples", empty },
            { "zero rate", zeroRate },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void Broken_wav_files_are_refused_as_invalid_data(string why, byte[] file)
    {
        Assert.NotEmpty(why);
        Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(file, AudioType.Wav, "broken"));
    }

    [Theory]
    [InlineData(AudioType.OggVorbis)]
    [InlineData(AudioType.Mpeg)]
    [InlineData(AudioType.Unknown)]
    public void Bytes_that_are_not_of_the_type_are_refused_as_invalid_data(AudioType type)
    {
        var noise = new byte[4096];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(5).NextBytes(noise);

        Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(noise, type, "noise"));
    }
}
