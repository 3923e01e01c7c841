namespace MarketBrawl.Engine;

/// <summary>Writes the devices' current state into the runtime's input state once per frame.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
