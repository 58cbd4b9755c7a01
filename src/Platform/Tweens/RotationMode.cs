namespace Snowdrift.Platform.Tweens;

/// <summary>How a rotation tween gets from its start to the angles it is given.</summary>
public enum RotationMode
{
    /// <summary>Turns to the angles the shortest way (at most 180 degrees).</summary>
    Shortest,

    /// <summary>
    /// Moves each Euler angle from the start's angles (each read in [0, 360)) to the given one, so
    /// that a target of (0, 720, 0) turns twice around and (0, -180, 0) turns the negative way.
    /// </summary>
    Beyond360,

    /// <summary>Turns by the given Euler angles about the object's own axes, from where it stands.</summary>
    By,
}
