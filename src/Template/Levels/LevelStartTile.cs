using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>Where a chunk is entered: composing puts this point on the previous chunk's end point.</summary>
public sealed class LevelStartTile : LevelTile
{
    // Filled by the content loader.
    [Required] private Transform? _startPoint;

    public Transform? StartPoint => _startPoint;

    protected override void OnFrame()
    {
        if (Engine.Guides.Enabled && _startPoint.IsAlive())
        {
            Engine.Guides.WireCube(_startPoint!.Position, new Vector3(GuideSize), Color.Blue);
        }
    }
}
