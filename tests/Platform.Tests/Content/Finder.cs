using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Content;

/// <summary>Its creation step looks for an object by name and notes the creation order.</summary>
public sealed class Finder : Component
{
    public string LookFor { get; set; } = "";

    public string Label { get; set; } = "";

    public SceneObject? Found { get; private set; }

    public Probe? FoundProbe { get; private set; }

    public static List<string> Order { get; } = new();

    protected internal override void OnCreated()
    {
        Order.Add(Label);
        if (LookFor.Length > 0)
        {
            Found = Engine.FindObject(LookFor);
            FoundProbe = Found?.GetComponent<Probe>();
        }
    }
}
