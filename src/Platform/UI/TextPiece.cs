using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.UI;

/// <summary>
/// One placed piece of a laid-out text: letters (<see cref="Text"/>) or an inline sprite
/// (<see cref="Run"/> as read from the markup, <see cref="Sprite"/> the sprite registered under
/// its name with <see cref="UiSystem.SetInlineSprite(Sprite)"/>, or null), in a box of
/// <see cref="Width"/> by <see cref="Height"/> (the font size) whose lower-left corner is
/// (<see cref="X"/>, <see cref="Y"/>), in the text's local units (origin at the rectangle's pivot,
/// y up). <see cref="Line"/> counts from 0 at the top.
/// </summary>
public readonly record struct TextPiece(TextRunKind Kind, string Text, TextRun Run, Sprite? Sprite, float X, float Y, float Width, float Height, int Line);
