/*
 * Keeps the registered PlayerInput components and steps them in the input stage, after the UI has
 * routed its pointers.
 */
namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private readonly List<PlayerInput> playerInputs = new();
    private InputAxes? axes;

    /// <summary>The smoothed "Horizontal" and "Vertical" movement axes.</summary>
    public InputAxes Axes => axes ??= new InputAxes(this);

    internal void RegisterPlayerInput(PlayerInput input)
    {
        if (!playerInputs.Contains(input))
        {
            playerInputs.Add(input);
        }
    }

    internal void UnregisterPlayerInput(PlayerInput input) => playerInputs.Remove(input);

    partial void InputStage()
    {
        ui?.RoutePointers();
        // The count is taken first, so components added during a step wait for the next stage; the
        // second test covers a list that shrinks.
        int count = playerInputs.Count;
        for (int i = 0; i < count && i < playerInputs.Count; i++)
        {
            var player = playerInputs[i];
            try
            {
                player.Step();
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                // One component's exception is logged and the loop goes on.
                Log.Error($"{player} failed: {ex}");
            }
        }
    }
}
