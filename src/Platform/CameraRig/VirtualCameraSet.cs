namespace Snowdrift.Platform.CameraRig;

/// <summary>The live virtual cameras of one engine, kept in its services, with the order in which they became live.</summary>
internal sealed class VirtualCameraSet
{
    private long _sequence;

    public List<VirtualCamera> Live { get; } = new();

    public static VirtualCameraSet Of(Engine engine)
    {
        VirtualCameraSet? set = engine.Services.Get<VirtualCameraSet>();
        if (set is null)
        {
            set = new VirtualCameraSet();
            engine.Services.Set(set);
        }
        return set;
    }

    public long NextSequence() => ++_sequence;
}
