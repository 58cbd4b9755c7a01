namespace Snowdrift.Platform.Diagnostics;

/// <summary>
/// Short messages for the player about something that went wrong outside the game's rules (a save
/// that could not be written): whatever shows them on the screen listens to <see cref="Posted"/>.
/// The log keeps the details; a notice says in a few words what it means for the player. Main
/// thread only.
/// </summary>
public sealed class PlayerNotices
{
    /// <summary>Raised with each posted message.</summary>
    public event Action<string>? Posted;

    /// <summary>The last message posted, or null.</summary>
    public string? Latest { get; private set; }

    /// <summary>Messages posted so far.</summary>
    public int Count { get; private set; }

    /// <summary>Posts a message for the player.</summary>
    public void Post(string message)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(message);
        Latest = message;
        Count++;
        Posted?.Invoke(message);
    }
}
