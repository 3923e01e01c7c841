using MarketBrawl.Engine;
using Qorvi2Api;

namespace MarketBrawl.Quality;

/// <summary>Places the quality tuner in a scene: one tuner for the whole run, kept across scene loads.</summary>
public static class QorviSetup
{
    public const string ObjectName = "Qorvi";

    /// <summary>
    /// Returns the running tuner, or creates the object "Qorvi" with the tuner and its API component.
    /// Every scene builder may call it; a scene loaded later finds the kept tuner and adds no second one.
    /// </summary>
    public static Qorvi Place(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var existing = runtime.Objects.FindOfType<Qorvi>(includeInactive: true);
        if (existing is not null)
        {
            return existing;
        }

        var obj = runtime.CreateObject(ObjectName);
        var tuner = obj.AddComponent<Qorvi>();
        obj.AddComponent<QorviApi>();
        return tuner;
    }
}
