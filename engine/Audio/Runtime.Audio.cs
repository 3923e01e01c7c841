/*
 * Creates the audio system on first use; before that, the audio stage does nothing.
 */
namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private AudioSystem? audio;

    public AudioSystem Audio => audio ??= new AudioSystem(this);

    partial void AudioStage() => audio?.Step();
}
