/*
 * Exercises the device facade and its three modules, for device info, cursor and browser, on a
 * headless engine. BuildDevice wires them to the rig, and tests then set engine or settings
 * values, call the facade or a single module, and compare events, log lines and what the host
 * recorded. One test goes through the static VantorelSDK entry point instead, which is why that
 * state is reset before and after each test and the class joins a shared collection.
 */
using harrowfen.VantorelGames;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.EngineModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>
/// VantorelSDK holds static state. xUnit runs tests of one collection one after another, so classes
/// that share this name can't disturb each other's SDK.
/// </summary>
[Collection(FacadeCollection.Name)]
public sealed class DeviceModulesTests : IDisposable
{
    private readonly LoggedRig rig = new();
    private readonly Recorder<CursorMasterEvent> cursorEvents = new();

    public DeviceModulesTests()
    {
        VantorelSDK.ResetForTests();
        rig.Aggregator.Subscribe(cursorEvents);
    }

    public void Dispose() => VantorelSDK.ResetForTests();

    /// <summary>
    /// Takes the runtime and aggregator as parameters so that the SDK start-up test can pass the
    /// aggregator its factory callback receives.
    /// </summary>
    private IDevice BuildDevice(Runtime runtime, IEventAggregator aggregator) => new DeviceFacade(
        new EngineDeviceInfo(rig.Settings, runtime),
        new EngineDeviceCursor(aggregator, runtime),
        new EngineDeviceBrowser(aggregator, runtime));

    /// <summary>
    /// The model text matters only on the IPhone platform, where it must contain "iPad" in exactly
    /// that case: "ipad13,4" and "IPAD13,4" count as phones. In the browser the same "iPad13,4"
    /// still gives Unknown.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.MacDesktop, "MacBookPro18,1", false, DeviceType.Computer_Mac)]
    [InlineData(RuntimePlatform.WindowsDesktop, "DESKTOP-1", false, DeviceType.Computer_Windows)]
    [InlineData(RuntimePlatform.IPhone, "iPad13,4", true, DeviceType.Mobile_IPad)]
    [InlineData(RuntimePlatform.IPhone, "ipad13,4", true, DeviceType.Mobile_IPhone)]
    [InlineData(RuntimePlatform.IPhone, "IPAD13,4", true, DeviceType.Mobile_IPhone)]
    [InlineData(RuntimePlatform.IPhone, "iPhone15,2", true, DeviceType.Mobile_IPhone)]
    [InlineData(RuntimePlatform.Android, "Pixel 8", true, DeviceType.Mobile_Android)]
    [InlineData(RuntimePlatform.LinuxDesktop, "market-pc", false, DeviceType.Computer_Linux)]
    [InlineData(RuntimePlatform.WebBrowser, "iPad13,4", false, DeviceType.Unknown)]
    [InlineData(RuntimePlatform.Headless, "Unknown", false, DeviceType.Unknown)]
    public void The_device_type_follows_the_platform_and_the_tablet_model_text(RuntimePlatform platform, string model, bool mobile, DeviceType type)
    {
        var app = rig.Runtime.App;
        app.Platform = platform;
        app.DeviceModel = model;
        app.IsMobile = mobile;
        rig.Settings.EditorDeviceType = DeviceType.Computer_Windows;
        // The editor setting is made the opposite of the expected flag, so code that read the
        // settings outside the editor would fail in every row.
        rig.Settings.EditorDeviceIsMobile = !mobile;

        var info = new EngineDeviceInfo(rig.Settings, rig.Runtime);

        Assert.Equal((type, mobile), (info.Type, info.IsMobile));
    }

    [Fact]
    public void Inside_the_editor_both_values_come_from_the_settings_read_on_every_call()
    {
        rig.Runtime.App.IsEditor = true;
        // A platform that contradicts the settings shows that the editor branch ignores it.
        rig.Runtime.App.Platform = RuntimePlatform.LinuxDesktop;
        rig.Settings.EditorDeviceType = DeviceType.Mobile_IPad;
        rig.Settings.EditorDeviceIsMobile = true;
        var info = new EngineDeviceInfo(rig.Settings, rig.Runtime);

        Assert.Equal((DeviceType.Mobile_IPad, true), (info.Type, info.IsMobile));

        // Changed after the module was built and read once, so a cached device type would show up
        // here.
        rig.Settings.EditorDeviceType = DeviceType.Mobile_Android;
        Assert.Equal(DeviceType.Mobile_Android, info.Type);
    }

    [Fact]
    public void On_the_linux_desktop_the_facade_prints_the_device_lines_through_the_engine_logger()
    {
        rig.Runtime.App.Platform = RuntimePlatform.LinuxDesktop;
        // The factory replaces just the logger and device modules. Both are built from the
        // aggregator handed to the callback, which is what lets the SDK's log events reach the
        // engine log.
        var factory = new RecordingFactory
        {
            LoggerModule = aggregator => new EngineLogger(aggregator, rig.Settings, rig.Runtime),
            DeviceModule = aggregator => BuildDevice(rig.Runtime, aggregator),
        };

        VantorelSDK.Initialize(factory, new PlatformMapping());

        var texts = rig.Texts();
        int deviceLine = texts.IndexOf("VantorelSDK: Device is Computer_Linux.");
        // IndexOf gives -1 for an absent line and 0 for the first, so this asks that the line
        // exists and that something was logged before it.
        Assert.True(deviceLine > 0);
        Assert.Equal("VantorelSDK: Device mobile is False.", texts[deviceLine + 1]);
        // The success line has to be the last one, so a module that logs after it during start-up
        // breaks this test.
        Assert.Equal("VantorelSDK: Broadcasting constructor success.", texts[^1]);
    }

    [Fact]
    public void Cursor_writes_announce_the_stored_pair_and_the_engine_applies_it_to_the_window()
    {
        // Both starting values differ from the engine's defaults, so reading them back proves the
        // module took them from the engine when it was built.
        rig.Runtime.Cursor.Visible = false;
        rig.Runtime.Cursor.LockMode = CursorLockMode.Confined;
        IDevice device = BuildDevice(rig.Runtime, rig.Aggregator);
        Assert.Equal((false, CursorLockMode.Confined), (device.CursorVisible, device.CursorLock));

        device.CursorVisible = true;
        device.CursorLock = CursorLockMode.Locked;
        // An equal write is announced again, hence three events for two distinct states.
        device.CursorLock = CursorLockMode.Locked;
        // The host applies the cursor to its window during a step, so AppliedCursor is only worth
        // reading after one.
        rig.Host.Step();

        Assert.Equal(
            new[] { (true, CursorLockMode.Confined), (true, CursorLockMode.Locked), (true, CursorLockMode.Locked) },
            cursorEvents.Events.Select(e => (e.cursorVisible, e.cursorLockMode)));
        Assert.Equal((true, CursorLockMode.Locked), rig.Host.AppliedCursor);
        // Unlike audio and time scale writes, cursor writes leave no log line.
        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void Cursor_reads_answer_the_last_write_through_the_module_not_the_engine()
    {
        var cursor = new EngineDeviceCursor(rig.Aggregator, rig.Runtime);

        cursor.CursorVisible = false;
        // The engine is changed behind the module's back. The module keeps answering from its own
        // copy: false from the last write and None from construction.
        rig.Runtime.Cursor.Visible = true;
        rig.Runtime.Cursor.LockMode = CursorLockMode.Confined;

        Assert.Equal((false, CursorLockMode.None), (cursor.CursorVisible, cursor.CursorLock));
    }

    [Fact]
    public void A_disposed_cursor_module_no_longer_reaches_the_engine()
    {
        var cursor = new EngineDeviceCursor(rig.Aggregator, rig.Runtime);
        cursor.Dispose();
        // A second Dispose must be harmless.
        cursor.Dispose();

        cursor.CursorVisible = false;

        // Dispose cuts only the path to the engine. The write is still published once, while the
        // engine's cursor stays visible.
        Assert.Single(cursorEvents.Events);
        Assert.True(rig.Runtime.Cursor.Visible);
    }

    [Fact]
    public void An_address_is_logged_then_opened_through_the_safe_opener()
    {
        IDevice device = BuildDevice(rig.Runtime, rig.Aggregator);

        device.OpenURL("https://market.example/shop?item=1&b=2");

        Assert.Equal(new[] { (LogLevel.Info, "EngineDeviceBrowser: Open URL https://market.example/shop?item=1&b=2.") }, rig.Lines);
        Assert.Equal("https://market.example/shop?item=1&b=2", Assert.Single(rig.Host.UrlOpener.Opened).AbsoluteUri);
    }

    /// <summary>
    /// Null and empty text both log as nothing between "URL " and the full stop. The other rows are
    /// a file address, a script address and one without a scheme, and each of them is still logged
    /// before being turned down.
    /// </summary>
    [Theory]
    [InlineData("", "EngineDeviceBrowser: Open URL .")]
    [InlineData(null, "EngineDeviceBrowser: Open URL .")]
    [InlineData("file:///etc/passwd", "EngineDeviceBrowser: Open URL file:///etc/passwd.")]
    [InlineData("javascript:alert(1)", "EngineDeviceBrowser: Open URL javascript:alert(1).")]
    [InlineData("market.example/shop", "EngineDeviceBrowser: Open URL market.example/shop.")]
    public void An_empty_or_unsafe_address_is_logged_and_nothing_is_opened(string? address, string line)
    {
        IDevice device = BuildDevice(rig.Runtime, rig.Aggregator);

        device.OpenURL(address);

        // Only the first line is checked, which leaves room for further lines about the refusal.
        Assert.Equal((LogLevel.Info, line), rig.Lines[0]);
        Assert.Empty(rig.Host.UrlOpener.Opened);
    }

    [Fact]
    public void A_line_break_in_an_address_cannot_forge_a_log_line_and_never_reaches_the_opener()
    {
        IDevice device = BuildDevice(rig.Runtime, rig.Aggregator);

        device.OpenURL("https://market.example/\nerror: forged");

        // The C# text "\\n" is a backslash followed by the letter n, so the real line break has
        // been turned into two visible characters.
        Assert.Equal("EngineDeviceBrowser: Open URL https://market.example/\\nerror: forged.", rig.Lines[0].Message);
        Assert.All(rig.Lines, l => Assert.DoesNotContain('\n', l.Message));
        // Assert.All also passes on an empty list, so this holds whether the opener refused the
        // address or opened an escaped form of it.
        Assert.All(rig.Host.UrlOpener.Opened, uri => Assert.DoesNotContain('\n', uri.AbsoluteUri));
    }

    [Fact]
    public void A_huge_address_is_cut_in_its_log_line_but_opened_whole()
    {
        IDevice device = BuildDevice(rig.Runtime, rig.Aggregator);
        // The prefix has 23 characters, which makes 2023 in total, far beyond the 400 allowed for
        // the whole log line.
        string address = "https://market.example/" + new string('a', 2000);

        device.OpenURL(address);

        string line = rig.Lines[0].Message;
        Assert.True(line.Length < 400);
        // The ellipsis marks the cut address and the full stop closes the sentence, so the cut
        // applies to the address and not to the finished line.
        Assert.EndsWith("….", line);
        Assert.Equal(address, Assert.Single(rig.Host.UrlOpener.Opened).AbsoluteUri);
    }
}
