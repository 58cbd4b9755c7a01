/*
 * Loads the demonstration scene from the repository's content into a headless host, runs it for 30
 * frames and inspects the result. It checks the lights, camera, particles and interface, and that
 * the template graph has started and written its id file.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Snowdrift.Startup;

[Collection(ProcessWide.Name)]
public sealed class DemoSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_demonstration_scene_loads_runs_headless_and_starts_the_template()
    {
        var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), ContentAssemblies.Types());
        Engine engine = _host.Engine;
        // No request may leave a test: the machine counts as offline.
        HttpService.Of(engine).Reachability.ForcedOffline = true;
        // The scene must be registered before it can be loaded by name.
        engine.Scenes.Register(loader.LoadScene("scenes/demo.json"));
        engine.Scenes.LoadSceneNow("demo");
        // The later checks need running frames: particles, for one, have to be emitted before
        // their count can exceed zero.
        _host.StepFrames(30);

        RenderWorld world = RenderWorld.Of(engine);
        Assert.Equal(3, world.Lights.Count(l => l.Type == LightType.Spot));
        Assert.Equal(2, world.Lights.Count(l => l.Type == LightType.Point));
        Assert.Single(world.Lights, l => l.Type == LightType.Directional);
        Camera main = world.MainCamera!;
        Assert.Equal(58f, main.FieldOfView);
        Assert.NotNull(world.Settings.Skybox);
        Assert.True(world.Renderers.Count > 20);
        Assert.True(world.ParticleSystems.Single().ParticleCount > 0);

        // The snowman stands in the lower part of the picture, in front of the camera.
        var snowman = engine.FindObject("Snowman")!;
        var onScreen = main.WorldToScreenPoint(snowman.Transform.Position);
        // The middle fifth of the width: on a screen 1000 wide, from 400 to 600.
        Assert.InRange(onScreen.X, 0.4f * engine.Screen.Width, 0.6f * engine.Screen.Width);
        Assert.InRange(onScreen.Y, 0f, 0.5f * engine.Screen.Height);
        // A point behind the camera can also project into these ranges, so the depth must be
        // positive.
        Assert.True(onScreen.Z > 0f);

        Assert.Contains(engine.FindAll<Text>(), t => t.Value == "Snowdrift Dash");
        Assert.Single(engine.FindAll<Button>());

        // The start scene starts the template: graph registered, installation id on disk.
        Assert.NotNull(engine.FindFirst<TemplateGraph>());
        Assert.True(File.Exists(Path.Combine(engine.DataDirectory.Path, "game_event_iid.dat")));
    }
}
