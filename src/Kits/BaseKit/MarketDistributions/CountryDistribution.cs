namespace Orvane.Kit.BaseKit.MarketDistributions;

/// <summary>Which market the device counts in.</summary>
public enum CountryDistribution
{
    /// <summary>Everywhere but China.</summary>
    WorldWide = 0,
    /// <summary>China.</summary>
    China = 1,
}
