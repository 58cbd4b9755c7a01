/*
 * Hooks the trail effect to the game hub's reset event on the component's first frame, so a reset
 * raised before that frame does not restart it.
 */
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

/// <summary>Restarts the particle effect that draws the character's trail in the snow at every reset.</summary>
public sealed class PlayerSnowInteraction : Component
{
    [Required] private ParticleSystem? _snowRenderParticles;

    public ParticleSystem? SnowRenderParticles
    {
        get => _snowRenderParticles;
        set => _snowRenderParticles = value;
    }

    protected override void OnFirstFrame()
    {
        GameEventsManager events = GameManager.GameEvents
            ?? throw new InvalidOperationException("The snow trail resets with the game's events hub, and there is none.");
        events.OnReset += DoReset;
    }

    /// <summary>The trail starts afresh.</summary>
    public void DoReset()
    {
        if (!_snowRenderParticles.IsAlive())
        {
            return;
        }
        _snowRenderParticles.Stop();
        // Clearing between stop and play drops the particles already emitted; without it, the
        // trail of the previous run would stay visible in the new one.
        _snowRenderParticles.Clear();
        _snowRenderParticles.Play();
    }
}
