namespace Snowdrift.Autoplay;

/// <summary>How well the autoplay bot plays: three kinds of player for reading the levels' difficulty.</summary>
public enum BotSkill
{
    /// <summary>Looks far ahead, keeps a margin from every pool of light, goes for snow and safe guards.</summary>
    Careful,

    /// <summary>Sees a lamp's pool only a step before it, weighs it lightly, looks up every third of a second, takes less snow.</summary>
    Casual,

    /// <summary>Runs for the finish line and steers only round walls and barriers: the light is never avoided.</summary>
    Straight,
}
