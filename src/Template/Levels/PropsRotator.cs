using System.Numerics;
using Snowdrift.Platform.DebugDraw;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>Spins its object at constant angular speeds about the object's own axes, frame by frame.</summary>
public sealed class PropsRotator : Component
{
    private Vector3 _speed;

    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 Speed
    {
        get => _speed;
        set => _speed = value;
    }

    protected override void OnFrame()
    {
        Transform.Rotate(_speed * Time.DeltaTime);
        DrawGizmos();
    }

    // With guides on, the object's own axes show what it spins about.
    private void DrawGizmos()
    {
        DebugDrawing guides = Engine.Guides;
        if (!guides.Enabled)
        {
            return;
        }
        Vector3 p = Transform.Position;
        guides.Ray(p, Transform.Right, Color.Red);
        guides.Ray(p, Transform.Up, Color.Green);
        guides.Ray(p, Transform.Forward, Color.Blue);
    }
}
