/*
 * Checks that flat JSON objects turn into an ordered list of name and value pairs, and that other
 * input is refused. One test writes an object with CompactJsonWriter and reads its text back, so
 * writer and reader must agree. Two theories then feed hand-written JSON to the reader, one as
 * UTF-8 bytes and one as strings.
 */
using System.Text;
using Snowdrift.Platform.Json;

namespace Snowdrift.Tests.Platform.Json;

public sealed class JsonObjectReaderTests
{
    [Fact]
    public void A_written_save_object_reads_back_in_order_with_its_value_kinds()
    {
        var writer = new CompactJsonWriter();
        writer.WriteStartObject();
        writer.WriteNumber("coins", 1250);
        writer.WriteNumber("big", long.MinValue);
        // A whole-valued float has to come back as a double while 1250 comes back as a long, so
        // the written text must keep the two kinds apart.
        writer.WriteNumber("time", 3f);
        writer.WriteNumber("third", 1f / 3f);
        writer.WriteNumber("tiny", 1e-6f);
        writer.WriteBoolean("on", false);
        writer.WriteString("text", "é😀 \"q\" \\ \n \u2028 \u0001");
        writer.WriteNull("gone");
        writer.WriteEndObject();

        IReadOnlyList<KeyValuePair<string, object?>> members = JsonObjectReader.ReadObject(writer.ToString());

        Assert.Equal(
        [
            new("coins", 1250L),
            new("big", long.MinValue),
            new("time", 3.0),
            // Read back as 64-bit floats of the text; a reader turns them into 32-bit floats.
            new("third", 0.333333343),
            new("tiny", 1e-6),
            new("on", false),
            new("text", "é😀 \"q\" \\ \n \u2028 \u0001"),
            new("gone", null),
        ],
        members);
        // Pins the boxed type of each value in member order; a null value has no type, so the last
        // entry is null.
        Assert.Equal(
            [typeof(long), typeof(long), typeof(double), typeof(double), typeof(double), typeof(bool), typeof(string), null],
            members.Select(m => m.Value?.GetType()));
        // Index 3 is "third". The value is a boxed double, so it must be unboxed as double before
        // it is narrowed to float.
        Assert.Equal(1f / 3f, (float)(double)members[3].Value!);
    }

    [Theory]
    [InlineData("{}", 0)]
    [InlineData(" {\"a\":1} \n", 1)]
    [InlineData("\uFEFF{\"a\":1}", 1)]
    [InlineData("{\"a\":-0,\"b\":1E3,\"c\":2.0}", 3)]
    public void Whitespace_a_byte_order_mark_and_every_number_form_are_accepted(string json, int count)
    {
        Assert.Equal(count, JsonObjectReader.ReadObject(Encoding.UTF8.GetBytes(json)).Count);
    }

    /// <summary>
    /// The number rows overflow in two ways: 99999999999999999999 is above long.MaxValue (about
    /// 9.2E+18), and 1e400 is above double.MaxValue (about 1.8E+308).
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData(" \r\n ", "empty")]
    [InlineData("{\"total_app_time\":81.2", "Not a JSON object")]
    [InlineData("{\"a\":1,", "Not a JSON object")]
    [InlineData("[1,2]", "expected the start of an object, found an array")]
    [InlineData("\"text\"", "expected the start of an object, found a text")]
    [InlineData("{\"a\":1}x", "Not a JSON object")]
    [InlineData("{\"a\":1}{}", "Not a JSON object")]
    [InlineData("{\"a\":{\"b\":1}}", "the member \"a\" holds an object")]
    [InlineData("{\"a\":[1]}", "the member \"a\" holds an array")]
    [InlineData("{\"a\":1,\"a\":2}", "the member \"a\" appears twice")]
    [InlineData("{\"a\":99999999999999999999}", "outside the 64-bit range")]
    [InlineData("{\"a\":1e400}", "outside the 64-bit float range")]
    [InlineData("{\"a\":1,}", "Not a JSON object")]
    [InlineData("{/*c*/\"a\":1}", "Not a JSON object")]
    [InlineData("{\"a\":NaN}", "Not a JSON object")]
    [InlineData("{\"a\":\"\\ud800\"}", "Not a JSON object")]
    public void Anything_but_one_flat_object_is_refused_with_a_clear_message(string json, string expected)
    {
        // Assert.Throws wants exactly FormatException, so an exception type derived from it would
        // fail the case too.
        var error = Assert.Throws<FormatException>(() => JsonObjectReader.ReadObject(json));

        Assert.Contains(expected, error.Message);
    }
}
