using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>
/// The animation of one visual state of the character; its state forwards the player's life
/// cycle and movement to it. Every call does nothing here.
/// </summary>
public class ContextualBehavior : Component
{
    public virtual void Init()
    {
    }

    public virtual void DoReset()
    {
    }

    public virtual void DoEndLevel()
    {
    }

    public virtual void StartMoving()
    {
    }

    public virtual void StopMoving()
    {
    }

    public virtual void Move()
    {
    }
}
