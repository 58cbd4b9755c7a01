/*
 * Checks which hosts count as loopback, and that registering a loopback backend makes the network
 * reachable until it is forced offline.
 */
using Snowdrift.Platform.Net;

namespace Snowdrift.Tests.Network;

public sealed class InternetReachabilityTests
{
    /// <summary>
    /// All of 127.x.x.x counts, and IPv6 loopback works with or without brackets. A name that
    /// merely begins with localhost does not.
    /// </summary>
    [Theory]
    [InlineData("localhost", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("[::1]", true)]
    [InlineData("::1", true)]
    [InlineData("10.0.0.1", false)]
    [InlineData("example.com", false)]
    [InlineData("localhost.example.com", false)]
    public void Loopback_hosts(string host, bool loopback) => Assert.Equal(loopback, InternetReachability.IsLoopbackHost(host));

    [Fact]
    public void A_local_backend_is_reachable_unless_forced_offline()
    {
        var reachability = new InternetReachability();
        // The return value tells whether the URL was accepted as local; a public host is turned
        // down.
        Assert.False(reachability.AddLocalBackend("https://events.example.com/ev"));
        Assert.True(reachability.AddLocalBackend("http://127.0.0.1:5000/ev"));
        Assert.True(reachability.IsReachable);
        reachability.ForcedOffline = true;
        Assert.False(reachability.IsReachable);
    }
}
