namespace MarketBrawl.Engine;

/// <summary>Keeps the addresses it is asked to open instead of starting a browser; headless runs use it.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> opened = new();

    public IReadOnlyList<Uri> Opened => opened;

    public void Open(Uri address) => opened.Add(address);
}
