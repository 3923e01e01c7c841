namespace MarketBrawl.Engine;

public interface IUrlOpener
{
    /// <summary>Opens an address the app facts already checked to be http or https.</summary>
    void Open(Uri address);
}
