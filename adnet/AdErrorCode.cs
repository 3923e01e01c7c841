namespace MarketBrawl.AdNetwork;

/// <summary>Why a load failed; <see cref="AdManager.DescribeError"/> gives the network's text for each.</summary>
public enum AdErrorCode
{
    None = 0,
    NoFill = 1,
    NetworkError = 2,
    InternalError = 3,
}
