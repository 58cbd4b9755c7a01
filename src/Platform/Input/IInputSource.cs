namespace Snowdrift.Platform.Input;

/// <summary>
/// Where a frame's input comes from: the window's devices, a script, or nothing (a test that
/// writes <see cref="Engine.Input"/> itself). The host calls <see cref="Update"/> once per frame,
/// just before it runs the frame, and the engine latches what was written at the frame's input
/// phase. Positions are screen pixels of the game area (origin lower-left, y up), whatever the
/// window's size. Main thread only.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Writes this frame's pointer, buttons, touches and keys into <paramref name="engine"/>'s
    /// <see cref="Engine.Input"/>. The scene is as the previous frame left it.
    /// </summary>
    void Update(Engine engine);
}
