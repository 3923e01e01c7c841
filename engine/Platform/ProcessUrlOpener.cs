using System.Diagnostics;

namespace MarketBrawl.Engine;

/// <summary>Hands the address to the desktop's opener as one argument, never through a shell.</summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(info);
    }
}
