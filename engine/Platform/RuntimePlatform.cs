/*
 * Tells platforms apart; an unset value reads as LinuxDesktop, the zero member.
 */
namespace MarketBrawl.Engine;

public enum RuntimePlatform
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Android,
    IPhone,
    WebBrowser,
    Headless,
}
