/*
 * Checks the NRBF writer and reader against BinaryFormatter, which serves as the oracle, on single
 * texts, named special cases and seeded random lists. An OracleGraph holds each list twice, as
 * real collections for the platform serializer and as a model for the writer. Both outputs must be
 * equal, and then the reader must recover the model from the oracle's bytes. A separate test
 * checks the growth rules from which the model's capacities and hash sizes can be predicted.
 */
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using Snowdrift.Platform.Serialization;

namespace Snowdrift.Tests.Platform.Serialization;

/// <summary>
/// The hand-written writer and reader against the platform serializer itself, on graphs the
/// reference files do not show.
/// </summary>
public sealed class NrbfOracleTests
{
    /// <summary>
    /// Lengths 200 and 20000 need length prefixes of two and three bytes, as each prefix byte
    /// carries seven bits. In the non-ASCII text the byte count differs from the character count,
    /// and the lone surrogate has no valid UTF-8 form, so both writers must replace it alike.
    /// </summary>
    public static TheoryData<string> Texts =>
    [
        "",
        "a",
        NrbfFixtures.InstallationId,
        new string('x', 200),
        new string('y', 20000),
        "é😀 \u2028\t\"",
        "lone \ud800 surrogate",
    ];

    /// <summary>
    /// Rows carry only the name, and the test looks the graph up by it. The property is computed on
    /// access, so it may stand above the field it reads.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    /// <summary>
    /// The seeds are fixed, so a failing row can be run again with the same graph.
    /// </summary>
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 100)];

    /// <summary>
    /// Functions rather than graphs, so each run builds its own. Equal literals are one object,
    /// which makes ("a", "a") a value that is its own key. The capacity cases straddle the largest
    /// count one byte can hold: 256 with one item leaves 255 empty slots, and 300 with two leaves
    /// 298; 2 with one leaves a single slot.
    /// </summary>
    private static readonly Dictionary<string, Func<OracleGraph>> s_cases = new()
    {
        // Meeting the object met just before costs no id.
        ["a value that is its own key"] = () => new OracleGraph()
            .Add(("a", "a"), ("b", 1L))
            .Add(("b", "b")),
        ["a value that becomes the next key"] = () =>
        {
            // A fresh object held in a variable, so the value, the next key and the last value are
            // the same one.
            string text = new("shared".AsSpan());
            return new OracleGraph().Add(("first", text), (text, 2L), ("last", text));
        },
        ["every value kind"] = () => new OracleGraph()
            .Add(("text", "t"), ("long", long.MinValue), ("int", -7), ("true", true), ("false", false), ("double", 0.1), ("float", 0.1f), ("null", null))
            .Add(("nan", double.NaN), ("tiny", float.Epsilon), ("empty", "")),
        ["the same item twice"] = () => new OracleGraph().Add(("k", "v")).Add(("k", "w")).Repeat(0).Repeat(0),
        ["empty dictionaries among full ones"] = () => new OracleGraph()
            .Add()
            .Add(("a", 1L))
            .Add()
            .Add([], bucketCapacity: 5)
            .Add(("b", 2L)),
        ["a full dictionary before empty ones"] = () => new OracleGraph()
            .Add(("a", 1L))
            .Add()
            .Add()
            .Add([], bucketCapacity: 1),
        ["more than 255 empty slots"] = () => new OracleGraph(capacity: 300).Add(("a", "b")).Add(("c", "d")),
        ["exactly 255 empty slots"] = () => new OracleGraph(capacity: 256).Add(("a", "b")),
        ["one empty slot"] = () => new OracleGraph(capacity: 2).Add(("a", "b")),
        ["an empty list with room"] = () => new OracleGraph(capacity: 10),
        ["non-ASCII keys and long texts"] = () => new OracleGraph().Add(("clé", "ünïcödé 😀"), ("long", new string('q', 1000))),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_alone_is_written_as_the_platform_serializer_writes_it(string text)
    {
        Assert.Equal(Serialize(text), new NrbfWriter().WriteSingleString(text).ToArray());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_list_is_written_as_the_platform_serializer_writes_it(string name)
    {
        AssertSameAsOracle(s_cases[name]());
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_random_list_is_written_as_the_platform_serializer_writes_it(int seed)
    {
        AssertSameAsOracle(RandomGraph(seed));
    }

    [Fact]
    public void Growth_sizes_match_the_platform_collections()
    {
        // Both collections start without a capacity, because a preset one would lead to other
        // sizes than growth by single adds.
        var dictionary = new Dictionary<string, object?>();
        var list = new List<object>();
        for (int count = 0; count <= 3000; count++)
        {
            // Compared before adding, so both collections hold exactly count items, zero included.
            // At count 5, for example, the list has grown from 4 to a capacity of 8.
            Assert.Equal(OracleGraph.HashSizeOf(dictionary), CollectionGrowth.DictionaryHashSizeAfterAdds(count));
            Assert.Equal(list.Capacity, CollectionGrowth.ListCapacityAfterAdds(count));
            dictionary.Add(count.ToString(CultureInfo.InvariantCulture), null);
            list.Add(count);
        }
    }

    /// <summary>
    /// Takes three steps: the model is written and compared with the oracle, the oracle's bytes are
    /// read and compared with the model, and the result is written once more. The last step would
    /// show object sharing lost in reading, which comparing field values cannot.
    /// </summary>
    private static void AssertSameAsOracle(OracleGraph graph)
    {
        byte[] expected = Serialize(graph.Real);
        NrbfFieldMapList model = graph.Model;

        Assert.Equal(expected, new NrbfWriter().WriteFieldMapList(model).ToArray());

        // The reader gives back the same model, and what it gives writes the same bytes again.
        using var stream = new MemoryStream(expected);
        NrbfFieldMapList read = NrbfReader.ReadFieldMapList(stream, OracleGraph.ItemClass);
        Assert.Equal(model.Version, read.Version);
        Assert.Equal(model.Capacity, read.Capacity);
        Assert.Equal(model.Items.Count, read.Items.Count);
        for (int i = 0; i < model.Items.Count; i++)
        {
            Assert.Equal(model.Items[i].Fields, read.Items[i].Fields);
            Assert.Equal(model.Items[i].Fields.Select(f => f.Value?.GetType()), read.Items[i].Fields.Select(f => f.Value?.GetType()));
            Assert.Equal(model.Items[i].Version, read.Items[i].Version);
            Assert.Equal(model.Items[i].HashSize, read.Items[i].HashSize);
        }
        Assert.Equal(expected, new NrbfWriter().WriteFieldMapList(read).ToArray());
    }

    /// <summary>
    /// The graph depends on the seed and on the order of the calls to random, so adding or moving
    /// one call changes the graphs of all seeds.
    /// </summary>
    private static OracleGraph RandomGraph(int seed)
    {
        var random = new Random(seed);
        // Drawn from repeatedly, these are the same objects each time, which yields references
        // instead of full texts.
        string[] sharedTexts = ["", "30", "android-vendor-id", NrbfFixtures.InstallationId, "é😀", new string('z', 300)];
        string[] sharedKeys = ["event_type", "value", "online", "configs", "levelId"];
        int eventCount = random.Next(0, 14);
        // About one list in four gets a set capacity, from just enough up to 399 spare slots; for
        // the others null is passed.
        var graph = new OracleGraph(random.Next(4) == 0 ? eventCount + random.Next(0, 400) : null);
        while (graph.Count < eventCount)
        {
            if (graph.Count > 0 && random.Next(8) == 0)
            {
                graph.Repeat(random.Next(graph.Count));
                continue;
            }
            var fields = new List<(string Key, object? Value)>();
            var keys = new HashSet<string>();
            int fieldCount = random.Next(6) == 0 ? 0 : random.Next(1, 20);
            object? previousValue = null;
            for (int f = 0; f < fieldCount; f++)
            {
                // One time in three a text just used as a value becomes the next key, as the same
                // object.
                string key = previousValue is string text && random.Next(3) == 0 ? text : sharedKeys[random.Next(sharedKeys.Length)];
                if (keys.Contains(key))
                {
                    // A dictionary cannot hold a key twice, so a repeat is replaced by a new text.
                    // The field number f keeps it apart from earlier replacements in the same
                    // event.
                    key = new string($"key {f}".AsSpan());
                }
                // Cases 0 to 7 come up once in eleven each, and a shared text takes the other
                // three. Case 6 uses the key object as its own value, while case 7 makes a text
                // that no other field refers to.
                object? value = random.Next(11) switch
                {
                    0 => null,
                    1 => random.NextInt64(long.MinValue, long.MaxValue),
                    2 => random.Next(int.MinValue, int.MaxValue),
                    3 => random.Next(2) == 0,
                    4 => (random.NextDouble() - 0.5) * 1e9,
                    5 => (float)random.NextDouble(),
                    6 => key,
                    7 => new string($"fresh {random.Next()}".AsSpan()),
                    _ => sharedTexts[random.Next(sharedTexts.Length)],
                };
                keys.Add(key);
                fields.Add((key, value));
                previousValue = value;
            }
            graph.Add([.. fields], bucketCapacity: random.Next(10) == 0 ? random.Next(1, 30) : 0);
        }
        return graph;
    }

#pragma warning disable SYSLIB0011 // The obsolete serializer is the oracle here.
    private static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011
}
