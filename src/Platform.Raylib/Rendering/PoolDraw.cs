namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// One lamp's pool on one opaque item in one camera's picture: the light, the item (an index
/// into <see cref="CameraPass.Opaque"/>), and the rectangle of the game area (pixels from its
/// lower-left corner) where the item and the light's reach overlap, outside which nothing of the
/// pool is drawn, and the distance from the camera to the middle of that overlap (the pool's fog).
/// </summary>
internal readonly record struct PoolDraw(int Light, int Item, int X, int Y, int Width, int Height, float Distance);
