using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>A marker of a chunk's entry or exit; the base of <see cref="LevelStartTile"/> and <see cref="LevelEndTile"/>.</summary>
public class LevelTile : Component
{
    /// <summary>The edge of the wire cube drawn at a tile's point when guides are shown.</summary>
    protected const float GuideSize = 0.33f;
}
