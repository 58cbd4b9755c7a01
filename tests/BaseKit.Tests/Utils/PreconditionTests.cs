/*
 * Checks that Precondition throws when a check fails, with the default or the given message, and
 * otherwise does nothing.
 */
using Orvane.Kit.BaseKit.Utils;

namespace Snowdrift.Tests.BaseKit.Utils;

public sealed class PreconditionTests
{
    /// <summary>
    /// The checks are wrapped in actions so that they throw inside the test and not while the data
    /// is built.
    /// </summary>
    public static TheoryData<Action, string> Failures => new()
    {
        { () => Precondition.CheckNotNull(null), "Object is null" },
        { () => Precondition.CheckNotNull(null, "no model"), "no model" },
        { () => Precondition.CheckIsTrue(false), "operation should be true" },
        { () => Precondition.CheckIsTrue(false, "must be positive"), "must be positive" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_check_raises_a_plain_exception_with_its_message(Action check, string message)
    {
        // Assert.Throws wants the exact type, so a derived one such as ArgumentNullException would
        // fail here.
        Exception error = Assert.Throws<Exception>(check);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Passing_checks_do_nothing()
    {
        Precondition.CheckNotNull(new object());
        // Only null is refused; an empty string and the number 0 pass.
        Precondition.CheckNotNull(string.Empty, "unused");
        Precondition.CheckNotNull(0);
        Precondition.CheckIsTrue(true);
        Precondition.CheckIsTrue(true, "unused");
    }
}
