namespace Snowdrift.Platform.UI;

/// <summary>
/// One piece of a text after its markup is read: letters, or an inline sprite from the markup
/// <c>&lt;sprite="atlas" name="coin"&gt;</c>. <see cref="SpriteAsset"/> is the quoted value after
/// <c>sprite=</c> (null when absent), <see cref="SpriteName"/> the <c>name</c> attribute (null
/// when absent), <see cref="SpriteIndex"/> an <c>index</c> attribute or a bare number after
/// <c>sprite=</c> (-1 when absent). A backend resolves the sprite by name first, then by asset.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, string? SpriteAsset = null, string? SpriteName = null, int SpriteIndex = -1)
{
    /// <summary>A run of letters.</summary>
    public static TextRun Letters(string text) => new(TextRunKind.Text, text);

    /// <summary>The name a backend looks the sprite up by: the name, else the asset, else the index as text.</summary>
    public string SpriteKey => SpriteName ?? SpriteAsset ?? (SpriteIndex >= 0 ? SpriteIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);
}
