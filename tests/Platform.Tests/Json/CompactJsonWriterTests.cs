/*
 * Checks the exact text the JSON writer produces and the calls it refuses. Tests make Start, Write
 * and End calls in document order and compare ToString with a literal, so commas, escaping and
 * number forms all count. The writer keeps track of its nesting and of a member name still waiting
 * for its value, and the later tests rely on that: wrong calls throw, and errors name the key.
 */
using Snowdrift.Platform.Json;

namespace Snowdrift.Tests.Platform.Json;

public sealed class CompactJsonWriterTests
{
    [Fact]
    public void A_save_object_is_written_compactly_in_member_order()
    {
        var writer = new CompactJsonWriter();

        writer.WriteStartObject();
        writer.WriteNumber("coins", 1250L);
        writer.WriteNumber("level", 3);
        writer.WriteBoolean("haptics_on", true);
        writer.WriteNumber("total_app_time", 81.25f);
        // A float is written with enough digits to read back as the same float, hence 0.333333343.
        // The double 0.1 below needs only its short form.
        writer.WriteNumber("third", 1f / 3f);
        writer.WriteNumber("wide", 0.1);
        writer.WriteString("name", "say \"hi\"");
        writer.WriteNull("nothing");
        writer.WriteEndObject();

        // True once the root object is closed, so a caller can tell a finished document from a
        // partial one.
        Assert.True(writer.IsComplete);
        Assert.Equal(
            "{\"coins\":1250,\"level\":3,\"haptics_on\":true,\"total_app_time\":81.25,\"third\":0.333333343,\"wide\":0.1,\"name\":\"say \\\"hi\\\"\",\"nothing\":null}",
            writer.ToString());
    }

    [Fact]
    public void An_event_batch_has_the_events_member_with_one_object_per_event()
    {
        var writer = new CompactJsonWriter();
        (string Key, object? Value)[][] events =
        [
            [
                ("event_type", "advertising_id"),
                ("value", "6f1c2a7e-0b4d-4c9a-8e52-3d7b91f04a6c"),
                ("installation_id", "0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60"),
                ("local_ts_millis", 1700000000000L),
                ("online", true),
                ("vendor_id", "android-vendor-id"),
                ("apps_flyer_id", ""),
                ("os_version", "30"),
            ],
            [("event_type", "start_level"), ("value", "{\"levelId\":3}"), ("configs", null)],
        ];

        writer.WriteStartObject();
        writer.WriteStartArray("events");
        foreach ((string Key, object? Value)[] fields in events)
        {
            writer.WriteStartObject();
            foreach ((string key, object? value) in fields)
            {
                // The value arrives as object, so its runtime type picks the form: string, long,
                // bool or null. Null is written as a member and not left out, and a string that
                // itself holds JSON is escaped as text, not nested.
                writer.WriteValue(key, value);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();

        Assert.Equal(
            "{\"events\":[{\"event_type\":\"advertising_id\",\"value\":\"6f1c2a7e-0b4d-4c9a-8e52-3d7b91f04a6c\",\"installation_id\":\"0c9d4e2a-7b31-4f6e-a8d5-19e2c3b47f60\",\"local_ts_millis\":1700000000000,\"online\":true,\"vendor_id\":\"android-vendor-id\",\"apps_flyer_id\":\"\",\"os_version\":\"30\"}," +
            "{\"event_type\":\"start_level\",\"value\":\"{\\\"levelId\\\":3}\",\"configs\":null}]}",
            writer.ToString());
    }

    [Fact]
    public void Empty_containers_and_nested_arrays_get_their_commas_right()
    {
        var writer = new CompactJsonWriter();

        writer.WriteStartArray();
        writer.WriteStartObject();
        // An empty container still counts as an element, so the next one needs a comma before it,
        // while the first element in a new container must not get one.
        writer.WriteEndObject();
        writer.WriteStartArray();
        writer.WriteEndArray();
        writer.WriteStartArray();
        writer.WriteNumber(1);
        writer.WriteValue(-2L);
        // Too large for a long, so it shows that unsigned values are not converted on the way; as
        // a long it would come out as -1.
        writer.WriteValue(ulong.MaxValue);
        writer.WriteEndArray();
        writer.WriteValue((byte)7);
        writer.WriteValue(2.5f);
        writer.WriteEndArray();

        Assert.Equal("[{},[],[1,-2,18446744073709551615],7,2.5]", writer.ToString());
    }

    [Fact]
    public void Reset_starts_a_new_document_with_the_same_buffer()
    {
        var writer = new CompactJsonWriter();
        writer.WriteStartObject();
        writer.WriteString("a", "b");
        writer.WriteEndObject();

        // Clears both the text and the nesting state. Without it the finished root would still
        // stand and another root value would be refused.
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteEndObject();

        Assert.Equal("{}", writer.ToString());
    }

    /// <summary>
    /// Each row holds the wording expected in the error and a value to refuse: numbers JSON has no
    /// form for, then types the writer doesn't take.
    /// </summary>
    public static TheoryData<string, object> ValuesWithoutText => new()
    {
        { "NaN", float.NaN },
        { "positive infinity", double.PositiveInfinity },
        { "negative infinity", float.NegativeInfinity },
        { "of type System.DateTime", new DateTime(2024, 1, 1) },
        { "of type System.Decimal", 1.5m },
        { "of type System.Int32[]", new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(ValuesWithoutText))]
    public void A_value_without_text_is_refused_naming_the_key_and_leaves_no_member_behind(string what, object value)
    {
        var writer = new CompactJsonWriter();
        writer.WriteStartObject();
        writer.WriteString("kept", "yes");

        // The value is checked before its name or comma is written. A caller may therefore catch
        // the error and go on with the next member.
        var error = Assert.Throws<ArgumentException>(() => writer.WriteValue("total_app_time", value));

        Assert.Contains("\"total_app_time\"", error.Message);
        Assert.Contains(what, error.Message);
        // The closing brace is missing because the object is still open; ToString works on an
        // unfinished document too.
        Assert.Equal("{\"kept\":\"yes\"", writer.ToString());
    }

    [Fact]
    public void A_non_finite_float_is_refused_naming_the_key_in_every_form_of_call()
    {
        var writer = new CompactJsonWriter();
        writer.WriteStartObject();

        var byName = Assert.Throws<ArgumentException>(() => writer.WriteNumber("speed", float.NaN));
        // Here the name is already written when the number is refused, so the writer has to
        // remember the key to put it in the message.
        writer.WritePropertyName("size");
        var afterName = Assert.Throws<ArgumentException>(() => writer.WriteNumber(double.NegativeInfinity));

        Assert.Contains("\"speed\" is NaN", byName.Message);
        Assert.Contains("\"size\" is negative infinity", afterName.Message);
    }

    [Fact]
    public void Misuse_of_the_nesting_is_refused()
    {
        var inArray = new CompactJsonWriter();
        inArray.WriteStartArray();
        // Inside an array a name has no place, and the closing call must match the container that
        // was opened.
        Assert.Throws<InvalidOperationException>(() => inArray.WritePropertyName("a"));
        Assert.Throws<InvalidOperationException>(() => inArray.WriteEndObject());

        var inObject = new CompactJsonWriter();
        inObject.WriteStartObject();
        // Inside an object a value needs a name first. The refused call leaves the writer as it
        // was, so the name that follows is accepted.
        Assert.Throws<InvalidOperationException>(() => inObject.WriteNumber(1));
        inObject.WritePropertyName("a");
        // A name without a value blocks the closing brace, since the result would not be valid
        // JSON.
        Assert.Throws<InvalidOperationException>(() => inObject.WriteEndObject());

        var twoRoots = new CompactJsonWriter();
        twoRoots.WriteNull();
        // A document has one root value; a bare null is already a complete one, so a second is
        // refused.
        Assert.Throws<InvalidOperationException>(() => twoRoots.WriteNull());
    }
}
