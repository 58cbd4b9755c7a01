namespace Snowdrift.Bench.Events;

/// <summary>An event of the stored shape (one dictionary member "_fields") for the platform's binary formatter.</summary>
[Serializable]
public sealed class FormatterEvent
{
    // Read by the formatter through reflection only.
#pragma warning disable IDE0052
    private readonly Dictionary<string, object?> _fields;
#pragma warning restore IDE0052

    public FormatterEvent(Dictionary<string, object?> fields)
    {
        _fields = fields;
    }
}
