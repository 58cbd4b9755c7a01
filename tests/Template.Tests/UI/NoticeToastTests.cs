/*
 * Posts notices to the engine and checks that the toast shows each one near the top of the screen,
 * then hides itself. The toast picks up posts and expiry as frames run, so the world is stepped
 * before each check.
 */
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.UI;

public sealed class NoticeToastTests : IDisposable
{
    private readonly UiWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_notice_shows_at_the_top_of_the_screen_for_a_few_seconds_and_a_new_one_shows_again()
    {
        NoticeToast toast = NoticeToast.AddTo(_world.Canvas);
        _world.Frame();
        Assert.Null(toast.Shown);
        Assert.False(toast.SceneObject.ActiveSelf);

        _world.Engine.Notices.Post("Progress could not be saved.");
        _world.Frame();

        Assert.Equal("Progress could not be saved.", toast.Shown);
        Assert.True(toast.SceneObject.ActiveInHierarchy);
        var rect = toast.SceneObject.GetComponent<Snowdrift.Platform.UI.RectTransform>()!.ScreenRect;
        // Screen y grows upwards: the strip hangs in the top quarter.
        Assert.InRange(rect.Y, 1920f * 3f / 4f, 1920f - rect.Height);

        // Real time counts: a paused game still sees the notice go.
        _world.Engine.Clock.TimeScale = 0f;
        // The show time in frames at 60 a second, plus two to be past the end despite rounding.
        _world.Host.StepFrames((int)(NoticeToast.ShowSeconds * 60f) + 2, 1.0 / 60.0);
        Assert.Null(toast.Shown);
        Assert.False(toast.SceneObject.ActiveSelf);

        _world.Engine.Notices.Post("Again.");
        _world.Frame();
        Assert.Equal("Again.", toast.Shown);
    }
}
