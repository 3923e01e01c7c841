using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>
/// A routine body that is used again and again: the runner tells it the moment its routine has
/// ended for good, however that happened (finished, stopped, its object deactivated or destroyed, an
/// exception), so it can go back to its owner's spares. The runner has let go of the body by then:
/// it may be started again at once.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    void OnRoutineEnded();
}
