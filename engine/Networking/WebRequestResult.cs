namespace MarketBrawl.Engine;

/// <summary>How a web request ended; <see cref="InProgress"/> until its completion reaches the main thread.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>The address could not be reached, or the transfer broke off.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with an error status.</summary>
    ProtocolError = 3,

    /// <summary>The body arrived but could not be turned into what was asked for.</summary>
    DataProcessingError = 4,
}
