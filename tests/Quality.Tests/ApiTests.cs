/*
 * Tests QorviApi as the outward face of the Qorvi tuner. Most tests build a TunerRig, act through
 * rig.Api and then check rig.Tuner, the preferences or the log, so a call that fails to reach the
 * tuner shows up. Reflection covers the plain properties in one test, while the others take custom
 * entries, level storage, camera and terrain lists, and creation without a rig.
 */
using System.Reflection;
using MarketBrawl.Engine;
using Qorvi2Api;

namespace MarketBrawl.Quality.Tests;

public sealed class ApiTests
{
    [Fact]
    public void EveryPropertyReadsAndWritesTheTunerFieldOfTheSameName()
    {
        var rig = new TunerRig();
        // DeclaredOnly leaves out properties inherited from the component's base classes, which
        // have no tuner field behind them.
        var properties = typeof(QorviApi).GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        int writable = 0;

        foreach (var property in properties)
        {
            // Case is ignored, so a property may differ from its field in capitals, but the type
            // must match exactly.
            var field = typeof(Qorvi).GetField(property.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            Assert.True(field is not null, property.Name);
            Assert.Equal(field!.FieldType, property.PropertyType);
            // The new value has to differ from the current one, or a property that does nothing
            // would pass.
            object changed = Changed(field.GetValue(rig.Tuner)!);
            if (property.CanWrite)
            {
                writable++;
                property.SetValue(rig.Api, changed);
                Assert.Equal(changed, field.GetValue(rig.Tuner));
            }

            // Writing the field directly lets the getter be tested for a read-only property as
            // well.
            field.SetValue(rig.Tuner, changed);
            Assert.Equal(changed, property.GetValue(rig.Api));
        }

        // The counts are fixed on purpose: a property added to the API fails here until they are
        // raised. The one without a setter is isSettled.
        Assert.Equal(40, properties.Length);
        Assert.Equal(39, writable);
        Assert.False(typeof(QorviApi).GetProperty(nameof(QorviApi.isSettled))!.CanWrite);
    }

    /// <summary>
    /// An enum goes from 0 to 1 and from anything else to 0. A property of a type not listed
    /// throws, so a new type needs its own case here.
    /// </summary>
    private static object Changed(object value) => value switch
    {
        bool b => !b,
        int i => i + 3,
        float f => f + 0.125f,
        Enum e => Enum.ToObject(e.GetType(), Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture) == 0 ? 1 : 0),
        _ => throw new ArgumentException(value.GetType().Name),
    };

    [Fact]
    public void RemoveCustomDropsEveryEntryOfTheObjectAndKeepsTheOthersInOrder()
    {
        var rig = new TunerRig();
        var a = rig.Runtime.CreateObject("A");
        var b = rig.Runtime.CreateObject("B");
        var c = rig.Runtime.CreateObject("C");
        rig.Api.addCustom_enableDisable(a, 0.1f);
        rig.Api.addCustom_enableDisable(b, 0.2f);
        rig.Api.addCustom_callFunction(a, 0.3f, "Poke", QorviCustom.thresholdDirection.CallBelow, callOnce: true);
        rig.Api.addCustom_enableDisable(c, 0.4f);
        rig.Api.addCustom_enableDisable(b, 0.5f);

        // Object a holds the first and third of five entries, so 0.2, 0.4 and 0.5 must remain in
        // that order. Removing an object that has no entries changes nothing.
        rig.Api.removeCustom(a);
        rig.Api.removeCustom(rig.Runtime.CreateObject("Absent"));

        Assert.Equal(new[] { 0.2f, 0.4f, 0.5f }, rig.Tuner.custom.Select(e => e.threshold));
    }

    [Fact]
    public void AddedEntriesCarryTheirArguments()
    {
        var rig = new TunerRig();
        var go = rig.Runtime.CreateObject("Fx");

        // The short form passes no function, direction or call-once flag; the check pins what the
        // entry then holds: null, CallAbove and false.
        rig.Api.addCustom_enableDisable(go, 0.3f);
        rig.Api.addCustom_callFunction(go, 0.6f, "Poke", QorviCustom.thresholdDirection.CallBelow, callOnce: true);

        var toggle = rig.Tuner.custom[0];
        Assert.Equal((QorviCustom.TileType.EnableDisableGO, go, null, QorviCustom.thresholdDirection.CallAbove, false, false, 0.3f),
            (toggle.type, toggle.go, toggle.functionToCall, toggle.threshDirection, toggle.callOnce, toggle.called, toggle.threshold));
        var call = rig.Tuner.custom[1];
        Assert.Equal((QorviCustom.TileType.CallFunctionWithinRange, go, "Poke", QorviCustom.thresholdDirection.CallBelow, true, false, 0.6f),
            (call.type, call.go, call.functionToCall, call.threshDirection, call.callOnce, call.called, call.threshold));
    }

    [Fact]
    public void ResetConfigForgetsTheStoredLevelAndTheNextSettledFrameStoresItAgain()
    {
        var rig = new TunerRig(q =>
        {
            q.DesiredFps = 40;
            q.doDebug = false;
        });
        rig.Frames(60, 1f / 32f);
        Assert.True(rig.Runtime.Preferences.HasKey(Qorvi.LevelKey));
        float level = rig.Tuner.currentLevel;
        // Levelling is off while the reset is checked, and is switched on again below for the one
        // frame that must store the level.
        rig.Tuner.autoLevel = false;

        rig.Api.resetConfig();
        // The second reset finds no stored key and must still succeed and log, hence two messages.
        // The level in use is not touched by either.
        rig.Api.resetConfig();

        Assert.False(rig.Runtime.Preferences.HasKey(Qorvi.LevelKey));
        Assert.Equal(level, rig.Tuner.currentLevel);
        Assert.Equal(2, rig.Log.Lines.Count(l => l.Message == "Qorvi: Config reset"));

        rig.Tuner.autoLevel = true;
        rig.Step(1f / 32f);
        // The fallback of -1 lies outside the level's range of 0 to 1, so a missing key cannot
        // pass as a stored level.
        Assert.Equal(level, rig.Runtime.Preferences.GetFloat(Qorvi.LevelKey, -1f));
    }

    [Fact]
    public void SaveAndLoadGoThroughTheStoreWhateverTheSaveSwitchSays()
    {
        var rig = new TunerRig(q => q.saveLevelToConfig = false);
        rig.Api.currentLevel = 0.8f;

        rig.Api.saveLevelToConfig();
        // Moving the level to 0.1 after saving shows that the load really brings back 0.8.
        rig.Api.currentLevel = 0.1f;
        rig.Api.LoadLevelFromConfig();

        Assert.Equal(0.8f, rig.Tuner.currentLevel);
        // A second host over the same storage sees the value, so it was written through and not
        // merely held in the first runtime's preferences.
        Assert.Equal(0.8f, new HeadlessHost(0, rig.Storage).Runtime.Preferences.GetFloat(Qorvi.LevelKey));
        Assert.True(rig.Log.Contains("Qorvi: ", LogLevel.Info));
    }

    [Fact]
    public void OperationsReachTheTuner()
    {
        var rig = new TunerRig();
        rig.Frames(2);

        Assert.Same(rig.Api, rig.Api.getQorvi());
        // After the same two frames getFps gives 256 / 3, about 85.3, while adjFps holds 128, so
        // the two must not be swapped.
        Assert.Equal(256f / 3f, rig.Api.getFps());
        Assert.Equal(128f, rig.Tuner.adjFps);

        rig.Api.setAutoLevel(false);
        Assert.False(rig.Api.getAutoLevel());
        Assert.False(rig.Tuner.autoLevel);

        var camera = rig.Runtime.CreateObject("Cam").AddComponent<Camera>();
        var terrain = rig.Runtime.CreateObject("Ground").AddComponent<Terrain>();
        rig.Api.autoReloadCamsTerrains();
        Assert.Equal(new Camera?[] { camera }, rig.Tuner.Cameras);
        Assert.Equal(new Terrain?[] { terrain }, rig.Tuner.Terrains);
        Assert.True(rig.Log.Contains("Qorvi: Reloaded terrains and cameras"));

        rig.Api.setCameras(null);
        rig.Api.setTerrains(Array.Empty<Terrain?>());
        // Fifteen frames are one full cycle, so the camera and terrain slots both run, one with a
        // null list and one with an empty list.
        rig.Frames(15);
        Assert.Null(rig.Tuner.Cameras);
        Assert.Empty(rig.Tuner.Terrains!);
    }

    [Fact]
    public void ApiComponentBringsItsTunerWhenTheObjectHasNone()
    {
        var host = new HeadlessHost(0, null, rethrow: true);
        var obj = host.Runtime.CreateObject("Bare");

        // Only the API component is added; the tuner found below must have come with it.
        var api = obj.AddComponent<QorviApi>();
        api.currentLevel = 0.9f;

        Assert.Equal(0.9f, obj.GetComponent<Qorvi>()!.currentLevel);
    }

    [Fact]
    public void HelpTextsAreFilledIn()
    {
        var tips = new QorviTooltipEngine();
        var fields = typeof(QorviTooltipEngine).GetFields();

        // A new help text has to be counted here, and the check after it rejects one that is null
        // or blank.
        Assert.Equal(14, fields.Length);
        Assert.All(fields, f => Assert.False(string.IsNullOrWhiteSpace((string?)f.GetValue(tips))));
    }
}
