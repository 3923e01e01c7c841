
namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The time scale the time module wants applied.</summary>
internal readonly struct TimeMasterEvent
{
    public readonly float scale;

    public TimeMasterEvent(float scale)
    {
        this.scale = scale;
    }
}
