/*
 * Holds time scale, listener volume and listener pause in plain fields, and logs each assignment
 * to them, even one that repeats the current value. Input routers are handled apart: tests fill
 * Routers, and switching one changes its Enabled flag without a journal line.
 */
using System.Globalization;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests.Support;

/// <summary>Engine state a pause template writes, with a journal of every write.</summary>
internal sealed class FakePauseTargets : IPauseTargets
{
    private float timeScale = 1f;
    private float listenerVolume = 1f;
    private bool listenerPaused;

    public List<string> Journal { get; } = new();

    public List<Router> Routers { get; } = new();

    public float TimeScale
    {
        get => timeScale;
        set
        {
            timeScale = value;
            // Invariant formatting keeps 0.5 as "time 0.5" under a culture with a decimal comma.
            Journal.Add("time " + value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            listenerVolume = value;
            Journal.Add("volume " + value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public bool ListenerPaused
    {
        get => listenerPaused;
        set
        {
            listenerPaused = value;
            Journal.Add("paused " + value);
        }
    }

    /// <summary>
    /// Appends to the caller's list without clearing it first.
    /// </summary>
    public void CollectInputRouters(List<object> routers)
    {
        foreach (var router in Routers)
        {
            routers.Add(router);
        }
    }

    /// <summary>
    /// Accepts only this class's Router; another type fails the cast.
    /// </summary>
    public bool IsInputRouterEnabled(object router) => ((Router)router).Enabled;

    public void SetInputRouterEnabled(object router, bool enabled) => ((Router)router).Enabled = enabled;

    public sealed class Router
    {
        public bool Enabled { get; set; } = true;
    }
}
