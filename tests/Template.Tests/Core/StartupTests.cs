/*
 * Starts the whole template through TemplateRig and checks which requests reach the local event
 * and session servers. Each test builds its own rig, because the development flag is a constructor
 * argument, and the using declaration disposes it.
 */
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.EventKit;
using Orvane.PrototypeTemplate;
using Snowdrift.Tests.Network;

namespace Snowdrift.Tests.Template.Core;

[Collection(TemplateStatics.Name)]
public sealed class StartupTests
{
    [Fact]
    public void Starting_posts_one_batch_of_start_and_advertising_id_pings_and_writes_the_installation_id()
    {
        using var rig = new TemplateRig();
        rig.Start();
        Assert.True(rig.Net.StepUntil(() => rig.Events.Count == 1, 5));
        // The extra seconds give a second batch or ping time to arrive, which the Single checks
        // below would then catch.
        rig.Net.StepSeconds(3);

        ReceivedRequest batch = Assert.Single(rig.Events.Requests);
        Assert.Equal(["application_start", "advertising_id"], rig.PostedEvents().Select(e => e.Type));
        Assert.Equal(AdvertisingIdServiceStandIn.LimitedTrackingId, rig.PostedEvents()[1].Value);
        Assert.Equal(GameCoordinatorConstants.AppKeyAndroidWw, batch.Header("X-App-Key"));

        ReceivedRequest ping = Assert.Single(rig.Sessions.Requests);
        Assert.Equal("/ping", ping.Path);
        Assert.Equal("games_prototypes", ping.Header("X-Server-App-Key"));
        Assert.Equal("raylib-1.00.00", ping.Header("X-Sdk-Version"));

        string idFile = rig.Engine.DataDirectory.FilePath(InstallationIdProvider.FileName);
        Assert.Equal(60, new FileInfo(idFile).Length);
        // A new provider on the same engine must return the stored id, so equality shows that the
        // ping carried the persisted value.
        Assert.Equal(new InstallationIdProvider(rig.Engine).GetInstallationId(), ping.Header("X-Installation-Id"));
    }

    [Theory]
    [InlineData(true, "/dev/ping")]
    [InlineData(false, "/prod/ping")]
    public void A_development_build_pings_the_development_endpoint(bool development, string path)
    {
        using var rig = new TemplateRig(development);
        // Replaces the settings installed by the rig, whose session override would hide the choice
        // between the two URLs. It must happen before Start. Both URLs lead to one server, so the
        // path tells which was chosen.
        new BackendSettings
        {
            EventUrlOverride = rig.Events.Url("/ev"),
            SessionUrlProd = rig.Sessions.Url("/prod/ping"),
            SessionUrlDev = rig.Sessions.Url("/dev/ping"),
        }.Install(rig.Engine);
        rig.Start();
        Assert.True(rig.Sessions.WaitForCount(1));
        Assert.Equal(path, Assert.Single(rig.Sessions.Requests).Path);
    }
}
