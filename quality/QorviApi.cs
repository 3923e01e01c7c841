/*
 * Forwards calls and property access to the Qorvi component on the same object and keeps no
 * settings of its own, just a cached reference. Apart from getQorvi and resetConfig, the public
 * members go through Tuner, which finds the component on first use or adds it, so a caller need
 * not wait for OnStart. Custom entries are built here and put into the tuner's list, where they
 * wait to be matched against its level. QorviSetup.Place adds the tuner before this component, so
 * the lookup then finds that tuner and adds none.
 */
using MarketBrawl.Engine;
using MarketBrawl.Quality;

namespace Qorvi2Api;

/// <summary>
/// One place for other components and scene bindings to drive the quality tuner on the same object.
/// The properties pass values through unchecked; the tuner brings clamped fields back into range on
/// its next frame.
/// </summary>
public sealed class QorviApi : Component
{
    /// <summary>
    /// Null until the first lookup. Read it through Tuner, since direct use could meet that null.
    /// </summary>
    private Qorvi? qorvi;

    /// <summary>
    /// Even a plain read such as getFps can add a tuner to the object, because the first access
    /// runs FindTuner when nothing is cached.
    /// </summary>
    private Qorvi Tuner => qorvi ??= FindTuner();

    protected override void OnCreated() => qorvi = FindTuner();

    /// <summary>
    /// Looks up again and overwrites the cached reference. A tuner added in OnCreated is found
    /// here, so the repeat does not add another.
    /// </summary>
    protected override void OnStart() => qorvi = FindTuner();

    /// <summary>
    /// Returns this API component, not the tuner, despite the name; callers get the forwarding
    /// members below.
    /// </summary>
    public QorviApi getQorvi() => this;

    [Callable]
    public void LoadLevelFromConfig() => Tuner.LoadLevelFromConfig();

    /// <summary>Stores the level now, whatever the tuner's own save switch says.</summary>
    [Callable]
    public void saveLevelToConfig() => Tuner.SetLevelToConfig();

    /// <summary>
    /// Writes the same tuner field as the autoLevel property, as a method that carries the Callable
    /// mark.
    /// </summary>
    [Callable]
    public void setAutoLevel(bool b) => Tuner.autoLevel = b;

    public bool getAutoLevel() => Tuner.autoLevel;

    [Callable]
    public void autoReloadCamsTerrains() => Tuner.reloadTerrainsCams();

    /// <summary>Forgets the stored level; the tuner keeps its current one.</summary>
    [Callable]
    public void resetConfig()
    {
        // Works on the stored preferences directly, so it neither looks up nor adds a tuner. The
        // key comes from Qorvi, which keeps both classes on the same entry.
        Runtime.Preferences.DeleteKey(Qorvi.LevelKey);
        Log.Info("Qorvi: Config reset");
    }

    /// <summary>
    /// The threshold is on the 0..1 level scale. The direction is fixed to CallAbove; an entry for
    /// the low side has to be added to the tuner's list directly.
    /// </summary>
    public void addCustom_enableDisable(SceneObject go, float threshold)
    {
        // Appended without a search for an equal entry, so calling twice with the same object
        // leaves two entries. The function name stays null because this type switches the object
        // instead of calling it.
        Tuner.custom.Add(new QorviCustom
        {
            type = QorviCustom.TileType.EnableDisableGO,
            go = go,
            threshold = threshold,
            threshDirection = QorviCustom.thresholdDirection.CallAbove,
        });
    }

    /// <summary>
    /// The function is given by name, so renaming the target operation does not break the build,
    /// and callers must be updated by hand. With callOnce set, the entry may call again after its
    /// condition has stopped holding, as that clears its called flag.
    /// </summary>
    public void addCustom_callFunction(SceneObject go, float threshold, string function, QorviCustom.thresholdDirection direction, bool callOnce)
    {
        // The called flag is left at false, so a new call-once entry starts out as not yet called.
        Tuner.custom.Add(new QorviCustom
        {
            type = QorviCustom.TileType.CallFunctionWithinRange,
            go = go,
            functionToCall = function,
            threshold = threshold,
            threshDirection = direction,
            callOnce = callOnce,
        });
    }

    [Callable]
    public void removeCustom(SceneObject go)
    {
        // Backwards, so removing never disturbs the entries still to be looked at.
        var entries = Tuner.custom;
        // Removes each entry for the object, whichever of the two add methods made it. With
        // entries A, B, A and go = A, index 2 goes, index 1 stays, index 0 goes, and B is left.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            // Compares identity, not equality. A null entry counts as having a null object, so
            // passing null removes both null entries and entries without an object.
            if (ReferenceEquals(entries[i]?.go, go))
            {
                entries.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The parameter type allows a null array as well as null elements, so code reading the tuner's
    /// list has to cope with both.
    /// </summary>
    public void setTerrains(Terrain?[]? terrains) => Tuner.Terrains = terrains;

    public void setCameras(Camera?[]? cameras) => Tuner.Cameras = cameras;

    /// <summary>The raw frame rate, whichever rate drives the level.</summary>
    public float getFps() => Tuner.rawFps;

    public int MinPixelLightCount { get => Tuner.minPixelLightCount; set => Tuner.minPixelLightCount = value; }

    public int MaxPixelLightCount { get => Tuner.maxPixelLightCount; set => Tuner.maxPixelLightCount = value; }

    /// <summary>
    /// The tuner's help text gives the range as 0 to 100, higher meaning faster and harder changes.
    /// </summary>
    public int aggressiveness { get => Tuner.aggressiveness; set => Tuner.aggressiveness = value; }

    public int deadZone { get => Tuner.deadZone; set => Tuner.deadZone = value; }

    public int DesiredFps { get => Tuner.DesiredFps; set => Tuner.DesiredFps = value; }

    public int fpsListLength { get => Tuner.fpsListLength; set => Tuner.fpsListLength = value; }

    /// <summary>
    /// Added to deadZone while the tuner is settled: with deadZone 3 and this at 2, the band is 5
    /// frames per second.
    /// </summary>
    public float settleDeadZone { get => Tuner.settleDeadZone; set => Tuner.settleDeadZone = value; }

    /// <summary>
    /// Runs from 0 to 1. Auto level moves it too, so switch autoLevel off first when a level set
    /// here has to stay.
    /// </summary>
    public float currentLevel { get => Tuner.currentLevel; set => Tuner.currentLevel = value; }

    public float MinCameraRenderDistance { get => Tuner.minCameraRenderDistance; set => Tuner.minCameraRenderDistance = value; }

    public float MaxCameraRenderDistance { get => Tuner.maxCameraRenderDistance; set => Tuner.maxCameraRenderDistance = value; }

    public float MinShadowDistance { get => Tuner.minShadowDistance; set => Tuner.minShadowDistance = value; }

    public float MaxShadowDistance { get => Tuner.maxShadowDistance; set => Tuner.maxShadowDistance = value; }

    public float MinLodBias { get => Tuner.minLodBias; set => Tuner.minLodBias = value; }

    public float MaxLodBias { get => Tuner.maxLodBias; set => Tuner.maxLodBias = value; }

    public float MinDetailDistance { get => Tuner.minDetailDistance; set => Tuner.minDetailDistance = value; }

    public float MaxDetailDistance { get => Tuner.maxDetailDistance; set => Tuner.maxDetailDistance = value; }

    /// <summary>
    /// Has no setter because the tuner decides this state itself.
    /// </summary>
    public bool isSettled => Tuner.isSettled;

    public bool doDebug { get => Tuner.doDebug; set => Tuner.doDebug = value; }

    public bool autoLevel { get => Tuner.autoLevel; set => Tuner.autoLevel = value; }

    /// <summary>Read at the tuner's creation only; writing it later does not change the object.</summary>
    public bool dontDestroyOnLoad { get => Tuner.dontDestroyOnLoad; set => Tuner.dontDestroyOnLoad = value; }

    /// <summary>
    /// From here on the bool properties are switches, separate from the Min and Max values with
    /// similar names; writing one leaves the others as they were.
    /// </summary>
    public bool CameraRenderDistance { get => Tuner.CameraRenderDistance; set => Tuner.CameraRenderDistance = value; }

    public bool ShadowDistance { get => Tuner.ShadowDistance; set => Tuner.ShadowDistance = value; }

    public bool PixelLightCount { get => Tuner.PixelLightCount; set => Tuner.PixelLightCount = value; }

    public bool ShadowResolution { get => Tuner.ShadowResolution; set => Tuner.ShadowResolution = value; }

    public bool ShadowType { get => Tuner.ShadowType; set => Tuner.ShadowType = value; }

    public bool LodBias { get => Tuner.LodBias; set => Tuner.LodBias = value; }

    public bool GlobalTextureLimit { get => Tuner.GlobalTextureLimit; set => Tuner.GlobalTextureLimit = value; }

    public bool AntiAliasing { get => Tuner.AntiAliasing; set => Tuner.AntiAliasing = value; }

    public bool RealtimeReflectionProbes { get => Tuner.RealtimeReflectionProbes; set => Tuner.RealtimeReflectionProbes = value; }

    public bool SoftParticles { get => Tuner.SoftParticles; set => Tuner.SoftParticles = value; }

    /// <summary>
    /// A switch, unlike the float of the same name on Terrain, which holds the distance itself.
    /// </summary>
    public bool DetailDistance { get => Tuner.DetailDistance; set => Tuner.DetailDistance = value; }

    public bool SoftVegitation { get => Tuner.SoftVegitation; set => Tuner.SoftVegitation = value; }

    public Qorvi.ShadowResolutions minShadowResolution { get => Tuner.minShadowResolution; set => Tuner.minShadowResolution = value; }

    public Qorvi.ShadowResolutions maxShadowResolution { get => Tuner.maxShadowResolution; set => Tuner.maxShadowResolution = value; }

    public Qorvi.ShadowTypes minShadowType { get => Tuner.minShadowType; set => Tuner.minShadowType = value; }

    public Qorvi.ShadowTypes maxShadowType { get => Tuner.maxShadowType; set => Tuner.maxShadowType = value; }

    public Qorvi.AntiAliasingLevels minAntiAliasing { get => Tuner.minAntiAliasing; set => Tuner.minAntiAliasing = value; }

    public Qorvi.AntiAliasingLevels maxAntiAliasing { get => Tuner.maxAntiAliasing; set => Tuner.maxAntiAliasing = value; }

    public Qorvi.GlobalTextureLimits minGlobalTexureLimit { get => Tuner.minGlobalTexureLimit; set => Tuner.minGlobalTexureLimit = value; }

    public Qorvi.GlobalTextureLimits maxGlobalTexureLimit { get => Tuner.maxGlobalTexureLimit; set => Tuner.maxGlobalTexureLimit = value; }

    // The tuner is required on this object: one is added when the object lacks it.
    private Qorvi FindTuner() => Object.GetComponent<Qorvi>() ?? Object.AddComponent<Qorvi>();
}
