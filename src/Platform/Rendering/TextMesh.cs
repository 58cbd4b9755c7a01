using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Text drawn in the world in the plane of its object (reading along +X, lines down -Y, seen from
/// -Z like a sign facing a camera that looks along +Z). A line is <see cref="FontSize"/> x
/// <see cref="CharacterSize"/> / 10 world units high. Drawn while enabled on an active object.
/// </summary>
public sealed class TextMesh : Component
{
    /// <summary>The text; lines break at '\n'.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>The font size (the backend picks its glyph resolution from it).</summary>
    public int FontSize { get; set; } = 32;

    /// <summary>World size of one font-size unit, times ten (1: a 10-point line is one unit high).</summary>
    public float CharacterSize { get; set; } = 0.1f;

    /// <summary>The text's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Which point of the block sits at the object's position.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>The height of one line in world units.</summary>
    public float LineHeight => FontSize * CharacterSize / 10f;

    private protected override void OnLiveChanged(bool live) => RenderWorld.Of(Engine).Set(this, live);

    private protected override void OnEngineRemoved()
    {
        if (SceneObjectOrNull is not null)
        {
            RenderWorld.Of(Engine).Set(this, false);
        }
    }
}
