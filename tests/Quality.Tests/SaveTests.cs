/*
 * Covers when the level is written to preferences and when a stored level is accepted. The level
 * is saved only once the tuner has settled, and only if it differs from the stored value. Tests
 * count saves on the in-memory storage, or seed that storage through a separate host before
 * building the rig that reads it.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

public sealed class SaveTests
{
    /// <summary>A rig at a steady 32 per second against a target of 40: outside the zone, inside the band, so it settles.</summary>
    private static TunerRig Settling(MemoryPreferenceStorage? storage = null, Action<Qorvi>? configure = null)
    {
        var rig = new TunerRig(q =>
        {
            q.DesiredFps = 40;
            // Runs after the target is set, so a caller's configuration can override it.
            configure?.Invoke(q);
        }, storage);
        rig.WarmUp(1f / 32f);
        return rig;
    }

    [Fact]
    public void SettledLevelIsStoredOnceAndAgainOnlyWhenItChanges()
    {
        var rig = Settling();
        // Taken after the warm-up, so only saves made by the frames below are counted.
        int before = rig.Storage.SaveCount;

        rig.Frames(30, 1f / 32f);

        Assert.True(rig.Tuner.isSettled);
        Assert.Equal(0.5f, rig.Runtime.Preferences.GetFloat(Qorvi.LevelKey));
        Assert.Equal(before + 1, rig.Storage.SaveCount);

        // A settled tuner does not move the level itself, so this outside write is the only change
        // and causes exactly one more save.
        rig.Tuner.currentLevel = 0.75f;
        rig.Frames(30, 1f / 32f);

        Assert.Equal(0.75f, rig.Runtime.Preferences.GetFloat(Qorvi.LevelKey));
        Assert.Equal(before + 2, rig.Storage.SaveCount);
    }

    [Fact]
    public void SettledLevelEqualToTheStoredOneWritesNothing()
    {
        var storage = new MemoryPreferenceStorage();
        var seed = new HeadlessHost(0, storage);
        seed.Runtime.Preferences.SetFloat(Qorvi.LevelKey, 0.5f);
        // Save puts the value into the shared storage, where the next runtime can find it.
        seed.Runtime.Preferences.Save();
        var rig = Settling(storage);
        // Read after seeding, because the seed's own save counts too.
        int before = storage.SaveCount;

        rig.Frames(60, 1f / 32f);

        Assert.True(rig.Tuner.isSettled);
        Assert.Equal(before, storage.SaveCount);
    }

    [Fact]
    public void NothingIsStoredWhileUnsettledOrWithTheSaveSwitchOff()
    {
        // Automatic levelling is on but the tuner has not settled, so no key may appear even after
        // 100 frames.
        var unsettled = new TunerRig();
        unsettled.Frames(100);
        Assert.False(unsettled.Tuner.isSettled);
        Assert.False(unsettled.Runtime.Preferences.HasKey(Qorvi.LevelKey));

        var switchedOff = Settling(configure: q => q.saveLevelToConfig = false);
        switchedOff.Frames(60, 1f / 32f);
        Assert.True(switchedOff.Tuner.isSettled);
        Assert.False(switchedOff.Runtime.Preferences.HasKey(Qorvi.LevelKey));
    }

    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.5f)]
    public void StoredLevelIsReadAtCreationWhenAsked(bool load, float expected)
    {
        var storage = new MemoryPreferenceStorage();
        var seed = new HeadlessHost(0, storage);
        seed.Runtime.Preferences.SetFloat(Qorvi.LevelKey, 0.2f);
        seed.Runtime.Preferences.Save();

        var rig = new TunerRig(q => q.loadLevelFromConfig = load, storage);

        // No frame has run yet, so a loaded level must already be in place at creation; without
        // loading, the starting 0.5 remains.
        Assert.Equal(expected, rig.Tuner.currentLevel);
    }

    [Fact]
    public void AbsentKeyKeepsTheLevel()
    {
        var rig = new TunerRig(q => q.currentLevel = 0.3f);

        // A missing key must not replace a configured level with a default.
        Assert.Equal(0.3f, rig.Tuner.currentLevel);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void StoredLevelThatIsNotANumberIsIgnored(float stored)
    {
        var storage = new MemoryPreferenceStorage();
        var seed = new HeadlessHost(0, storage);
        seed.Runtime.Preferences.SetFloat(Qorvi.LevelKey, stored);
        seed.Runtime.Preferences.Save();

        var rig = new TunerRig(storage: storage);

        Assert.Equal(0.5f, rig.Tuner.currentLevel);
        Assert.True(rig.Log.Contains("Qorvi: ", LogLevel.Error));
    }

    [Fact]
    public void NotANumberWrittenThroughTheApiNeverReachesTheLevelOrTheStore()
    {
        var rig = Settling();
        rig.Frames(30, 1f / 32f);
        Assert.Equal(0.5f, rig.Runtime.Preferences.GetFloat(Qorvi.LevelKey));

        rig.Api.currentLevel = float.NaN;
        // Asks for a save while the bad value is pending, so the explicit save path is covered as
        // well as the automatic one.
        rig.Api.saveLevelToConfig();
        rig.Frames(30, 1f / 32f);

        Assert.Equal(0.5f, rig.Tuner.currentLevel);
        Assert.Equal(0.5f, rig.Runtime.Preferences.GetFloat(Qorvi.LevelKey));

        // Infinity is clamped to the top level first; the frame after stores the clamped level.
        rig.Api.currentLevel = float.PositiveInfinity;
        rig.Frames(2, 1f / 32f);
        Assert.Equal(1f, rig.Tuner.currentLevel);
        Assert.Equal(1f, rig.Runtime.Preferences.GetFloat(Qorvi.LevelKey));
    }
}
