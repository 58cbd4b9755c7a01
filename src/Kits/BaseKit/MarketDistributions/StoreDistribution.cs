namespace Orvane.Kit.BaseKit.MarketDistributions;

/// <summary>The store a build is published in.</summary>
public enum StoreDistribution
{
    /// <summary>The Android store.</summary>
    Google = 0,
    /// <summary>The other mobile platform's store.</summary>
    Apple = 1,
}
