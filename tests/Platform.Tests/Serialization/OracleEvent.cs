namespace Snowdrift.Tests.Platform.Serialization;

/// <summary>An item class of the same shape as the stored events, for the platform serializer to write.</summary>
[Serializable]
public sealed class OracleEvent
{
    // Read by the serializer through reflection only.
#pragma warning disable IDE0052
    private readonly Dictionary<string, object?> _fields;
#pragma warning restore IDE0052

    public OracleEvent(Dictionary<string, object?> fields)
    {
        _fields = fields;
    }
}
