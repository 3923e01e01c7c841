/*
 * Covers moving between scenes and the components that act when a scene or object comes alive. The
 * loader tests register stub scenes by name, give SceneManager the same names as a list and step
 * the host, since a requested load shows only after a frame. The remaining tests check the cursor,
 * the single GameManager across two scenes and the interface chosen by DeviceTypeChecker.
 */
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class SceneFlowTests
{
    private static HeadlessHost HostWithScenes(params string[] names)
    {
        var host = new HeadlessHost(seed: 1, rethrow: true);
        foreach (var name in names)
        {
            // Each stub scene creates one object, enough for the name to be loadable.
            host.Runtime.Scenes.Register(name, static runtime => runtime.CreateObject("built"));
        }

        return host;
    }

    [Theory]
    [InlineData(0, "MainMenu")]
    [InlineData(2, "End")]
    public void LoadSceneLoadsTheListedNameAtTheEndOfTheFrame(int index, string expected)
    {
        var host = HostWithScenes("MainMenu", "Gameplay", "End");
        var loader = host.Runtime.CreateObject("loader").AddComponent<SceneManager>();
        loader.Scenes.AddRange(new[] { "MainMenu", "Gameplay", "End" });
        host.Step();

        loader.LoadScene(index);
        host.Step();

        Assert.Equal(expected, host.Runtime.Scenes.Current?.Name);
    }

    /// <summary>
    /// With three names the valid indexes are 0 to 2, so 3 is the first one past the end and -1 the
    /// last one before the start.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(5)]
    public void AnIndexOutsideTheListIsLoggedAndTheSceneStays(int index)
    {
        var host = HostWithScenes("MainMenu", "Gameplay", "End");
        // LoadNow takes effect without a step, which gives the test a current scene that must
        // survive the bad index.
        host.Runtime.Scenes.LoadNow("Gameplay");
        var loader = host.Runtime.CreateObject("loader").AddComponent<SceneManager>();
        loader.Scenes.AddRange(new[] { "MainMenu", "Gameplay", "End" });
        host.Step();

        loader.LoadScene(index);
        host.Step();

        Assert.Equal("Gameplay", host.Runtime.Scenes.Current?.Name);
        // The message is matched letter for letter, so rewording it in the loader breaks this
        // test.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "Индекс сцены вне диапазона массива Scenes");
        Assert.False(loader.IsGone);
    }

    [Fact]
    public void TheLoaderFreesTheCursorWhenItStarts()
    {
        var host = HostWithScenes("MainMenu");
        // The cursor starts locked and hidden so that both asserts need a real change.
        host.Runtime.Cursor.LockMode = CursorLockMode.Locked;
        host.Runtime.Cursor.Visible = false;
        host.Runtime.CreateObject("loader").AddComponent<SceneManager>();

        host.Step();

        Assert.Equal(CursorLockMode.None, host.Runtime.Cursor.LockMode);
        Assert.True(host.Runtime.Cursor.Visible);
    }

    [Fact]
    public void ASecondGameManagerArrivingWithASceneRemovesItselfAndTheFirstStays()
    {
        var host = new HeadlessHost(seed: 1, rethrow: true);
        host.Runtime.Scenes.Register("A", static runtime => runtime.CreateObject("manager").AddComponent<GameManager>());
        host.Runtime.Scenes.Register("B", static runtime => runtime.CreateObject("manager").AddComponent<GameManager>());
        host.Runtime.Scenes.LoadNow("A");
        var first = GameManager.instance!;

        host.Runtime.Scenes.Load("B");
        // The first step brings scene B in; the second leaves a full frame for the duplicate's
        // removal to take effect before managers are counted.
        host.Step();
        host.Step();

        Assert.Same(first, GameManager.instance);
        Assert.False(first.IsGone);
        var managers = new List<GameManager>();
        host.Runtime.Objects.FindAllOfType(managers);
        Assert.Single(managers);
    }

    [Fact]
    public void TheDeviceCheckerShowsTheMobileInterfaceAndSwitchesAdvertisementsOn()
    {
        var host = new HeadlessHost(seed: 1, rethrow: true);
        var controls = host.Runtime.CreateObject("controls");
        var mobile = host.Runtime.CreateObject("mobile");
        var pc = host.Runtime.CreateObject("pc");
        controls.SetActive(false);
        mobile.SetActive(false);
        var holder = host.Runtime.CreateObject("checker");
        // The holder stays inactive while the fields are filled, because the checker acts on
        // activation and would otherwise run with them unset. No step follows SetActive(true), so
        // the switch has to happen within that call.
        holder.SetActive(false);
        var checker = holder.AddComponent<DeviceTypeChecker>();
        checker.mobileControls = controls;
        checker.mobileUI = mobile;
        checker.pcUI = pc;

        holder.SetActive(true);

        Assert.True(controls.ActiveSelf);
        Assert.True(mobile.ActiveSelf);
        Assert.False(pc.ActiveSelf);
        Assert.True(checker.Ads);
    }
}
