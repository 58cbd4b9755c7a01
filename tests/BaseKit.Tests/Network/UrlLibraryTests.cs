/*
 * Checks how a UrlLibrary turns a key into one of the four URLs of a UrlPack. Each test builds its
 * own library, and the two flags given to the constructor decide which URL of the pack GetUrl
 * returns.
 */
using Orvane.Kit.BaseKit.Network;

namespace Snowdrift.Tests.Network;

public sealed class UrlLibraryTests
{
    /// <summary>
    /// The order of the arguments matters: the theory below expects the second URL when both flags
    /// are true and the third when both are false.
    /// </summary>
    private static readonly UrlPack s_pack = new("ww-dev", "ww-prod", "cn-dev", "cn-prod");

    [Theory]
    [InlineData(true, true, "ww-prod")]
    [InlineData(true, false, "cn-prod")]
    [InlineData(false, true, "ww-dev")]
    [InlineData(false, false, "cn-dev")]
    public void The_configuration_picks_the_url(bool prod, bool ww, string expected)
    {
        var library = new UrlLibrary(null, prod, ww);
        library.AddManagedUrl("events", s_pack);
        Assert.Equal(expected, library.GetUrl("events"));
    }

    [Fact]
    public void A_key_added_twice_keeps_its_first_pack()
    {
        var library = new UrlLibrary(new Dictionary<string, UrlPack>(), true, true);
        library.AddManagedUrl("events", s_pack);
        library.AddManagedUrl("events", new UrlPack("a", "b", "c", "d"));
        Assert.Equal("ww-prod", library.GetUrl("events"));
    }

    [Fact]
    public void An_unknown_key_is_named_in_the_error()
    {
        var library = new UrlLibrary(null, true, true);
        Exception error = Assert.ThrowsAny<Exception>(() => library.GetUrl("nope"));
        Assert.Equal("Unknown ManagedUrl key - nope", error.Message);
    }
}
