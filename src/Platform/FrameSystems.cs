namespace Snowdrift.Platform;

/// <summary>The user-interface toolkit as the frame drives it.</summary>
public interface IUiSystem
{
    /// <summary>Processes this frame's pointer: pointer-over-interface state and button clicks.</summary>
    void ProcessPointer();
}

/// <summary>Navigation agents as the frame drives them.</summary>
public interface INavigationSystem
{
    /// <summary>Re-cuts the surface where obstacles changed and puts agents back onto it.</summary>
    void UpdateAgents();
}

/// <summary>Particles and trails as the frame drives them.</summary>
public interface IEffectsSystem
{
    /// <summary>Advances every particle system and trail by the frame time.</summary>
    void Advance(float deltaTime, float unscaledDeltaTime);
}

/// <summary>The backend's drawing of a frame.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the scene's cameras and canvases.</summary>
    void Render();
}
