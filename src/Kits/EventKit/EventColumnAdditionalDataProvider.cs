namespace Orvane.Kit.EventKit;

/// <summary>A source of config entries ("app configs") for the "configs" field of events. Main thread only.</summary>
public interface EventColumnAdditionalDataProvider
{
    /// <summary>Config entries, each a map holding "key" and "value" (other keys pass through); empty maps are skipped.</summary>
    List<Dictionary<string, string>> GetAppConfigs();
}
