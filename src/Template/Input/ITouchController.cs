namespace Orvane.PrototypeTemplate;

/// <summary>Touch notifications outside the interface: start, every touching frame, end.</summary>
public interface ITouchController
{
    /// <summary>An accepted touch began.</summary>
    event Action OnTouchStart;

    /// <summary>Every frame of an accepted touch.</summary>
    event Action OnTouching;

    /// <summary>The accepted touch ended.</summary>
    event Action OnTouchEnd;
}
