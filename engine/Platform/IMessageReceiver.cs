namespace MarketBrawl.Engine;

/// <summary>
/// A component that takes text messages addressed to its object by name. Only the entry points it
/// names in its own table are reachable; it answers false for any other.
/// </summary>
public interface IMessageReceiver
{
    bool ReceiveMessage(string entryPoint, string text);
}
