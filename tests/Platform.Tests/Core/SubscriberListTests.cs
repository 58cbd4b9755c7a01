/*
 * Exercises the language's own multicast delegates through one private event, with no platform
 * code involved. Each test adds handlers that note their calls in a list, raises the event and
 * compares the order. xUnit makes a new instance per test, so the event starts out null each time.
 */
namespace Snowdrift.Tests.Platform.Core;

/// <summary>
/// The game's notifications are plain C# events; these tests pin down the semantics the code
/// relies on, so that nobody replaces them with something that behaves differently.
/// </summary>
public sealed class SubscriberListTests
{
    private event Action<int>? Changed;

    [Fact]
    public void Order_duplicates_and_removal_of_the_latest_entry()
    {
        var calls = new List<string>();
        Action<int> a = v => calls.Add($"a{v}");
        Action<int> b = v => calls.Add($"b{v}");
        Changed += a;
        Changed += b;
        Changed += a;
        Changed?.Invoke(1);
        Assert.Equal(new[] { "a1", "b1", "a1" }, calls);

        calls.Clear();
        // Removal takes the last matching entry: a, b, a becomes a, b. Removing the first would
        // leave b, a.
        Changed -= a;
        Changed?.Invoke(2);
        Assert.Equal(new[] { "a2", "b2" }, calls);
    }

    [Fact]
    public void A_throwing_callback_ends_the_raise()
    {
        var calls = new List<string>();
        Changed += _ => calls.Add("first");
        Changed += _ => throw new InvalidOperationException("stop");
        Changed += _ => calls.Add("never");
        Assert.Throws<InvalidOperationException>(() => Changed?.Invoke(0));
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void Adding_during_a_raise_does_not_reach_that_raise()
    {
        var calls = new List<string>();
        Action<int> late = _ => calls.Add("late");
        Changed += _ =>
        {
            calls.Add("first");
            // Delegates are immutable, so += stores a new list while the running raise goes on
            // with the old one. Handlers added here are first called by the next raise.
            Changed += late;
        };
        Changed?.Invoke(0);
        Assert.Equal(new[] { "first" }, calls);
        calls.Clear();
        Changed?.Invoke(0);
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void Raising_an_empty_list_does_nothing()
    {
        Changed?.Invoke(0);
        // An event without handlers is null, not an empty list, so each raise needs the "?." form.
        Assert.Null(Changed);
    }
}
