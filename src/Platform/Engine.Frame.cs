using Snowdrift.Platform.Diagnostics;

namespace Snowdrift.Platform;

public sealed partial class Engine
{
    private float _physicsAccumulator;
    private Action<Exception>? _handOverFailed;

    /// <summary>The last frame's time and allocations stage by stage (the frame report reads them).</summary>
    public FrameStages FrameStages { get; } = new();

    /// <summary>Most physics steps one frame may run; time beyond them is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    /// <summary>
    /// Runs one frame that follows <paramref name="realSeconds"/> of real time, in this order:
    /// time, input and background hand-over, first-frame hooks, fixed physics steps, pointer and
    /// per-frame hooks, tweens, routines, navigation agents, late hooks, effects and rendering,
    /// sound, end-of-frame routines, end-of-frame destruction, a requested scene load. Each stage's
    /// time and allocations go to <see cref="FrameStages"/>.
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        FrameStages stages = FrameStages;
        stages.Begin();
        Clock.BeginFrame(realSeconds);
        Routines.BeginFrame();

        Input.BeginFrame();
        // Cached: a lambda that reads Log captures the engine and would be a new delegate every frame.
        MainThread.Drain(_handOverFailed ??= ex => Log.Error($"Background hand-over failed: {ex}"));

        stages.Mark(FrameStage.Input);

        Lifecycle.RunFirstFrames();
        stages.Mark(FrameStage.FrameHooks);

        RunPhysics();
        stages.Mark(FrameStage.Physics);

        Ui?.ProcessPointer();
        stages.Mark(FrameStage.Input);
        Lifecycle.RunFrame();
        stages.Mark(FrameStage.FrameHooks);

        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        stages.Mark(FrameStage.Tweens);

        Routines.ResumeFrameWaits();
        stages.Mark(FrameStage.Routines);

        Navigation?.UpdateAgents();
        stages.Mark(FrameStage.Agents);

        Lifecycle.RunLateFrame();
        stages.Mark(FrameStage.LateStep);

        Effects?.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        stages.Mark(FrameStage.Effects);
        Renderer?.Render();
        stages.Mark(FrameStage.Rendering);
        // A paused clock holds the sound as a time scale of 0 does, with or without an output.
        bool clockStopped = Clock.TimeScale <= 0f || Clock.IsPaused;
        Audio.ClockStopped = clockStopped;
        AudioOutput?.Advance(Clock.UnscaledDeltaTime, clockStopped);
        stages.Mark(FrameStage.Sound);

        Routines.ResumeEndOfFrame();
        stages.Mark(FrameStage.Routines);
        DestroyPending();
        Lifecycle.Compact();
        Scenes.ApplyPendingLoad();
        stages.Mark(FrameStage.EndOfFrame);
        stages.End();
    }

    private void RunPhysics()
    {
        _physicsAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        Clock.EnterPhysics();
        try
        {
            // A small tolerance so that frames of exactly one step do not drift into skipping one.
            while (_physicsAccumulator >= step - 1e-6f)
            {
                if (steps == MaxPhysicsStepsPerFrame)
                {
                    // After a stall the rest is dropped, not carried into later frames.
                    _physicsAccumulator = 0f;
                    break;
                }
                _physicsAccumulator -= step;
                steps++;
                Physics?.Step(step);
                Lifecycle.RunPhysicsStep();
            }
            if (_physicsAccumulator < 0f)
            {
                _physicsAccumulator = 0f;
            }
        }
        finally
        {
            Clock.LeavePhysics();
        }
    }

    private void DestroyPending()
    {
        for (int i = 0; i < _componentsToDestroyAtEnd.Count; i++)
        {
            Destroy(_componentsToDestroyAtEnd[i]);
        }
        _componentsToDestroyAtEnd.Clear();
        if (_destroyAtEnd.Count == 0)
        {
            return;
        }
        // Destroying may queue more (a removal hook destroying another object at the end of the
        // frame): those go in this same pass.
        for (int i = 0; i < _destroyAtEnd.Count; i++)
        {
            Scenes.SceneObject obj = _destroyAtEnd[i];
            obj.IsDestroyPending = false;
            Destroy(obj);
        }
        _destroyAtEnd.Clear();
    }
}
