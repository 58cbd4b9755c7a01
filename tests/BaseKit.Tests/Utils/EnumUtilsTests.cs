/*
 * Checks both directions between enum values and the names set by EnumCustomStringName, on a small
 * enum of its own.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Snowdrift.Tests.BaseKit.Utils;

public sealed class EnumUtilsTests
{
    public enum Store
    {
        [EnumCustomStringName("google-play")]
        Google,
        [EnumCustomStringName("app-store")]
        Apple,
        /// <summary>
        /// Has no attribute, so it reads as its own name, but the way back refuses that name:
        /// looking up "Other" throws.
        /// </summary>
        Other,
    }

    [Theory]
    [InlineData(Store.Google, "google-play")]
    [InlineData(Store.Apple, "app-store")]
    [InlineData(Store.Other, "Other")]
    public void A_value_reads_as_its_custom_name_or_its_own_name(Store value, string name)
    {
        Assert.Equal(name, EnumUtils.GetEnumCustomStringName(value));
    }

    [Fact]
    public void A_custom_name_finds_its_value_and_an_unknown_one_fails()
    {
        Assert.Equal(Store.Apple, EnumUtils.GetEnumFromCustomStringName<Store>("app-store"));
        // Differs from the custom name only in case, which is enough to fail.
        Assert.Throws<ArgumentException>(() => EnumUtils.GetEnumFromCustomStringName<Store>("App-Store"));
        Assert.Throws<ArgumentException>(() => EnumUtils.GetEnumFromCustomStringName<Store>("Other"));
    }
}
