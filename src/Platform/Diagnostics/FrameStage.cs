namespace Snowdrift.Platform.Diagnostics;

/// <summary>The stages of one engine frame, in the order they run (see <see cref="Engine.RunFrame"/>).</summary>
public enum FrameStage
{
    /// <summary>Time, the frame's input, background hand-over and pointer events.</summary>
    Input,

    /// <summary>Fixed physics steps and the physics-step hooks.</summary>
    Physics,

    /// <summary>First-frame and per-frame hooks.</summary>
    FrameHooks,

    /// <summary>Tweens advancing.</summary>
    Tweens,

    /// <summary>Routines resuming (waits of the frame and at its end).</summary>
    Routines,

    /// <summary>Navigation agents.</summary>
    Agents,

    /// <summary>Late hooks.</summary>
    LateStep,

    /// <summary>Particles and trails.</summary>
    Effects,

    /// <summary>The renderer (nothing headless).</summary>
    Rendering,

    /// <summary>The sound's mix.</summary>
    Sound,

    /// <summary>End-of-frame destruction, compaction and a requested scene load.</summary>
    EndOfFrame,
}
