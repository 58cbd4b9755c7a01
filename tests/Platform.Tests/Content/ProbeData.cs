namespace Snowdrift.Tests.Platform.Content;

/// <summary>A data asset of plain fields, nested records and a reference to another asset.</summary>
public sealed class ProbeData
{
    public string Title = "";
    public List<ProbeEntry> Entries = new();
    public Dictionary<string, float> Weights = new();
    public ProbeData? Next;
}
