namespace Orvane.Kit.BaseKit.MarketDistributions;

/// <summary>Which store the build is for and which market the device counts in.</summary>
public interface MarketDistributionProvider
{
    /// <summary>The store the build is for.</summary>
    StoreDistribution GetStoreDistribution();

    /// <summary><see cref="CountryDistribution.China"/> for a device in China, else world-wide.</summary>
    CountryDistribution GetCountryDistribution();
}
