/*
 * Tests the sound and music switches, whose stored value 0 means on and 1 means off. The menu
 * tests press a switch and then compare three things: the stored preference, the label and, for
 * music, the source's volume. The preference changes at the press, while label and volume follow
 * on a later frame. The last two tests run SoundOnStart alone on a bare host.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Menu;

public sealed class SettingsTests
{
    [Fact]
    public void TheMusicSwitchSilencesTheMusicFromTheNextFrame()
    {
        var menu = new MenuFixture();
        menu.Click("SettingsButton");
        var music = menu.Find("MenuMusic").GetComponent<AudioSource>()!;
        Assert.Equal(SoundOnStart.OnVolume, music.Volume);
        Assert.True(music.IsPlaying);

        // Clicked without a step, unlike menu.Click, to catch the moment when the preference is
        // already 1 but the label still says on.
        menu.Find("Music").GetComponent<UiButton>()!.Click();

        Assert.Equal(1, menu.Runtime.Preferences.GetInt("Music"));
        Assert.Equal("Music: on", menu.SwitchLabel("Music").Text);
        menu.Host.Step();
        Assert.Equal("Music: off", menu.SwitchLabel("Music").Text);
        Assert.Equal(0f, music.Volume);
        Assert.Equal("Sound: on", menu.SwitchLabel("Sound").Text);

        menu.Click("Music");
        menu.Host.Step();
        Assert.Equal(0, menu.Runtime.Preferences.GetInt("Music"));
        Assert.Equal("Music: on", menu.SwitchLabel("Music").Text);
        Assert.Equal(SoundOnStart.OnVolume, music.Volume);
    }

    [Fact]
    public void TheSoundSwitchWritesOnlyItsOwnKey()
    {
        var menu = new MenuFixture();
        menu.Click("SettingsButton");

        menu.Click("Sound");
        menu.Host.Step();

        Assert.Equal(1, menu.Runtime.Preferences.GetInt("Sound"));
        // Checks that the key is absent, so even writing the default 0 to it would fail.
        Assert.False(menu.Runtime.Preferences.HasKey("Music"));
        Assert.Equal("Sound: off", menu.SwitchLabel("Sound").Text);
    }

    [Fact]
    public void AValueTheGameNeverWritesKeepsTheDesignedLabelAndAPressStoresZero()
    {
        // A 2 is neither on nor off, so the label keeps its plain text. The press then stores 0,
        // not 1, and the switch reads on.
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("Sound", 2));
        menu.Click("SettingsButton");
        menu.Host.StepFrames(3);
        Assert.Equal("Sound", menu.SwitchLabel("Sound").Text);

        menu.Click("Sound");
        menu.Host.Step();

        Assert.Equal(0, menu.Runtime.Preferences.GetInt("Sound"));
        Assert.Equal("Sound: on", menu.SwitchLabel("Sound").Text);
    }

    [Theory]
    [InlineData(0, SoundOnStart.OnVolume)]
    [InlineData(1, 0f)]
    [InlineData(5, 0.25f)]
    public void MusicVolumeFollowsTheStoredSwitch(int stored, float volume)
    {
        var host = new HeadlessHost(rethrow: true);
        host.Runtime.Preferences.SetInt("Music", stored);
        var source = host.Runtime.CreateObject("music").AddComponent<AudioSource>();
        // A distinct starting volume shows whether the source was touched: a stored 5 must leave
        // it at 0.25.
        source.Volume = 0.25f;
        host.Runtime.CreateObject("volume").AddComponent<SoundOnStart>().Music = source;

        host.Step();

        Assert.Equal(volume, source.Volume);
    }

    [Fact]
    public void MusicVolumeWithoutASourceIsNoFault()
    {
        var host = new HeadlessHost(rethrow: true);
        host.Runtime.CreateObject("volume").AddComponent<SoundOnStart>();
        // No assertion is needed, because with rethrow set an exception in the component would
        // surface here and fail the test.
        host.StepFrames(2);
    }
}
