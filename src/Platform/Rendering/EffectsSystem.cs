namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Advances the live particle systems and trails of one engine in the effects phase of the frame
/// (after the late hooks, before rendering), each on game time or on real time as it asks.
/// </summary>
public sealed class EffectsSystem : IEffectsSystem
{
    private readonly RenderWorld _world;

    /// <summary>The effects system of <paramref name="engine"/>.</summary>
    public EffectsSystem(Engine engine)
    {
        _world = RenderWorld.Of(engine);
    }

    /// <inheritdoc />
    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        IReadOnlyList<ParticleSystem> systems = _world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem p = systems[i];
            p.Simulate(p.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
        }
        IReadOnlyList<TrailRenderer> trails = _world.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            TrailRenderer t = trails[i];
            t.Advance(t.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
        }
    }
}
