/*
 * Checks how an event is built and turned into the JSON text of a batch, all in memory.
 * Event.Builder starts with the type and the value, Put appends further fields, Build makes the
 * event, and Event.ToJson writes a list of events in field order. Bad keys and values are refused
 * when they are put, so they never reach the JSON step. The comparisons use whole strings, so a
 * change in field order, number format or escaping fails a test.
 */
using Orvane.Kit.EventKit;

namespace Snowdrift.Tests.EventKit;

public sealed class EventTests
{
    [Fact]
    public void A_batch_reads_as_the_backend_expects()
    {
        Event item = new Event.Builder("advertising_id", "6f1c2a7e-0b4d-4c9a-8e52-3d7b91f04a6c")
            .Put("installation_id", "0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60")
            .Put("local_ts_millis", 1700000000000L)
            .Put("online", true)
            .Put("vendor_id", "android-vendor-id")
            .Put("apps_flyer_id", "")
            .Put("os_version", "30")
            .Build();
        Assert.Equal(
            "{\"events\":[{\"event_type\":\"advertising_id\",\"value\":\"6f1c2a7e-0b4d-4c9a-8e52-3d7b91f04a6c\",\"installation_id\":\"0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60\",\"local_ts_millis\":1700000000000,\"online\":true,\"vendor_id\":\"android-vendor-id\",\"apps_flyer_id\":\"\",\"os_version\":\"30\"}]}",
            Event.ToJson([item]));
    }

    /// <summary>
    /// An empty value is accepted and written; only null is refused.
    /// </summary>
    [Fact]
    public void A_new_builder_holds_the_type_then_the_value()
    {
        Event item = new Event.Builder("t", "").Build();
        Assert.Equal(["event_type", "value"], item.Fields.Select(f => f.Key));
        Assert.Equal("{\"events\":[{\"event_type\":\"t\",\"value\":\"\"}]}", Event.ToJson([item]));
    }

    /// <summary>
    /// Quotes, backslashes, control characters and U+0085, U+2028 and U+2029 are escaped, while
    /// accents, emoji and angle brackets stay as they are. The default encoder of System.Text.Json
    /// would escape those too, so swapping it in would change the text.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", "\"{\\\"a\\\":1}\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("tab\tline\ncr\rff\fbs\b", "\"tab\\tline\\ncr\\rff\\fbs\\b\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]
    [InlineData("é😀", "\"é😀\"")]
    [InlineData("\u0085\u2028\u2029", "\"\\u0085\\u2028\\u2029\"")]
    [InlineData("</script>", "\"</script>\"")]
    public void Texts_are_escaped_by_the_event_table(string value, string json)
    {
        Event item = new Event.Builder("t", value).Build();
        Assert.Equal("{\"events\":[{\"event_type\":\"t\",\"value\":" + json + "}]}", Event.ToJson([item]));
    }

    /// <summary>
    /// A float is written with nine significant digits, so 1f / 3f gives 0.333333343 and not the
    /// shorter 0.33333334. A null is a legal value for Put, unlike for the constructor's value.
    /// </summary>
    [Fact]
    public void Values_of_every_kind_are_written_plainly()
    {
        Event item = new Event.Builder("t", "v")
            .Put("none", null)
            .Put("big", long.MinValue)
            .Put("small", 7)
            .Put("yes", false)
            .Put("third", 1f / 3f)
            .Put("half", 0.5)
            .Build();
        Assert.Equal(
            "{\"events\":[{\"event_type\":\"t\",\"value\":\"v\",\"none\":null,\"big\":-9223372036854775808,\"small\":7,\"yes\":false,\"third\":0.333333343,\"half\":0.5}]}",
            Event.ToJson([item]));
    }

    [Fact]
    public void An_empty_list_is_an_empty_batch() => Assert.Equal("{\"events\":[]}", Event.ToJson([]));

    [Fact]
    public void A_key_put_twice_is_refused_and_changes_nothing()
    {
        Event.Builder builder = new Event.Builder("t", "v").Put("online", true);
        Exception error = Assert.ThrowsAny<Exception>(() => builder.Put("online", false));
        Assert.Equal("Key already put: online", error.Message);
        // Keys are compared by exact case, so this is a new key. It also shows that the builder
        // still works after a refusal.
        builder.Put("Online", false);
        Assert.Equal(
            "{\"events\":[{\"event_type\":\"t\",\"value\":\"v\",\"online\":true,\"Online\":false}]}",
            Event.ToJson([builder.Build()]));
    }

    [Fact]
    public void Missing_texts_are_refused()
    {
        Assert.Equal("Should not be null", Assert.ThrowsAny<Exception>(() => new Event.Builder(null!, "v")).Message);
        Assert.Equal("Should not be null", Assert.ThrowsAny<Exception>(() => new Event.Builder("t", null!)).Message);
        Assert.Equal("Should not be null", Assert.ThrowsAny<Exception>(() => new Event.Builder("t", "v").Put(null!, 1)).Message);
        Assert.Equal("Should not be null", Assert.ThrowsAny<Exception>(() => Event.CheckNotNull(null)).Message);
    }

    /// <summary>
    /// JSON has no number for NaN or infinity, and a char is not an accepted kind. The refusal
    /// comes from Put, which names the key, rather than later from ToJson, where a whole batch
    /// would be affected.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData('c')]
    public void Values_without_a_json_text_are_refused_when_put(object value)
    {
        Event.Builder builder = new("t", "v");
        ArgumentException error = Assert.Throws<ArgumentException>(() => builder.Put("bad", value));
        Assert.Contains("\"bad\"", error.Message);
        // Only the type and the value are left, so the refused field was not half added.
        Assert.Equal(2, builder.Build().Fields.Count);
    }

    /// <summary>
    /// Build copies the fields, so a builder can go on being used without changing events it has
    /// already made.
    /// </summary>
    [Fact]
    public void Building_twice_gives_independent_events()
    {
        Event.Builder builder = new("t", "v");
        Event first = builder.Build();
        builder.Put("later", 1);
        Event second = builder.Build();
        Assert.Equal(2, first.Fields.Count);
        Assert.Equal(3, second.Fields.Count);
    }

    [Fact]
    public void An_event_made_from_a_map_copies_it_in_order()
    {
        var fields = new List<KeyValuePair<string, object?>> { new("b", 1), new("a", "x") };
        var item = new Event(fields);
        // Adding to the caller's list after construction must not reach the event, which took its
        // own copy. The order is the caller's, not alphabetical.
        fields.Add(new("c", 2));
        Assert.Equal(["b", "a"], item.Fields.Select(f => f.Key));
        // Repeated keys are refused on this path as well, here with an ArgumentException.
        Assert.Throws<ArgumentException>(() => new Event([new("a", 1), new("a", 2)]));
    }
}
