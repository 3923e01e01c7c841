using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>
/// A routine body that is used again and again: the runner tells it when its routine has ended,
/// however that happened (finished, stopped, its object deactivated or destroyed, an exception), so
/// it can go back to its owner's spares. The runner is done with the body when this is called.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    void OnRoutineEnded();
}
