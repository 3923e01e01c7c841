/*
 * Creates the runtime's web requests on first use, then reuses them.
 */
namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private WebRequests? web;

    public WebRequests Web => web ??= new WebRequests(this);
}
