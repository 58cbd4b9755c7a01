namespace Orvane.PrototypeTemplate;

/// <summary>Horizontal swerve steering: the pointer's movement per frame as a fraction of the screen width.</summary>
public interface ISwerveController : ITouchController
{
    /// <summary>Receives the swerve value.</summary>
    event Action<float> OnSwerveInputReceived;
}
