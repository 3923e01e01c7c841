namespace MarketBrawl.Engine;

/// <summary>
/// Decodes a whole audio file into a PCM clip: WAV by our own reader, Ogg Vorbis and MPEG audio
/// through their managed decoders. Throws <see cref="InvalidDataException"/> for a file it cannot use.
/// </summary>
public static class AudioDecoder
{
    /// <summary>The longest clip accepted, so a lying header cannot ask for unbounded memory.</summary>
    public const long MaxSamples = 48_000L * 2 * 60 * 30;

    public static AudioClip Decode(byte[] data, AudioType type, string name) => type switch
    {
        AudioType.Wav => WavDecoder.Decode(data, name),
        AudioType.OggVorbis => DecodeOgg(data, name),
        AudioType.Mpeg => DecodeMpeg(data, name),
        _ => throw new InvalidDataException("The audio type of " + name + " is unknown."),
    };

    private static AudioClip DecodeOgg(byte[] data, string name)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            return Collect(name, reader.SampleRate, reader.Channels, (buffer, count) => reader.ReadSamples(buffer, 0, count));
        }
        catch (Exception ex) when (ex is not InvalidDataException && ex is ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException("Not an Ogg Vorbis file: " + ex.Message, ex);
        }
    }

    private static AudioClip DecodeMpeg(byte[] data, string name)
    {
        try
        {
            using var file = new NLayer.MpegFile(new MemoryStream(data, writable: false));
            return Collect(name, file.SampleRate, file.Channels, (buffer, count) => file.ReadSamples(buffer, 0, count));
        }
        catch (Exception ex) when (ex is not InvalidDataException && ex is ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException("Not an MPEG audio file: " + ex.Message, ex);
        }
    }

    private static AudioClip Collect(string name, int sampleRate, int channels, Func<float[], int, int> read)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2)
        {
            throw new InvalidDataException($"Unsupported audio: {channels} channels at {sampleRate} Hz.");
        }

        var samples = new List<float>();
        var buffer = new float[4096 * channels];
        int got;
        while ((got = read(buffer, buffer.Length)) > 0)
        {
            if (samples.Count + (long)got > MaxSamples)
            {
                throw new InvalidDataException("The audio file is too long.");
            }

            samples.AddRange(new ReadOnlySpan<float>(buffer, 0, got));
        }

        if (samples.Count == 0)
        {
            throw new InvalidDataException("The audio file holds no samples.");
        }

        // A broken last frame may leave half a sample pair behind.
        int whole = samples.Count - samples.Count % channels;
        return new AudioClip(name, samples.GetRange(0, whole).ToArray(), sampleRate, channels);
    }
}
