namespace Orvane.Kit.BaseKit.MarketDistributions;

/// <summary>The store this build is for.</summary>
public static class StoreDistributionHandler
{
    /// <summary>The build's store: <see cref="StoreDistribution.Google"/>.</summary>
    public const StoreDistribution current = StoreDistribution.Google;
}
