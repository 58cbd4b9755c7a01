using Orvane.Kit.BaseKit.MarketDistributions;
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.Kit.EventKit;

/// <summary>Supplies the two store entries ("store_distribution", "mobile_services") of the "configs" field.</summary>
public sealed class StoreDistributionEventColumnAdditionalDataProvider : EventColumnAdditionalDataProvider
{
    private readonly MarketDistributionProvider _marketDistributionProvider;

    /// <summary>A provider asking <paramref name="marketDistributionProvider"/>.</summary>
    /// <exception cref="Exception">"Object is null" for a missing provider.</exception>
    public StoreDistributionEventColumnAdditionalDataProvider(MarketDistributionProvider marketDistributionProvider)
    {
        Precondition.CheckNotNull(marketDistributionProvider);
        _marketDistributionProvider = marketDistributionProvider;
    }

    /// <inheritdoc />
    /// <exception cref="ArgumentOutOfRangeException">A store other than Google or Apple.</exception>
    public List<Dictionary<string, string>> GetAppConfigs()
    {
        return
        [
            new Dictionary<string, string> { ["key"] = "store_distribution", ["value"] = StoreName(_marketDistributionProvider.GetStoreDistribution()) },
            new Dictionary<string, string> { ["key"] = "mobile_services", ["value"] = StoreName(_marketDistributionProvider.GetStoreDistribution()) },
        ];
    }

    private static string StoreName(StoreDistribution store) => store switch
    {
        StoreDistribution.Google => "google",
        StoreDistribution.Apple => "apple",
        _ => throw new ArgumentOutOfRangeException(nameof(store), store, "Only the Google and Apple stores are known."),
    };
}
