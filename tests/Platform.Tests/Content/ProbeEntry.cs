/*
 * Supplies the nested record for the Entries list of ProbeData, filled by member name.
 */
namespace Snowdrift.Tests.Platform.Content;

public sealed class ProbeEntry
{
    public string Label = "";
    public int Count;
}
