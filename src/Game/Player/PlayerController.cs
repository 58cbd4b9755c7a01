using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

public delegate void MovementEvent();

public delegate void SnowEvent();

// Skeleton: what the track elements and the character states read of the player.
public sealed class PlayerController : Component
{
    public event MovementEvent? OnMoving;

    public event MovementEvent? OnStoppedMoving;

    public event MovementEvent? OnStartedMoving;

    public event SnowEvent? OnSnowEnter;

    public event SnowEvent? OnSnowExit;

    public float SizeValue => 0f;

    public bool IsMoving { get; private set; }

    // Raises every list once, so the skeleton compiles without unused-event warnings.
    internal void RaiseAll()
    {
        OnMoving?.Invoke();
        OnStoppedMoving?.Invoke();
        OnStartedMoving?.Invoke();
        OnSnowEnter?.Invoke();
        OnSnowExit?.Invoke();
        IsMoving = false;
    }
}
