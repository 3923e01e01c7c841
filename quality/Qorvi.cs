/*
 * Trades graphics quality against frame rate through one number, currentLevel. Each OnFrame
 * smooths the frame time, refreshes the three rate readings, lets AutoLevel nudge or settle the
 * level, has ValidateVars bring level and ranges back into bounds, and then lets doUpdates apply a
 * single setting. That order matters, because the setting methods rely on a level within 0 to 1.
 * Cameras and terrains are cached arrays, collected at creation and after scene loads, so entries
 * may be gone by the time they are used. The level can be read from preferences at creation and is
 * written back once settled.
 */
using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Quality;

/// <summary>
/// Frame-rate driven quality tuner. Keeps one quality level in 0..1, moves it every frame towards the
/// level at which the measured frame rate meets <see cref="DesiredFps"/>, and makes every managed
/// graphics setting follow it between its minimum and maximum, one setting per frame over a cycle of
/// 15 frames. A settled level is stored under <see cref="LevelKey"/>.
/// </summary>
public sealed class Qorvi : Component
{
    public const string LevelKey = "qorvi_level";

    /// <summary>
    /// The numbers are used in arithmetic: AdjShadowStuff interpolates between them and subtracts 1
    /// for the engine's enum, so Low lands on 0. Reordering the members would shift the resolution
    /// that is set.
    /// </summary>
    public enum ShadowResolutions
    {
        Off = 0,
        Low = 1,
        Medium = 2,
        High = 3,
        VeryHigh = 4,
    }

    public enum ShadowTypes
    {
        Hard = 0,
        HardAndSoft = 1,
    }

    /// <summary>
    /// Higher means sharper, the reverse of the engine's mip limit; AdjGlobalTextureLimit converts
    /// with 3 minus the value.
    /// </summary>
    public enum GlobalTextureLimits
    {
        Eighth = 0,
        Quarter = 1,
        Half = 2,
        Full = 3,
    }

    public enum AntiAliasingLevels
    {
        Off = 0,
        Two = 1,
        Four = 2,
        Eight = 3,
    }

    public enum FPSTypes
    {
        Raw = 0,
        Avg = 1,
        Adj = 2,
    }

    /// <summary>
    /// Filled by CollectCameras. Entries assigned by hand last only while setCamerasOnStart and
    /// resetCamsTerrainsOnLoad are both off and reloadTerrainsCams is not called.
    /// </summary>
    public Camera?[]? Cameras;
    public Terrain?[]? Terrains;
    public bool setCamerasOnStart = true;
    public bool setTerrainsOnStart = true;

    public bool CameraRenderDistance = true;
    public float minCameraRenderDistance = 80f;
    public float maxCameraRenderDistance = 500f;

    public bool ShadowDistance = true;
    public float minShadowDistance = 25f;
    public float maxShadowDistance = 200f;

    public bool PixelLightCount = true;
    public int minPixelLightCount = 1;
    public int maxPixelLightCount = 15;

    public bool ShadowResolution = true;
    public ShadowResolutions minShadowResolution = ShadowResolutions.Off;
    public ShadowResolutions maxShadowResolution = ShadowResolutions.VeryHigh;

    public bool ShadowType;
    public ShadowTypes minShadowType = ShadowTypes.Hard;
    public ShadowTypes maxShadowType = ShadowTypes.HardAndSoft;

    public bool LodBias = true;
    public float minLodBias = 0.3f;
    public float maxLodBias = 1.2f;

    public bool GlobalTextureLimit = true;
    public GlobalTextureLimits minGlobalTexureLimit = GlobalTextureLimits.Quarter;
    public GlobalTextureLimits maxGlobalTexureLimit = GlobalTextureLimits.Full;

    public bool AntiAliasing = true;
    public AntiAliasingLevels minAntiAliasing = AntiAliasingLevels.Off;
    public AntiAliasingLevels maxAntiAliasing = AntiAliasingLevels.Eight;

    public bool RealtimeReflectionProbes = true;
    public float RealtimeReflectionProbesThreshold = 0.7f;

    public bool SoftParticles = true;
    public float SoftParticleThreshold = 0.25f;

    public bool DetailDistance = true;
    public float minDetailDistance;
    public float maxDetailDistance = 200f;

    public bool SoftVegitation = true;
    public float SoftVegitationThreshold = 0.6f;

    /// <summary>Custom entries, evaluated in list order.</summary>
    public List<QorviCustom> custom = new();

    public FPSTypes fpsType = FPSTypes.Adj;
    public bool dontDestroyOnLoad = true;
    /// <summary>
    /// Scales the level's step: each frame per second of difference from the target moves it by
    /// this value times 0.00001, every frame.
    /// </summary>
    public int aggressiveness = 15;
    public int deadZone = 5;
    public bool disableVsync = true;
    public bool autoLevel = true;
    public int DesiredFps = 60;
    public float currentLevel = 0.5f;
    /// <summary>
    /// Added to deadZone, not used alone: 5 + 10 gives a band of 15 frames a second on either side
    /// of DesiredFps.
    /// </summary>
    public float settleDeadZone = 10f;
    public bool isSettled;
    public bool saveLevelToConfig = true;
    public bool loadLevelFromConfig = true;
    public bool doDebug = true;
    public bool updateApiEvents = true;
    public bool resetCamsTerrainsOnLoad = true;

    private List<float> fpsList = new();

    public int fpsListLength = 30;
    public float rawFps;
    public float adjFps;
    public float avgFps;

    private float deltaTime;
    private int currentUpdate;

    // The last level known to be a number, restored when an outside write leaves not-a-number behind.
    private float lastFiniteLevel = 0.5f;

    protected override void OnCreated()
    {
        if (disableVsync)
        {
            // With vertical sync on, the display's refresh rate caps the measured rate; on a 60 Hz
            // screen it would hardly rise above a target of 60, and AutoLevel would see no room to
            // raise the level.
            Runtime.Quality.VSyncCount = 0;
        }

        if (setCamerasOnStart)
        {
            Cameras = CollectCameras();
        }

        if (setTerrainsOnStart)
        {
            Terrains = CollectTerrains();
        }

        if (loadLevelFromConfig)
        {
            // Must come before lastFiniteLevel is taken below, so that a loaded level also becomes
            // the fallback.
            LoadLevelFromConfig();
        }

        if (float.IsFinite(currentLevel))
        {
            lastFiniteLevel = MathX.Clamp01(currentLevel);
        }

        if (dontDestroyOnLoad)
        {
            // From here on the component outlives the cameras and terrains it has cached, which is
            // why OnSceneLoaded collects them again.
            Object.KeepAcrossLoads();
        }
    }

    protected override void OnFrame()
    {
        // The frame rate is a property of real frames: game time stands still in every pause and revive
        // offer, and a frame that took no time says nothing about the rate at all.
        float frameDelta = Time.UnscaledDelta;
        if (frameDelta > 0f)
        {
            // Averages the new frame time with the running one, so an old frame's weight halves
            // each time: from 0.016, a frame of 0.032 gives 0.024, or about 42 frames a second.
            deltaTime = (deltaTime + frameDelta) * 0.5f;
            rawFps = 1f / deltaTime;
            UpdateFpsList(rawFps);
            if (autoLevel)
            {
                AutoLevel();
            }
        }

        // Runs even on frames that measured nothing, so outside writes are still repaired and the
        // settings keep cycling. It has to precede doUpdates, as AutoLevel may have stepped the
        // level past 0 or 1.
        ValidateVars();
        doUpdates();
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        if (resetCamsTerrainsOnLoad)
        {
            reloadTerrainsCams();
        }
    }

    public void reloadTerrainsCams()
    {
        Cameras = CollectCameras();
        Terrains = CollectTerrains();
        if (doDebug)
        {
            Log.Info("Qorvi: Reloaded terrains and cameras");
        }
    }

    public void LoadLevelFromConfig()
    {
        // With nothing stored, the current level is the default and comes back unchanged. A finite
        // value outside 0 to 1 passes here and is clamped by ValidateVars before a setting uses
        // it.
        float stored = Runtime.Preferences.GetFloat(LevelKey, currentLevel);
        if (!float.IsFinite(stored))
        {
            // A damaged store must not hand the tuner a level it cannot lerp with.
            Log.Error("Qorvi: Stored level is not a number; keeping the current level");
            return;
        }

        currentLevel = stored;
        if (doDebug)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Qorvi: Loaded level {currentLevel} from preferences"));
        }
    }

    public void SetLevelToConfig()
    {
        // AutoLevel runs before ValidateVars, so a bad outside write can still be in place here;
        // refusing it keeps the last good value in the store.
        if (!float.IsFinite(currentLevel))
        {
            Log.Error("Qorvi: Current level is not a number; not saved");
            return;
        }

        Runtime.Preferences.SetFloat(LevelKey, currentLevel);
        Runtime.Preferences.Save();
        if (doDebug)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Qorvi: Saved current level {currentLevel} to preferences"));
        }
    }

    public void ValidateVars()
    {
        // The lower bound of 1 keeps the level's step from becoming 0 or changing sign.
        aggressiveness = MathX.Clamp(aggressiveness, 1, 100);
        deadZone = MathX.Clamp(deadZone, 1, 99);
        // Not-a-number fails every ordering comparison, so it is replaced before the clamp.
        // Infinities are left to the clamp, which lands them on 0 or 1.
        if (float.IsNaN(currentLevel))
        {
            currentLevel = lastFiniteLevel;
        }

        currentLevel = MathX.Clamp01(currentLevel);
        lastFiniteLevel = currentLevel;

        // Each minimum is settled before its maximum, which is then raised to at least that
        // minimum, so no range runs backwards. A minimum of 600 over a maximum of 500 gives 600
        // for both.
        minCameraRenderDistance = Max(minCameraRenderDistance, 1f);
        maxCameraRenderDistance = Max(maxCameraRenderDistance, minCameraRenderDistance);
        minShadowDistance = Max(minShadowDistance, 1f);
        maxShadowDistance = Max(maxShadowDistance, minShadowDistance);
        minPixelLightCount = Math.Max(minPixelLightCount, 1);
        maxPixelLightCount = Math.Max(maxPixelLightCount, minPixelLightCount);
        minLodBias = Max(minLodBias, 0.01f);
        maxLodBias = Max(maxLodBias, minLodBias);
        minDetailDistance = Max(minDetailDistance, 0f);
        maxDetailDistance = Max(maxDetailDistance, minDetailDistance);

        maxShadowResolution = (ShadowResolutions)RaiseMax((int)minShadowResolution, (int)maxShadowResolution, 4);
        maxShadowType = (ShadowTypes)RaiseMax((int)minShadowType, (int)maxShadowType, 1);
        maxGlobalTexureLimit = (GlobalTextureLimits)RaiseMax((int)minGlobalTexureLimit, (int)maxGlobalTexureLimit, 3);
        maxAntiAliasing = (AntiAliasingLevels)RaiseMax((int)minAntiAliasing, (int)maxAntiAliasing, 3);
    }

    private void UpdateFpsList(float newFps)
    {
        fpsList.Add(newFps);

        // One value always stays, so the mean is defined even when the length is set to 0.
        if (fpsList.Count > fpsListLength && fpsList.Count > 1)
        {
            fpsList.RemoveAt(0);
        }

        float sum = 0f;
        float largest = 0f;
        for (int i = 0; i < fpsList.Count; i++)
        {
            float value = fpsList[i];
            sum += value;
            if (value > largest)
            {
                largest = value;
            }
        }

        avgFps = sum / fpsList.Count;
        // The best of the recent rates, so one slow frame does not pull it down while a faster one
        // is still in the list.
        adjFps = largest;
    }

    private void AutoLevel()
    {
        float fps = fpsType switch
        {
            FPSTypes.Raw => rawFps,
            FPSTypes.Avg => avgFps,
            FPSTypes.Adj => adjFps,
            _ => 0f,
        };

        float desired = DesiredFps;
        float zone = deadZone;
        float deviation = MathF.Abs(desired - fps);
        // With a target of 60, a zone of 5 and a band of 15: a rate within 5 leaves isSettled as
        // it was, one between 5 and 15 off settles, and a larger gap unsettles only if avgFps is
        // more than 15 off too. So 50 holds the level, while a lasting 40 lowers it.
        if (deviation > zone)
        {
            float band = zone + settleDeadZone;
            isSettled = !(deviation > band && MathF.Abs(desired - avgFps) > band);
        }

        // Room to spare overrides settling: above 61 with the defaults, and with the level still
        // below 1, the climb goes on. The margin is a fifth of the dead zone, so the level starts
        // rising much sooner than it starts falling.
        if (fps > desired + 0.2f * zone && currentLevel < 1f)
        {
            isSettled = false;
        }

        if (!isSettled)
        {
            // At 40 frames a second against 60 the step is -20 × 15 × 0.00001 = -0.003 a frame,
            // about 0.12 of the range each second. A result that is not finite is dropped and the
            // old level stays.
            float next = currentLevel + (fps - desired) * aggressiveness * 0.00001f;
            if (float.IsFinite(next))
            {
                currentLevel = next;
            }
        }

        // Comparing with the stored value first limits saving to once per newly settled level
        // instead of once a frame. With nothing stored the read gives 0, so a level of exactly 0
        // is not written.
        if (isSettled && saveLevelToConfig && Runtime.Preferences.GetFloat(LevelKey, 0f) != currentLevel)
        {
            SetLevelToConfig();
        }
    }

    private void doUpdates()
    {
        int step = currentUpdate;
        // Advanced before the work, so a step that throws is not repeated on the next frame. Case
        // 14 then overwrites it with 0 to close the cycle. Steps 2 and 4 have no case and let
        // their frame pass.
        currentUpdate = step + 1;
        float level = currentLevel;
        var quality = Runtime.Quality;
        switch (step)
        {
            case 0:
                if (CameraRenderDistance)
                {
                    AdjCameraRenderDistance(Lerp(minCameraRenderDistance, maxCameraRenderDistance, level));
                }

                break;
            case 1:
                if (ShadowDistance)
                {
                    AdjShadowDistance(quality, Lerp(minShadowDistance, maxShadowDistance, level));
                }

                break;
            case 3:
                if (DetailDistance)
                {
                    // The spread is rounded to whole units: with the defaults, level 0.333 gives
                    // 67 rather than 66.6.
                    AdjDetailDistance(minDetailDistance + R((maxDetailDistance - minDetailDistance) * level));
                }

                break;
            case 5:
                if (ShadowType || ShadowResolution)
                {
                    AdjShadowStuff(quality, level);
                }

                break;
            case 6:
                if (LodBias)
                {
                    AdjLodBias(quality, Lerp(minLodBias, maxLodBias, level));
                }

                break;
            case 7:
                if (GlobalTextureLimit)
                {
                    AdjGlobalTextureLimit(quality, level);
                }

                break;
            case 8:
                if (AntiAliasing)
                {
                    AdjAntiAliasing(quality, level);
                }

                break;
            case 9:
                if (SoftParticles)
                {
                    AdjSoftParticles(quality, level);
                }

                break;
            case 10:
                if (RealtimeReflectionProbes)
                {
                    AdjRealtimeReflectionProbes(quality, level);
                }

                break;
            case 11:
                if (SoftVegitation)
                {
                    AdjSoftVegitation(quality, level);
                }

                break;
            case 12:
                if (custom is { Count: > 0 } && updateApiEvents)
                {
                    AdjUserSettings(level);
                }

                break;
            case 13:
                // Unlike the other steps this one waits for an unsettled level, so the count last
                // written stays while the level is settled.
                if (PixelLightCount && !isSettled)
                {
                    AdjPixelLightCount(quality, level);
                }

                break;
            case 14:
                currentUpdate = 0;
                break;
        }
    }

    private void AdjCameraRenderDistance(float distance)
    {
        // An infinite maximum passes ValidateVars and can make the interpolated distance infinite
        // or not a number; the cameras then keep the clip distance they had.
        if (Cameras is null || !float.IsFinite(distance))
        {
            return;
        }

        foreach (var camera in Cameras)
        {
            if (camera is not null && !camera.IsGone)
            {
                camera.FarClip = distance;
            }
        }
    }

    private static void AdjShadowDistance(QualitySettings quality, float distance) => quality.ShadowDistance = distance;

    private void AdjDetailDistance(float distance)
    {
        if (Terrains is null || !float.IsFinite(distance))
        {
            return;
        }

        foreach (var terrain in Terrains)
        {
            if (terrain is not null && !terrain.IsGone)
            {
                terrain.DetailObjectDistance = distance;
            }
        }
    }

    private void AdjShadowStuff(QualitySettings quality, float level)
    {
        var typeMode = ShadowType ? AdjShadowType(level) : ShadowMode.HardAndSoft;
        // Computed even when only ShadowType is managed, so the resolution range still decides
        // whether shadows are on. With the defaults, level 0.5 gives 2, while level 0.1 rounds 0.4
        // down to 0 and turns shadows off.
        int r = (int)minShadowResolution + R(level * ((int)maxShadowResolution - (int)minShadowResolution));
        if (r == 0)
        {
            quality.Shadows = ShadowMode.Off;
        }
        else if (r >= 1 && r <= 4)
        {
            // Shadows go on with both kinds, narrowed by the type range when it is managed; written once
            // so the renderer never sees the intermediate mode.
            quality.Shadows = ShadowType ? typeMode : ShadowMode.HardAndSoft;
            if (ShadowResolution)
            {
                // Off takes the 0 in this class's enum, so Medium, 2, is passed on as 1.
                quality.ShadowResolution = (ShadowMapResolution)(r - 1);
            }
        }
        else
        {
            Log.Error("Qorvi: Ummm shadow quality error. This message should never appear so please contact me about it.");
        }
    }

    private ShadowMode AdjShadowType(float level)
    {
        // With only two kinds the range switches rather than blends: by default level 0.5 rounds
        // to 0, hard only, and level 0.6 to 1, both kinds.
        int t = (int)minShadowType + R(level * ((int)maxShadowType - (int)minShadowType));
        switch (t)
        {
            case 0:
                return ShadowMode.HardOnly;
            case 1:
                return ShadowMode.HardAndSoft;
            default:
                Log.Error("Qorvi: Ummm shadow type error. This message should never appear so please contact me about it.");
                return ShadowMode.HardAndSoft;
        }
    }

    private static void AdjLodBias(QualitySettings quality, float bias) => quality.LodBias = bias;

    private void AdjGlobalTextureLimit(QualitySettings quality, float level)
    {
        // With the defaults at level 0.5 this is 1 + R(0.5 × 2) = 2, half size, so the mip limit
        // becomes 1. Full, 3, gives a limit of 0.
        int resolution = (int)minGlobalTexureLimit + R(level * ((int)maxGlobalTexureLimit - (int)minGlobalTexureLimit));
        quality.TextureMipLimit = 3 - resolution;
    }

    private void AdjAntiAliasing(QualitySettings quality, float level)
    {
        // The enum counts steps, not samples, hence the table below. With the defaults, level 0.5
        // gives 1.5, which R rounds to the even 2, so 4 samples.
        int a = (int)minAntiAliasing + R(level * ((int)maxAntiAliasing - (int)minAntiAliasing));
        quality.AntiAliasingSamples = a switch
        {
            1 => 2,
            2 => 4,
            3 => 8,
            _ => 0,
        };
    }

    /// <summary>
    /// Strictly above: at exactly the threshold soft particles are off.
    /// </summary>
    private void AdjSoftParticles(QualitySettings quality, float level) => quality.SoftParticles = level > SoftParticleThreshold;

    // The probes run the other way from the soft switches on purpose: on at and below their threshold.
    private void AdjRealtimeReflectionProbes(QualitySettings quality, float level) =>
        quality.RealtimeReflectionProbes = level <= RealtimeReflectionProbesThreshold;

    private void AdjSoftVegitation(QualitySettings quality, float level) => quality.SoftVegetation = level > SoftVegitationThreshold;

    /// <summary>
    /// With the default range of 1 to 15, level 0.5 gives 1 + R(7) = 8 lights.
    /// </summary>
    private void AdjPixelLightCount(QualitySettings quality, float level) =>
        quality.PixelLightCount = minPixelLightCount + R(level * (maxPixelLightCount - minPixelLightCount));

    private void AdjUserSettings(float level)
    {
        // Indexed, so an entry's call may add or remove entries without breaking the walk.
        for (int i = 0; i < custom.Count; i++)
        {
            var entry = custom[i];
            if (entry?.go is null || entry.go.IsGone)
            {
                continue;
            }

            switch (entry.type)
            {
                case QorviCustom.TileType.CallFunctionWithinRange:
                    bool holds;
                    if (entry.threshDirection == QorviCustom.thresholdDirection.CallAbove)
                    {
                        holds = level > entry.threshold;
                    }
                    else if (entry.threshDirection == QorviCustom.thresholdDirection.CallBelow)
                    {
                        holds = level < entry.threshold;
                    }
                    else
                    {
                        // Leaves the switch, so an entry with an undefined direction neither calls
                        // nor touches its called flag.
                        break;
                    }

                    if (!holds)
                    {
                        // Re-arms a callOnce entry once the level is out of its range, so it fires
                        // once per visit to the range rather than once for good. A level equal to
                        // the threshold counts as out.
                        entry.called = false;
                    }
                    else if (!entry.callOnce)
                    {
                        // Without callOnce the function runs on each pass, which is every 15
                        // frames, or 4 times a second at 60, while the level stays in range.
                        CallOn(entry);
                    }
                    else if (!entry.called)
                    {
                        // Set before the call, so a function that throws is not tried again on the
                        // next pass.
                        entry.called = true;
                        CallOn(entry);
                    }

                    break;
                case QorviCustom.TileType.EnableDisableGO:
                    // Testing ActiveSelf keeps SetActive to real changes. A level equal to the
                    // threshold leaves the object as it is.
                    if (level < entry.threshold && entry.go.ActiveSelf)
                    {
                        entry.go.SetActive(false);
                    }
                    else if (level > entry.threshold && !entry.go.ActiveSelf)
                    {
                        entry.go.SetActive(true);
                    }

                    break;
            }
        }
    }

    private static void CallOn(QorviCustom entry)
    {
        if (!string.IsNullOrEmpty(entry.functionToCall))
        {
            entry.go!.SendMessage(entry.functionToCall);
        }
    }

    private Camera?[] CollectCameras()
    {
        var found = new List<Camera>();
        Runtime.Objects.FindAllOfType(found);
        // Only cameras active at this moment are kept; one enabled later is not managed until the
        // next collection.
        found.RemoveAll(static c => !c.IsActiveAndEnabled);
        return found.ToArray();
    }

    private Terrain?[] CollectTerrains()
    {
        var found = new List<Terrain>();
        Runtime.Objects.FindAllOfType(found);
        found.RemoveAll(static t => !t.IsActiveAndEnabled);
        return found.ToArray();
    }

    private static float Lerp(float min, float max, float level) => min + (max - min) * level;

    /// <summary>Rounds through double, halves to the even neighbour.</summary>
    private static int R(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    // max(a, b) that lands on b when a is not a number, so a bad outside write is repaired, not spread.
    private static float Max(float a, float b) => a > b ? a : b;

    /// <summary>
    /// A minimum of High, 3, over a maximum of Low, 1, gives 3. If the larger of the two is no
    /// member, say 7 over 4 with lastMember 4, max comes back unchanged.
    /// </summary>
    private static int RaiseMax(int min, int max, int lastMember)
    {
        int v = Math.Max(min, max);
        return v >= 0 && v <= lastMember ? v : max;
    }
}
