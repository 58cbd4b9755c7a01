using System.Globalization;
using Orvane.Kit.EventKit;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.EventKit;

/// <summary>
/// The persistent queue stays oldest first through offline events, failed posts and the cap,
/// and a batch that got through never comes back.
/// </summary>
public sealed class EventQueueOrderTests
{
    // A script of steps, events numbered 1, 2, ... in the order they are made:
    //   O n  n events made offline (queued);
    //   F n  n events made online whose batch (with the queue) the backend answers with 503;
    //   H n  n events made online whose batch is held in flight (it fails when released);
    //   X    the held batch answers 503.
    // The expected queue is a list of ranges of event numbers, oldest first.
    [Theory]
    [InlineData("O3 F1", "1-4")]
    [InlineData("O2 F1 O2", "1-5")]
    [InlineData("F2 O2 F1", "1-5")]
    [InlineData("H2 O2 X", "1-4")]
    [InlineData("O1 H1 O2 X", "1-4")]
    [InlineData("O299 F2", "2-301")]
    [InlineData("O300 O1", "2-301")]
    [InlineData("F1 O300", "2-301")]
    [InlineData("H1 O300 X", "2-301")]
    [InlineData("O150 F100 O100", "51-350")]
    public void The_queue_stays_oldest_first_and_the_cap_drops_the_oldest(string script, string expected)
    {
        bool fail = false;
        bool hold = false;
        using var rig = new SenderRig(_ => hold ? Reply.Held(503) : fail ? new Reply(503) : Reply.Ok());
        // The advertising id leaves first, on its own.
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1 && rig.Sender.PostsInFlight == 0, 5));

        int made = 0;
        foreach (string step in script.Split(' '))
        {
            int count = step.Length > 1 ? int.Parse(step[1..], CultureInfo.InvariantCulture) : 0;
            switch (step[0])
            {
                case 'O':
                    rig.Offline = true;
                    for (int i = 0; i < count; i++)
                    {
                        rig.Sender.SendEvent("e", (++made).ToString(CultureInfo.InvariantCulture));
                    }
                    rig.Offline = false;
                    break;
                case 'F':
                case 'H':
                    fail = step[0] == 'F';
                    hold = step[0] == 'H';
                    int before = rig.Server.Count;
                    for (int i = 0; i < count; i++)
                    {
                        rig.Sender.SendEvent("e", (++made).ToString(CultureInfo.InvariantCulture));
                    }
                    Assert.True(hold
                        ? rig.Net.StepUntil(() => rig.Server.HeldCount == 1, 5)
                        : rig.Net.StepUntil(() => rig.Server.Count > before && rig.Sender.PostsInFlight == 0, 5));
                    break;
                case 'X':
                    hold = false;
                    rig.Server.ReleaseHeld();
                    Assert.True(rig.Net.StepUntil(() => rig.Sender.PostsInFlight == 0, 5));
                    break;
                default:
                    throw new ArgumentException($"Unknown step {step}.", nameof(script));
            }
        }

        string[] want = Ranges(expected);
        Assert.Equal(want, SenderRig.ValuesOf(rig.Sender.PersistedEvents));
        Assert.Equal(want, SenderRig.ValuesOf(rig.StoredQueue()));
    }

    [Fact]
    public void A_batch_still_in_flight_at_quit_rejoins_the_queue_by_age_before_the_pending_events()
    {
        bool hold = false;
        using var rig = new SenderRig(_ => hold ? Reply.Held() : Reply.Ok());
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1 && rig.Sender.PostsInFlight == 0, 5));
        rig.Offline = true;
        rig.Sender.SendEvent("e", "1");
        rig.Offline = false;
        hold = true;
        // The batch holds 2 before 1: the new event first, then the queue.
        rig.Sender.SendEvent("e", "2");
        Assert.True(rig.Net.StepUntil(() => rig.Server.HeldCount == 1, 5));
        Assert.Equal(["2", "1"], SenderRig.ValuesOf(rig.Server.Requests[1]));
        rig.Offline = true;
        rig.Sender.SendEvent("e", "3");
        rig.Offline = false;
        rig.Sender.SendEvent("e", "4");

        rig.Net.Engine.Quit();

        Assert.Equal(["1", "2", "3", "4"], SenderRig.ValuesOf(rig.StoredQueue()));
    }

    [Fact]
    public void A_batch_answered_in_the_frame_the_internet_goes_away_is_not_sent_again()
    {
        using var rig = new SenderRig();
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 1 && rig.Sender.PostsInFlight == 0, 5));
        rig.Sender.SendEvent("once", "1");
        Assert.True(rig.Net.StepUntil(() => rig.Sender.PostsInFlight == 1, 5));

        // The answer is in; the frame that hands it over is the first one offline.
        Assert.True(rig.Net.Http.WaitForRequestsInFlight(TimeSpan.FromSeconds(5)));
        Assert.Equal(2, rig.Server.Count);
        rig.Offline = true;
        Assert.True(rig.Net.StepUntil(() => rig.Sender.PostsInFlight == 0, 2));
        Assert.Empty(rig.Sender.PersistedEvents);

        rig.Offline = false;
        rig.Sender.SendEvent("next", "2");
        Assert.True(rig.Net.StepUntil(() => rig.Server.Count == 3 && rig.Sender.PostsInFlight == 0, 5));
        Assert.Equal(["next"], SenderRig.TypesOf(rig.Server.Requests[2]));
        Assert.Equal(1, rig.Server.Requests.Count(r => SenderRig.TypesOf(r).Contains("once")));
    }

    private static string[] Ranges(string ranges) =>
        ranges.Split(',').SelectMany(range =>
        {
            string[] ends = range.Split('-');
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture);
            int last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            return Enumerable.Range(first, last - first + 1);
        }).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
}
