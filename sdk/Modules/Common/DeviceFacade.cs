/*
 * Gives callers one device object over three injected modules: reads, cursor writes and URL
 * requests each go straight to the module that owns them, with no result kept here and no
 * exception caught.
 */
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>The SDK's device service: device facts, cursor and browser modules behind one interface.</summary>
internal sealed class DeviceFacade : IDevice
{
    private readonly IDeviceInfoState deviceInfoState;
    private readonly IDeviceCursorState deviceCursorState;
    private readonly IDeviceBrowser deviceBrowser;

    public DeviceFacade(IDeviceInfoState deviceInfoState, IDeviceCursorState deviceCursorState, IDeviceBrowser deviceBrowser)
    {
        // Checking every argument up front means a null module throws while the SDK is being put
        // together, not when a property is first read.
        ArgumentNullException.ThrowIfNull(deviceInfoState);
        ArgumentNullException.ThrowIfNull(deviceCursorState);
        ArgumentNullException.ThrowIfNull(deviceBrowser);
        this.deviceInfoState = deviceInfoState;
        this.deviceCursorState = deviceCursorState;
        this.deviceBrowser = deviceBrowser;
    }

    /// <summary>
    /// Asks the module again on each read, so a change in its answer shows at once.
    /// </summary>
    public bool IsMobile => deviceInfoState.IsMobile;

    public DeviceType Type => deviceInfoState.Type;

    public bool CursorVisible
    {
        // No copy of the last value set is held, so a read after a write returns what the cursor
        // module reports, which need not be the value just assigned.
        get => deviceCursorState.CursorVisible;
        set => deviceCursorState.CursorVisible = value;
    }

    public CursorLockMode CursorLock
    {
        get => deviceCursorState.CursorLock;
        set => deviceCursorState.CursorLock = value;
    }

    public void OpenURL(string? targetURL) => deviceBrowser.OpenURL(targetURL);
}
