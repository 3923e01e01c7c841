/*
 * Tests the fifteen-frame cycle in which the tuner spreads its writes, with one slot per frame.
 * Read turns a setting into culture-independent text, so that one table can cover numbers, flags
 * and enums; the remaining tests look at the settings directly. Automatic levelling is off
 * wherever frames are run, so the level is the one the test chose. The last tests cover which
 * cameras and terrains are picked up and followed.
 */
using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

public sealed class CycleTests
{
    /// <summary>Reads one managed setting as text, so a table row can name it.</summary>
    private static string Read(TunerRig rig, string setting, Camera camera, Terrain terrain, SceneObject entryObject) => setting switch
    {
        "far clip" => camera.FarClip.ToString(CultureInfo.InvariantCulture),
        "shadow distance" => rig.Quality.ShadowDistance.ToString(CultureInfo.InvariantCulture),
        "detail distance" => terrain.DetailObjectDistance.ToString(CultureInfo.InvariantCulture),
        "shadows" => rig.Quality.Shadows.ToString() + "/" + rig.Quality.ShadowResolution,
        "lod bias" => rig.Quality.LodBias.ToString(CultureInfo.InvariantCulture),
        "texture limit" => rig.Quality.TextureMipLimit.ToString(CultureInfo.InvariantCulture),
        "anti-aliasing" => rig.Quality.AntiAliasingSamples.ToString(CultureInfo.InvariantCulture),
        "soft particles" => rig.Quality.SoftParticles.ToString(),
        "reflection probes" => rig.Quality.RealtimeReflectionProbes.ToString(),
        "soft vegetation" => rig.Quality.SoftVegetation.ToString(),
        "custom" => entryObject.ActiveSelf.ToString(),
        "pixel lights" => rig.Quality.PixelLightCount.ToString(CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(setting)),
    };

    /// <summary>
    /// The slot counts from 0, so the setting in slot n changes in frame n + 1. The level in each
    /// row is picked so that the result differs from the starting value.
    /// </summary>
    [Theory]
    [InlineData("far clip", 0, 0f, "80")]
    [InlineData("shadow distance", 1, 0f, "25")]
    [InlineData("detail distance", 3, 1f, "200")]
    [InlineData("shadows", 5, 0f, "Off/Medium")]
    [InlineData("lod bias", 6, 0f, "0.3")]
    [InlineData("texture limit", 7, 0f, "2")]
    [InlineData("anti-aliasing", 8, 1f, "8")]
    [InlineData("soft particles", 9, 1f, "True")]
    [InlineData("reflection probes", 10, 1f, "False")]
    [InlineData("soft vegetation", 11, 0f, "False")]
    [InlineData("custom", 12, 0f, "False")]
    [InlineData("pixel lights", 13, 0f, "1")]
    public void EachSettingIsWrittenInItsOwnSlotOfTheFifteenFrameCycle(string setting, int slot, float level, string expected)
    {
        var rig = new TunerRig(q =>
        {
            q.autoLevel = false;
            q.currentLevel = level;
            // The rig collects nothing by itself; the camera and terrain are made afterwards and
            // handed over through the API.
            q.setCamerasOnStart = false;
            q.setTerrainsOnStart = false;
        });
        var camera = rig.Runtime.CreateObject("Camera").AddComponent<Camera>();
        var terrain = rig.Runtime.CreateObject("Terrain").AddComponent<Terrain>();
        var entryObject = rig.Runtime.CreateObject("Entry");
        rig.Api.setCameras(new Camera?[] { camera });
        rig.Api.setTerrains(new Terrain?[] { terrain });
        rig.Api.addCustom_enableDisable(entryObject, 0.5f);
        string before = Read(rig, setting, camera, terrain, entryObject);
        // If the setting already held the expected value, the final check would pass without any
        // write.
        Assert.NotEqual(expected, before);

        // This runs slots 0 to slot - 1, none of which may touch the setting; the single step
        // after it is the setting's own. For slot 0 no frame runs here.
        rig.Frames(slot);
        Assert.Equal(before, Read(rig, setting, camera, terrain, entryObject));

        rig.Step();
        Assert.Equal(expected, Read(rig, setting, camera, terrain, entryObject));
    }

    [Fact]
    public void CycleRepeatsEveryFifteenFramesAndWritesAtMostOneSlotPerFrame()
    {
        var rig = new TunerRig(q => q.autoLevel = false);
        var quality = rig.Quality;
        var changedAt = new List<int>();

        for (int frame = 0; frame < 45; frame++)
        {
            // A new level every frame: each slot must still wait for its own frame of the cycle.
            rig.Tuner.currentLevel = frame % 2 == 0 ? 0f : 1f;
            int version = quality.Version;
            float distance = quality.ShadowDistance;
            rig.Step();
            if (quality.ShadowDistance != distance)
            {
                changedAt.Add(frame);
            }

            // The bound is two because one slot can change two values, as with the shadow slot,
            // which covers both mode and resolution.
            Assert.InRange(quality.Version - version, 0, 2);
        }

        // Slot 1 comes round at 1, 1 + 15 and 1 + 30. Those frames are odd, even and odd, so the
        // level alternates between 1 and 0 and each write is a visible change.
        Assert.Equal(new[] { 1, 16, 31 }, changedAt);
    }

    [Fact]
    public void SwitchedOffSettingsAreLeftAlone()
    {
        var rig = new TunerRig(q =>
        {
            q.autoLevel = false;
            q.currentLevel = 0f;
            q.ShadowDistance = false;
            q.ShadowResolution = false;
            q.LodBias = false;
            q.GlobalTextureLimit = false;
            q.AntiAliasing = false;
            q.SoftParticles = false;
            q.RealtimeReflectionProbes = false;
            q.SoftVegitation = false;
            q.PixelLightCount = false;
            // This one acts at creation and not in the cycle, and would raise the version before
            // the first frame.
            q.disableVsync = false;
        });

        // Two full cycles, so each slot has come round twice without a write.
        rig.Frames(30);

        Assert.Equal(0, rig.Quality.Version);
    }

    [Fact]
    public void PixelLightsAreNotTouchedWhileSettled()
    {
        var rig = new TunerRig(q =>
        {
            q.autoLevel = false;
            q.currentLevel = 1f;
            q.isSettled = true;
        });

        // Two cycles at level 1 leave the count at 4 while settled; once unsettled, a single cycle
        // brings it to 15.
        rig.Frames(30);
        Assert.Equal(4, rig.Quality.PixelLightCount);

        rig.Tuner.isSettled = false;
        rig.Frames(15);
        Assert.Equal(15, rig.Quality.PixelLightCount);
    }

    [Fact]
    public void VerticalSyncIsSwitchedOffAtCreationWhenAsked()
    {
        // No frame is run, so the value can only have been set while the tuner was created.
        Assert.Equal(0, new TunerRig().Quality.VSyncCount);
        Assert.Equal(1, new TunerRig(q => q.disableVsync = false).Quality.VSyncCount);
    }

    [Fact]
    public void EveryListedCameraAndTerrainFollowsAndMissingOnesAreSkipped()
    {
        var rig = new TunerRig(q =>
        {
            q.autoLevel = false;
            q.currentLevel = 0.5f;
        });
        var first = rig.Runtime.CreateObject("A").AddComponent<Camera>();
        var gone = rig.Runtime.CreateObject("B").AddComponent<Camera>();
        var second = rig.Runtime.CreateObject("C").AddComponent<Camera>();
        var terrain = rig.Runtime.CreateObject("T").AddComponent<Terrain>();
        // The destroyed and the null camera stand between two live ones, so the second live one is
        // reached only if the loop carries on past them.
        rig.Api.setCameras(new Camera?[] { first, gone, null, second });
        rig.Api.setTerrains(new Terrain?[] { null, terrain });
        gone.Object.Destroy();
        rig.Step();

        // The step above moves the cycle on by one, but any fifteen frames in a row pass through
        // each slot once.
        rig.Frames(15);

        // At level 0.5 the far clip is 80 + 210 = 290, where 80 is the value at level 0, and the
        // detail distance is half of the 200 reached at level 1.
        Assert.Equal(290f, first.FarClip);
        Assert.Equal(290f, second.FarClip);
        Assert.Equal(100f, terrain.DetailObjectDistance);
    }

    [Fact]
    public void CamerasAndTerrainsAreCollectedAtCreationEnabledOnly()
    {
        var host = new HeadlessHost(1, null, rethrow: true);
        var enabled = host.Runtime.CreateObject("Main").AddComponent<Camera>();
        var disabled = host.Runtime.CreateObject("Off").AddComponent<Camera>();
        disabled.Enabled = false;
        var inactive = host.Runtime.CreateObject("Hidden");
        inactive.AddComponent<Terrain>();
        inactive.SetActive(false);
        var terrain = host.Runtime.CreateObject("Ground").AddComponent<Terrain>();

        // The tuner is placed last because it collects what exists at that moment, with no frame
        // run. A disabled component and one on an inactive object are both left out.
        var tuner = QorviSetup.Place(host.Runtime);

        Assert.Equal(new Camera?[] { enabled }, tuner.Cameras);
        Assert.Equal(new Terrain?[] { terrain }, tuner.Terrains);
    }
}
