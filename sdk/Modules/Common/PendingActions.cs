using System.Runtime.ExceptionServices;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>Actions waiting for the next purchases answer; each runs once, in the order it was added.</summary>
internal sealed class PendingActions
{
    private List<Action> pendingActions = new();

    public int Count => pendingActions.Count;

    public void Subscribe(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pendingActions.Add(action);
    }

    /// <summary>
    /// Runs and forgets every held action. The list is taken out first, so an action that adds another
    /// (a fetch from inside a fetch callback) adds it for the next run instead of breaking this one;
    /// a failing action does not keep the others from running, and the first failure is passed on after.
    /// </summary>
    public void Invoke()
    {
        if (pendingActions.Count == 0)
        {
            return;
        }

        var actions = pendingActions;
        pendingActions = new List<Action>();
        ExceptionDispatchInfo? firstFailure = null;
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                firstFailure ??= ExceptionDispatchInfo.Capture(ex);
            }
        }

        firstFailure?.Throw();
    }
}
