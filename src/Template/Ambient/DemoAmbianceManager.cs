namespace Orvane.PrototypeTemplate;

/// <summary>A <see cref="RuntimeAmbient"/> that also activates the scene's linked ambient when it is created.</summary>
public sealed class DemoAmbianceManager : RuntimeAmbient
{
    protected override void OnCreated() => ActivateSceneAmbient();
}
