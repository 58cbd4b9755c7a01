/*
 * Checks how debug guides are recorded, how long they last and that nothing is kept while they are
 * off. Tests draw through the engine's guide list, step the headless host and look at Current. The
 * last test takes the longer path: a walkable surface built from a collider draws its own outline
 * during a frame.
 */
using System.Numerics;
using Snowdrift.Platform.DebugDraw;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.DebugDraw;

public sealed class DebugDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private DebugDrawing Guides => _host.Engine.Guides;

    [Fact]
    public void A_guide_lasts_for_its_frame_and_one_with_a_duration_for_that_much_real_time()
    {
        Guides.Enabled = true;
        _host.Step(0.1);
        Guides.Line(Vector3.Zero, Vector3.One, Color.Red);
        Guides.WireSphere(Vector3.Zero, 2f, Color.Green, duration: 0.25f);
        Guides.Ray(Vector3.One, Vector3.UnitY * 3f, Color.Blue);

        Assert.Equal(new[] { GuideKind.Line, GuideKind.WireSphere, GuideKind.Line }, Guides.Current.ToArray().Select(g => g.Kind));
        // A ray is stored as a line whose end is its start plus its direction: (1, 1, 1) + (0, 3,
        // 0) = (1, 4, 1).
        Assert.Equal(new Vector3(1f, 4f, 1f), Guides.Current[2].B);

        // Guides without a duration go with this step. The sphere has lived 0.1 s of its 0.25 s
        // and stays; two more steps bring it to 0.3 s and remove it.
        _host.Step(0.1);
        Assert.Equal(new[] { GuideKind.WireSphere }, Guides.Current.ToArray().Select(g => g.Kind));
        _host.StepFrames(2, 0.1);
        Assert.Equal(0, Guides.Current.Length);
    }

    [Fact]
    public void Nothing_is_recorded_while_guides_are_off()
    {
        // Guides are off unless enabled, and a long duration doesn't make a call made while they
        // are off count later.
        Guides.WireCube(Vector3.Zero, Vector3.One, Color.White, duration: 10f);

        Assert.Equal(0, Guides.Current.Length);
    }

    [Fact]
    public void The_walkable_surface_draws_its_outline_as_guides()
    {
        Guides.Enabled = true;
        SceneObject floor = _host.Engine.CreateObject("floor");
        // The box is 1 high and centred half a unit down, so its top face lies at height 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Attach(new BoxCollider { Size = new Vector3(4f, 1f, 4f) });
        floor.AddComponent<WalkableFloor>();
        _host.Engine.CreateObject("builder").AddComponent<WalkableSurfaceBuilder>().Rebuild();

        _host.Step();

        // One square floor has four edges. Their lines start 0.02 above the top face, not in it.
        Assert.Equal(4, Guides.Current.Length);
        Assert.All(Guides.Current.ToArray(), g => Assert.Equal(0.02f, g.A.Y, 4));
    }
}
