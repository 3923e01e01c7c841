using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>A scream on request, for design-time bindings; it plays whatever the sound setting says.</summary>
public sealed class RunningAwaySound : Component
{
    public bool male;
    public AudioSource? Screaming;
    public AudioClip[]? currentScreams;
    public AudioClip[]? maleScreams;
    public AudioClip[]? femaleScreams;

    protected override void OnStart()
    {
        currentScreams = male ? maleScreams : femaleScreams;
    }

    [Callable]
    public void playSound() => Enemy.Scream(Screaming, currentScreams, Runtime);
}
