/*
 * Lets classes without engine callbacks of their own run coroutines and hook engine events. Each
 * Add method has a Remove taking the same delegate type, and StopRoutine takes the handle that
 * either start method returned. BootstrapFactory registers the implementation for modules to
 * resolve.
 */
using System.Collections;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>Engine callbacks and routines for the SDK's plain-object modules.</summary>
internal interface IEventDispatcher
{
    Routine StartRoutine(IEnumerator routine);

    Routine StartWithDelay(Action action, float delaySeconds);

    void StopRoutine(Routine routine);

    void AddStarted(Action handler);

    void RemoveStarted(Action handler);

    void AddGuiPass(Action handler);

    void RemoveGuiPass(Action handler);

    void AddLateTick(Action handler);

    void RemoveLateTick(Action handler);

    void AddFocusChanged(Action<bool> handler);

    void RemoveFocusChanged(Action<bool> handler);

    void AddPauseChanged(Action<bool> handler);

    void RemovePauseChanged(Action<bool> handler);
}
