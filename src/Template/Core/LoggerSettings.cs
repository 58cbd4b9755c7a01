using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Mathematics;

namespace Orvane.PrototypeTemplate;

/// <summary>The tag and colour a logging class writes its messages with.</summary>
public sealed class LoggerSettings
{
    /// <summary>Settings with <paramref name="tag"/> and opaque white.</summary>
    public LoggerSettings(string tag)
        : this(tag, new Color(1f, 1f, 1f, 1f))
    {
    }

    /// <summary>Settings with <paramref name="tag"/> and <paramref name="color"/>.</summary>
    public LoggerSettings(string tag, Color color)
    {
        Precondition.CheckNotNull(tag);
        Tag = tag;
        Color = color;
    }

    public string Tag { get; }

    public Color Color { get; }
}
