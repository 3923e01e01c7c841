/*
 * Exercises the loading of audio clips from a streaming assets folder, along with the facade that
 * hands requests to the remote modules. The constructor fills a temporary folder with good, broken
 * and non-audio files, points the rig's runtime at it and then builds the module. Resolve sends a
 * request whose callbacks fill clips or raise errors, and rig.Settle waits for the result. Dispose
 * removes what the constructor wrote to disk.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;
using MarketBrawl.Tests.Networking;
using Sdk.Tests.Support;

namespace Sdk.Tests.Remote;

public sealed class RemoteStreamingTests : IDisposable
{
    private readonly RemoteRig rig = new();
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so parallel or interrupted runs do
    /// not meet each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "streaming-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRemoteStreaming streaming;
    private readonly List<AudioClip> clips = new();
    private int errors;

    public RemoteStreamingTests()
    {
        string sounds = Path.Combine(folder, "Sounds");
        Directory.CreateDirectory(sounds);
        foreach (string fixture in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "StreamingAssets", "Sounds")))
        {
            File.Copy(fixture, Path.Combine(sounds, Path.GetFileName(fixture)));
        }

        File.WriteAllBytes(Path.Combine(sounds, "step.wav"), TestWav.Tone(16000, 2, 4000));
        // This copies chime.ogg from the temporary folder, so it has to come after the loop that
        // puts it there. The upper-case extension tests the choice of decoder.
        File.WriteAllBytes(Path.Combine(sounds, "LOUD.OGG"), File.ReadAllBytes(Path.Combine(sounds, "chime.ogg")));
        File.WriteAllBytes(Path.Combine(sounds, "broken.wav"), "RIFF....WAVEjunk"u8.ToArray());
        File.WriteAllText(Path.Combine(sounds, "notes.txt"), "not audio");
        // A real, playable file next to the folder: a request for it has to be refused because of
        // its path, not because the file is missing.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(folder) + ".wav"), TestWav.Tone(8000, 1, 10));
        rig.Runtime.App.StreamingAssetsPath = folder;
        streaming = new EngineRemoteStreaming(rig.Aggregator, rig.Dispatcher, rig.Runtime);
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        // This file lies beside the folder, so the recursive delete does not reach it.
        File.Delete(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(folder) + ".wav"));
    }

    private List<string> Lines => rig.Journal.Lines;

    /// <summary>
    /// The numbers are sample rate, channels, and the least and greatest frame count. WAV and Ogg
    /// lengths must match exactly: step.wav has 4000 frames at 16000 Hz, a quarter of a second.
    /// </summary>
    [Theory]
    [InlineData("Sounds/chime.ogg", 22050, 1, 11025, 11025)]
    [InlineData("Sounds/LOUD.OGG", 22050, 1, 11025, 11025)]
    [InlineData("Sounds/step.wav", 16000, 2, 4000, 4000)]
    // The encoder pads an MPEG stream by up to two frames of 1152 samples at either end.
    [InlineData("Sounds/chime.mp3", 44100, 2, 11025, 11025 + 3 * 1152)]
    public void Clips_decode_with_their_length_sample_rate_and_channels(string path, int rate, int channels, int minFrames, int maxFrames)
    {
        Resolve(path);
        rig.Settle(() => clips.Count == 1);

        var clip = clips[0];
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.InRange(clip.FrameCount, minFrames, maxFrames);
        // The peak has to lie in a middle band, so a decoder that gives silence or samples at the
        // wrong scale fails even when the length is right. The width of the band leaves room for
        // lossy formats.
        Assert.InRange(MaxAbs(clip.Samples), 0.3f, 0.6f);
        Assert.Equal(new[] { "EngineRemoteStreaming Message: Loading AudioClip " + path + ".", "EngineRemoteStreaming Message: AudioClip " + path + " loaded successfully." }, Lines);
        Assert.Equal(0, errors);
    }

    [Fact]
    public void A_loaded_clip_comes_from_the_buffer_and_a_loading_one_is_reported_in_progress()
    {
        Resolve("Sounds/chime.ogg");
        int secondAnswers = 0;
        // The path is still loading, so this request is answered by a log line alone and neither
        // callback runs.
        streaming.ResolveStreamingAudioClip("Sounds/chime.ogg", _ => secondAnswers++, () => secondAnswers++);
        rig.Settle(() => clips.Count == 1);
        Resolve("Sounds/chime.ogg");

        Assert.Equal("EngineRemoteStreaming Error: AudioClip Sounds/chime.ogg is in progress of loading.", Lines[1]);
        Assert.Equal("EngineRemoteStreaming Message: Return existing AudioClip Sounds/chime.ogg from buffer.", Lines[^1]);
        Assert.Same(clips[0], clips[1]);
        Assert.Equal(0, secondAnswers);
    }

    /// <summary>
    /// A missing file counts as a connection error, while a file that is there but cannot be
    /// decoded counts as a data processing error.
    /// </summary>
    [Theory]
    [InlineData("Sounds/none.wav", "ConnectionError")]
    [InlineData("Sounds/broken.wav", "DataProcessingError")]
    [InlineData("Sounds/notes.txt", "DataProcessingError")]
    public void A_failed_load_names_its_result_and_the_path_can_be_asked_for_again(string path, string result)
    {
        Resolve(path);
        rig.Settle(() => errors == 1);

        Assert.Equal("EngineRemoteStreaming Error: AudioClip " + path + " returned " + result + ".", Lines[^1]);
        Resolve(path);
        // A second loading line, rather than the in-progress error, shows that the failure cleared
        // the path's loading state.
        Assert.Equal("EngineRemoteStreaming Message: Loading AudioClip " + path + ".", Lines[^1]);
        // Waiting for the second failure also lets that load end before Dispose deletes the
        // folder.
        rig.Settle(() => errors == 2);
        Assert.Empty(clips);
    }

    [Theory]
    [InlineData("../outside.wav")]
    [InlineData("Sounds/../../outside.wav")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(null)]
    public void A_path_that_leaves_the_streaming_folder_is_refused(string? path)
    {
        // Attribute arguments must be constants, so the first row is a placeholder that is swapped
        // here for the real file beside the folder, whose name holds the GUID. The other rows,
        // null included, go through unchanged.
        string relative = path == "../outside.wav" ? "../outside-" + Path.GetFileName(folder) + ".wav" : path!;
        Resolve(relative);

        Assert.Equal(new[] { "EngineRemoteStreaming Error: AudioClip " + LogText.Escape(relative) + " is refused: the path must stay inside the streaming assets folder." }, Lines);
        // The refusal is answered during the call, before any frame is stepped, and no loading
        // line is written.
        Assert.Equal(1, errors);
        rig.Host.StepFrames(2);
        Assert.Empty(clips);
    }

    /// <summary>
    /// The extension is taken from the last path segment, so dir.ogg/file has none and is Unknown,
    /// as are null and extensions outside the three known formats.
    /// </summary>
    [Theory]
    [InlineData("X.OGG", AudioType.OggVorbis)]
    [InlineData("Sounds/a.ogg", AudioType.OggVorbis)]
    [InlineData("b.wav", AudioType.Wav)]
    [InlineData("c.Mp3", AudioType.Mpeg)]
    [InlineData("noext", AudioType.Unknown)]
    [InlineData("dir.ogg/file", AudioType.Unknown)]
    [InlineData("d.flac", AudioType.Unknown)]
    [InlineData(null, AudioType.Unknown)]
    public void The_audio_type_follows_the_extension_in_any_case(string? path, AudioType expected) =>
        Assert.Equal(expected, StreamingExtensions.DetermineAudioType(path));

    /// <summary>
    /// These four requests run neither callback and write no log line, even after five frames, so a
    /// caller must not wait for an answer from them.
    /// </summary>
    [Fact]
    public void Text_textures_sprites_and_json_answer_nothing()
    {
        int calls = 0;
        streaming.ResolveStreamingText("Sounds/notes.txt", _ => calls++, () => calls++);
        streaming.ResolveStreamingTexture2D("a.png", _ => calls++, () => calls++);
        streaming.ResolveStreamingSprite("a.png", _ => calls++, () => calls++);
        streaming.ResolveStreamingJSON<int>("a.json", _ => calls++, () => calls++);
        rig.Host.StepFrames(5);

        Assert.Equal(0, calls);
        Assert.Empty(Lines);
    }

    [Fact]
    public void The_facade_passes_each_request_to_its_module_and_the_catalogue_refuses_everything()
    {
        var facade = new RemoteFacade(new EngineRemoteBundles(rig.Aggregator, rig.Dispatcher, rig.Runtime), streaming, new DecoyRemoteAddressables(rig.Aggregator));
        // The catalogue refuses through the error callback, which accounts for the single error
        // counted at the end. The release that follows has no callback and is refused by a log
        // line alone.
        facade.ResolveAddressable<AudioClip>("Audio/Theme", _ => clips.Add(null!), () => errors++);
        facade.ReleaseAddressable("Audio/Theme");
        facade.ReleaseBundle("none", false);
        facade.ResolveStreamingAudioClip("Sounds/step.wav", clips.Add, () => errors++);
        rig.Settle(() => clips.Count == 1);

        Assert.Equal(
            new[]
            {
                "DecoyRemoteAddressables Error: Addressables are not available.",
                "DecoyRemoteAddressables Error: Addressables are not available.",
                "EngineRemoteBundles Message: Unload bundle none.",
                "EngineRemoteBundles Error: There is no bundle none in buffer.",
                "EngineRemoteStreaming Message: Loading AudioClip Sounds/step.wav.",
                "EngineRemoteStreaming Message: AudioClip Sounds/step.wav loaded successfully.",
            },
            Lines);
        Assert.Equal(1, errors);
    }

    private void Resolve(string? path) => streaming.ResolveStreamingAudioClip(path, clips.Add, () => errors++);

    /// <summary>
    /// Gives the largest distance from zero, so -0.5 and 0.2 give 0.5. An empty array gives 0,
    /// which falls below the accepted band.
    /// </summary>
    private static float MaxAbs(float[] samples)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        return max;
    }
}
