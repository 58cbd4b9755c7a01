using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>Where a chunk is left: its position and rotation are where the next chunk starts.</summary>
public sealed class LevelEndTile : LevelTile
{
    // Filled by the content loader.
    [Required] private Transform? _endPoint;

    public Transform? EndPoint => _endPoint;

    protected override void OnFrame()
    {
        if (Engine.Guides.Enabled && _endPoint.IsAlive())
        {
            Engine.Guides.WireCube(_endPoint!.Position, new Vector3(GuideSize), Color.Red);
        }
    }
}
