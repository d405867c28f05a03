/*
 * Pins the exact JSON text that Event and its Builder produce: field order, batch joining,
 * escaping and the refusal of bad names. The builder tests compare whole strings from
 * Event.ToJson, which also serves as a snapshot to show that a failed Put changed nothing. The
 * escaping tests call Event.EscapeQuote directly and hold it against fixed rows, a regex and the
 * output of ValueDocument. The last test sends a nested document through a real JSON parser to
 * show that nothing is lost on the way.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using KPL.GameEventProto;

namespace SnakeRunner.Telemetry.Tests;

public class EventTextTests
{
    private static string Batch(params Event[] events) => Event.ToJson(events);

    [Fact]
    public void BuilderWithOnlyTypeAndValueWritesTheTwoFields()
    {
        Assert.Equal("{\"events\":[{\"event_type\":\"T\",\"value\":\"V\"}]}", Batch(new Event.Builder("T", "V").Build()));
    }

    [Fact]
    public void FieldsAreWrittenAsTextsThenFlagsThenNumbersEachInPutOrder()
    {
        // The three kinds are mixed on purpose: the output must regroup them as b, a, then online,
        // paused, then ts, delta, zero. Having b before a shows that put order counts within a
        // group, not the alphabet.
        Event e = new Event.Builder("T", "V")
            .Put("ts", 1_700_000_000_123L)
            .Put("online", true)
            .Put("b", "2")
            .Put("delta", -5L)
            .Put("paused", false)
            .Put("a", "1")
            .Put("zero", 0L)
            .Build();

        Assert.Equal(
            "{\"events\":[{\"event_type\":\"T\",\"value\":\"V\",\"b\":\"2\",\"a\":\"1\",\"online\":true,\"paused\":false,\"ts\":1700000000123,\"delta\":-5,\"zero\":0}]}",
            Batch(e));
    }

    [Fact]
    public void BatchesJoinEventsWithCommasAndAnEmptyBatchIsAnEmptyArray()
    {
        Assert.Equal("{\"events\":[]}", Event.ToJson([]));
        Assert.Equal(
            "{\"events\":[{\"event_type\":\"a\",\"value\":\"\"},{\"event_type\":\"b\",\"value\":\"\",\"n\":" + long.MinValue + "}]}",
            Batch(new Event.Builder("a", "").Build(), new Event.Builder("b", "").Put("n", long.MinValue).Build()));
    }

    /// <summary>
    /// Each row gives the name expected in the error and the second put that must fail. A name is
    /// unique across texts, flags and numbers together, so "level" clashes even as a number, and
    /// "event_type" is already taken by the constructor.
    /// </summary>
    public static TheoryData<string, Action<Event.Builder>> RepeatedKeys => new()
    {
        { "level", b => b.Put("level", "again") },
        { "level", b => b.Put("level", 7L) },
        { "level", b => b.Put("level", true) },
        { "event_type", b => b.Put("event_type", "x") },
        { "flag", b => b.Put("flag", "as text") },
        { "count", b => b.Put("count", false) },
    };

    [Theory]
    [MemberData(nameof(RepeatedKeys))]
    public void PuttingANameTwiceFailsAndLeavesTheBuilderAsItWas(string name, Action<Event.Builder> second)
    {
        Event.Builder builder = new Event.Builder("T", "V").Put("level", "1").Put("flag", true).Put("count", 3L);
        string before = Batch(builder.Build());

        ArgumentException error = Assert.Throws<ArgumentException>(() => second(builder));

        // Matching the whole message also rules out a parameter name on the exception, since .NET
        // would append it to the text.
        Assert.Equal("Key already put: " + name, error.Message);
        Assert.Equal(before, Batch(builder.Build()));
    }

    /// <summary>
    /// The last two rows ignore the builder they are handed and fail in the constructor, so the
    /// check for an unchanged builder bears on the Put rows.
    /// </summary>
    public static TheoryData<Action<Event.Builder>> NullArguments => new()
    {
        b => b.Put(null!, "x"),
        b => b.Put("x", (string)null!),
        b => b.Put(null!, true),
        b => b.Put(null!, 1L),
        _ => new Event.Builder(null!, "V"),
        _ => new Event.Builder("T", null!),
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void NullNamesAndTextsFailWithTheSameMessageAndChangeNothing(Action<Event.Builder> put)
    {
        Event.Builder builder = new Event.Builder("T", "V").Put("a", "1");
        string before = Batch(builder.Build());

        ArgumentNullException error = Assert.Throws<ArgumentNullException>(() => put(builder));

        Assert.Equal("Should not be null", error.Message);
        Assert.Equal(before, Batch(builder.Build()));
    }

    [Fact]
    public void BuildCopiesTheFieldsSoTheBuilderCanGoOn()
    {
        Event.Builder builder = new Event.Builder("T", "V").Put("a", "1");
        Event first = builder.Build();
        // This put comes after the first Build and must show up only in the second event.
        builder.Put("b", 2L);

        Assert.Equal("{\"events\":[{\"event_type\":\"T\",\"value\":\"V\",\"a\":\"1\"}]}", Batch(first));
        Assert.Equal("{\"events\":[{\"event_type\":\"T\",\"value\":\"V\",\"a\":\"1\",\"b\":2}]}", Batch(builder.Build()));
    }

    /// <summary>
    /// A backslash is escaped in its own right, even before a quote: the two characters \" become
    /// the four \\\" and so read back unchanged. U+0085 is written as an escape, while U+007F,
    /// U+2028 and U+2029 pass through as they are.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]
    [InlineData("already \\\"escaped\\\"", "already \\\\\\\"escaped\\\\\\\"")]
    [InlineData("C:\\dir", "C:\\\\dir")]
    [InlineData("a\nb\rc\td\fe\bf", "a\\nb\\rc\\td\\fe\\bf")]
    [InlineData("\u0000\u0001\u001f", "\\u0000\\u0001\\u001f")]
    [InlineData("next\u0085line", "next\\u0085line")]
    [InlineData("\u007f é 😀 \u2028\u2029", "\u007f é 😀 \u2028\u2029")]
    public void EscapeQuoteWritesTheContentOfAJsonString(string input, string expected)
    {
        Assert.Equal(expected, Event.EscapeQuote(input));
    }

    [Fact]
    public void EscapeQuoteMatchesTheQuoteOnlyRuleForTextsWithoutBackslashesOrControlCharacters()
    {
        // The lookbehind skips a quote that follows a backslash. The alphabet below has no
        // backslash, so here the regex escapes each quote and the two rules have to agree.
        var quoteOnly = new Regex("(?<!\\\\)\"");
        var random = new Random(11);
        const string alphabet = "\"ab 1{}:,'é😀\u2028\u00a0/";
        for (int i = 0; i < 2000; i++)
        {
            // Picks are single UTF-16 units, so the emoji can be split into lone surrogates, which
            // must pass through too. Lengths run from 0 to 19.
            string text = new(Enumerable.Range(0, random.Next(0, 20)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            Assert.Equal(quoteOnly.Replace(text, "\\\""), Event.EscapeQuote(text));
        }
    }

    [Fact]
    public void EscapeQuoteEscapesEveryCharacterTheValueDocumentsEscapeButTheLineSeparators()
    {
        // The counter is an int because a char would wrap from 65535 to 0 and the loop would never
        // end.
        for (int c = 0; c <= char.MaxValue; c++)
        {
            string text = ((char)c).ToString();
            // Cuts off the six characters {"s":" in front and the two characters "} behind, which
            // leaves just the escaped text.
            string inDocument = ValueDocument.ToJson(new() { ["s"] = text })[6..^2];
            string expected = c is 0x2028 or 0x2029 ? text : inDocument;
            Assert.Equal(expected, Event.EscapeQuote(text));
        }
    }

    [Fact]
    public void AnyValueAndAValueDocumentInsideItReadBackExactlyThroughAJsonParser()
    {
        const string nasty = "quote \" pair \\\" backslash \\ end\\ newline \n cr \r tab \t nul \u0000 \u0085 \u2028 é";
        // The document is itself put in as a text, so its content is escaped twice: a quote in the
        // name is \" in the document and \\\" in the batch. Parsing the batch undoes one layer,
        // and parsing the value undoes the other.
        string document = ValueDocument.ToJson(new() { ["name"] = nasty, ["inner"] = new OrderedDictionary<string, object?> { ["q"] = "\"" } });
        Event e = new Event.Builder("odd", document).Put("raw", nasty).Put("n", 1L).Build();

        using JsonDocument batch = JsonDocument.Parse(Batch(e, e));

        JsonElement first = batch.RootElement.GetProperty("events")[0];
        Assert.Equal(nasty, first.GetProperty("raw").GetString());
        string value = first.GetProperty("value").GetString()!;
        Assert.Equal(document, value);
        using JsonDocument inner = JsonDocument.Parse(value);
        Assert.Equal(nasty, inner.RootElement.GetProperty("name").GetString());
        Assert.Equal("\"", inner.RootElement.GetProperty("inner").GetProperty("q").GetString());
    }
}
