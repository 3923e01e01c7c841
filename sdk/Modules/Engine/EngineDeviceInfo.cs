using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// The device kind and mobile flag from the engine's platform facts; inside the editor both come from
/// the runtime settings, whatever the host computer is. Read on every call.
/// </summary>
internal sealed class EngineDeviceInfo : IDeviceInfoState
{
    private readonly RuntimeSettings runtimeSettings;
    private readonly Runtime runtime;

    /// <param name="runtime">The engine whose application facts describe the device.</param>
    public EngineDeviceInfo(RuntimeSettings runtimeSettings, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtimeSettings);
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtimeSettings = runtimeSettings;
        this.runtime = runtime;
    }

    public bool IsMobile => runtime.App.IsEditor ? runtimeSettings.EditorDeviceIsMobile : runtime.App.IsMobile;

    public DeviceType Type => runtime.App.IsEditor ? runtimeSettings.EditorDeviceType : ResolveDeviceType();

    private DeviceType ResolveDeviceType() => runtime.App.Platform switch
    {
        RuntimePlatform.MacDesktop => DeviceType.Computer_Mac,
        RuntimePlatform.WindowsDesktop => DeviceType.Computer_Windows,

        // Tablets report their model as "iPad" followed by a version; the test is case-sensitive.
        RuntimePlatform.IPhone => runtime.App.DeviceModel?.Contains("iPad", StringComparison.Ordinal) == true
            ? DeviceType.Mobile_IPad
            : DeviceType.Mobile_IPhone,
        RuntimePlatform.Android => DeviceType.Mobile_Android,
        RuntimePlatform.LinuxDesktop => DeviceType.Computer_Linux,
        _ => DeviceType.Unknown,
    };
}
