/*
 * Checks how DefaultSerializer picks among its type encoders, and that its two ways of writing
 * agree. Serialize and Deserialize offer a value or text to the encoders from the highest priority
 * down and move on when one fails, so the tests add encoders of known priority and read from the
 * output which one answered. TrySerialize writes straight into a character buffer for some types
 * and returns false for the rest; its tests use Serialize as the reference text. The constructor
 * registers the JSON type information that the failing-write test needs, and the log sandbox holds
 * the errors that the tests count, so it must exist before the serializer is used.
 */
using System;
using System.Buffers;
using System.Collections.Generic;
using System.Linq;
using System.Text.Json.Serialization;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

[Collection(GlobalStateCollection.Name)]
public sealed partial class DefaultSerializerTests : IDisposable
{
    /// <summary>
    /// Collects engine log output, so a test can tell an encoder failure that was reported from one
    /// that was passed over. Dispose ends the capture after the test.
    /// </summary>
    private readonly LogSandbox log = new();
    private readonly DefaultSerializer serializer = new();

    public DefaultSerializerTests()
    {
        // xUnit builds a new instance of this class for each test case, so the same resolver is
        // registered repeatedly; Add has to tolerate that.
        JsonTypeResolvers.Add(TestJson.Default);
    }

    /// <summary>
    /// Scalars expect their plain invariant text, not JSON: true gives "True" with a capital,
    /// 12.50m keeps its trailing zero and 'c' has no quotes. The DateTime carries seven fraction
    /// digits and Z, so its ticks and UTC kind survive. The collections show the fall to JSON.
    /// </summary>
    public static TheoryData<object, string> Texts => new()
    {
        { 3, "3" },
        { -7L, "-7" },
        { true, "True" },
        { 2.5f, "2.5" },
        { 0.1, "0.1" },
        { 12.50m, "12.50" },
        { 'c', "c" },
        { "text", "text" },
        { new DateTime(2024, 2, 29, 13, 45, 7, 123, DateTimeKind.Utc), "2024-02-29T13:45:07.1230000Z" },
        { new Version(1, 2, 3), "1.2.3" },
        { new List<int> { 1, 2, 3 }, "[1,2,3]" },
        { new[] { 4, 5 }, "[4,5]" },
    };

    public void Dispose() => log.Dispose();

    [Theory]
    [MemberData(nameof(Texts))]
    public void Serialize_UsesTheFirstEncoderThatSupportsTheType(object value, string expected)
    {
        Assert.Equal(expected, serializer.Serialize(value));
        // Reading starts from the expected literal, not from the text just written, so a matching
        // mistake in both directions can't cancel out.
        Assert.Equal(value, serializer.Deserialize(expected, value.GetType()));
    }

    [Fact]
    public void Serialize_NoEncoderCanWrite_ThrowsWithTheValueText_AndLogsTheEncodersError()
    {
        // The property getter of Unwritable throws while the JSON encoder writes it. That failure
        // is logged, and once no encoder is left the serializer throws its own error, built from
        // the value's ToString.
        NotSupportedException error = Assert.Throws<NotSupportedException>(() => serializer.Serialize(new Unwritable()));

        Assert.Equal("Unsupported type, this value \"unwritable value\" cannot be serialized", error.Message);
        // Exactly one entry: encoders that don't support the type are skipped without logging.
        string logged = Assert.Single(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error));
        Assert.Contains(nameof(NotSupportedException), logged, StringComparison.Ordinal);
        Assert.Contains("no writing", logged, StringComparison.Ordinal);
    }

    /// <summary>
    /// These texts fail both as plain text and as JSON: "3.5" is no whole number in either form.
    /// The name in the message is Type.Name, hence "List`1" without namespace or element type.
    /// </summary>
    [Theory]
    [InlineData("abc", typeof(int), "Int32")]
    [InlineData("3.5", typeof(int), "Int32")]
    [InlineData("1.x", typeof(Version), "Version")]
    [InlineData("{bad", typeof(List<int>), "List`1")]
    public void Deserialize_NoEncoderCanRead_ThrowsWithTheTypesShortName(string input, Type type, string shortName)
    {
        NotSupportedException error = Assert.Throws<NotSupportedException>(() => serializer.Deserialize(input, type));

        Assert.Equal($"This value \"{input}\" cannot be converted to the type \"{shortName}\"", error.Message);
        // A failed read is reported by the exception alone, while a failed write also logs.
        Assert.Empty(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error));
    }

    [Fact]
    public void Deserialize_PrimitiveTextThatDoesNotParse_FallsThroughToJson()
    {
        // The text is three characters long with its quotes, so it can't be parsed as a plain
        // char; as JSON it is the string x.
        Assert.Equal('x', serializer.Deserialize("\"x\"", typeof(char)));
        Assert.Equal(new DateTime(2024, 2, 29), serializer.Deserialize("\"2024-02-29T00:00:00\"", typeof(DateTime)));
        // Empty text for a reference type reads as null instead of throwing.
        Assert.Null(serializer.Deserialize(string.Empty, typeof(Version)));
    }

    [Fact]
    public void AddTypeEncoder_KeepsPriorityOrder_AndIgnoresAnEncoderAlreadyListed()
    {
        // 2000 ranks above the encoder that normally writes an int, so the "int:" prefix shows
        // which one ran.
        var tagged = new TaggedIntEncoder { Priority = 2000 };
        serializer.AddTypeEncoder(tagged);
        serializer.AddTypeEncoder(tagged);
        Assert.Equal("int:3", serializer.Serialize(3));
        Assert.Equal(4, serializer.Deserialize("int:4", typeof(int)));

        // One removal must be enough. Had the second add listed the encoder twice, the remaining
        // copy would still give "int:3" below.
        serializer.RemoveTypeEncoder(tagged);
        Assert.Equal("3", serializer.Serialize(3));

        // -2000 ranks below the usual int encoder, which answers first, so this one is listed but
        // never asked to write the 3.
        var low = new TaggedIntEncoder { Priority = -2000 };
        serializer.AddTypeEncoder(low);
        Assert.Equal("3", serializer.Serialize(3));
    }

    [Fact]
    public void FailingEncoder_IsLoggedWhenWriting_PassedOverSilentlyWhenReading()
    {
        // The highest possible priority makes the throwing encoder the first one asked, in both
        // directions.
        serializer.AddTypeEncoder(new FailingEncoder { Priority = int.MaxValue });

        Assert.Equal("3", serializer.Serialize(3));
        Assert.Equal(3, serializer.Deserialize("3", typeof(int)));

        // One entry after a write and a read that both met the failing encoder: the write logged
        // it, the read did not.
        string logged = Assert.Single(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error));
        Assert.Contains("encoder broke", logged, StringComparison.Ordinal);
    }

    [Fact]
    public void Serialize_FromManyThreadsAtOnce_GivesEveryValueItsOwnText()
    {
        // All workers share one serializer. Scratch space shared between threads would mix their
        // digits; for i = 7 the text must be exactly "[7,8]".
        string[] texts = Enumerable.Range(0, 2000).AsParallel().Select(i => serializer.Serialize(new List<int> { i, i + 1 })).ToArray();

        Assert.Equal(Enumerable.Range(0, 2000).Select(i => $"[{i},{i + 1}]"), texts);
    }

    /// <summary>
    /// Holds the types with an in-place form, at values where number formatting tends to differ:
    /// extremes, negative zero, the smallest subnormals, NaN and infinities. The empty string
    /// counts too: TrySerialize returns true for it although it writes no characters.
    /// </summary>
    public static TheoryData<object> InPlaceValues => new()
    {
        0,
        int.MinValue,
        long.MaxValue,
        long.MinValue,
        3_000_000_123L,
        true,
        false,
        0.1f,
        -0f,
        float.MaxValue,
        float.Epsilon,
        float.NaN,
        float.NegativeInfinity,
        1e-7f,
        0.1,
        double.Epsilon,
        double.PositiveInfinity,
        123456789.125,
        string.Empty,
        "球 \"x\"\n",
        new List<int>(),
        new List<int> { -5, 0, int.MaxValue, int.MinValue },
        Array.Empty<int>(),
        new[] { 1, 22, 333 },
    };

    /// <summary>The values a saved item writes most often go in place: each must read exactly as its text does.</summary>
    [Theory]
    [MemberData(nameof(InPlaceValues))]
    public void TrySerialize_ValueWithAnInPlaceForm_WritesExactlyTheSerializedText(object value)
    {
        // A starting capacity of 1 makes the writer grow for nearly all values, so asking the
        // output for too little room would show.
        var typed = new ArrayBufferWriter<char>(1);
        var untyped = new ArrayBufferWriter<char>(1);
        // Text already in the output must stay: the serializer appends and doesn't start over.
        untyped.Write("kept".AsSpan());

        // Here the type argument is the value's own type; in the next call it is object, so the
        // runtime type has to decide. Both must give the same text.
        Assert.True(TrySerializeTyped(value, typed));
        Assert.True(serializer.TrySerialize(value, untyped));

        string expected = serializer.Serialize(value);
        Assert.Equal(expected, typed.WrittenSpan.ToString());
        Assert.Equal("kept" + expected, untyped.WrittenSpan.ToString());
    }

    /// <summary>
    /// Close relatives of the supported types: short beside int, List&lt;long&gt; beside
    /// List&lt;int&gt;. Serialize handles several of them, so false means "use the other way", not
    /// "cannot be written".
    /// </summary>
    public static TheoryData<object?> ValuesWithoutAnInPlaceForm => new()
    {
        null,
        12.5m,
        'c',
        (short)3,
        new DateTime(2024, 2, 29, 0, 0, 0, DateTimeKind.Utc),
        new Version(1, 2),
        new List<string> { "a" },
        new List<long> { 1 },
        new SortedSet<int> { 1 },
    };

    [Theory]
    [MemberData(nameof(ValuesWithoutAnInPlaceForm))]
    public void TrySerialize_ValueWithoutAnInPlaceForm_WritesNothing(object? value)
    {
        var output = new ArrayBufferWriter<char>();

        Assert.False(serializer.TrySerialize(value, output));
        // A refusal must leave no partial text, or a caller that then appends the Serialize result
        // would store both.
        Assert.Equal(0, output.WrittenCount);
    }

    [Fact]
    public void TrySerialize_AnotherEncoderComesFirst_WritesNothing_AndSerializeUsesThatEncoder()
    {
        var output = new ArrayBufferWriter<char>();
        serializer.AddTypeEncoder(new TaggedIntEncoder { Priority = 2000 });
        // Priority 0 already ranks above the encoder that otherwise writes a List<int>, so the
        // in-place form must give way here too.
        serializer.AddTypeEncoder(new ListOfIntsEncoder { Priority = 0 });

        Assert.False(serializer.TrySerialize(3, output));
        Assert.False(serializer.TrySerialize(new List<int> { 1 }, output));
        // Only the types claimed by the added encoders lose the shortcut; long keeps it.
        Assert.True(serializer.TrySerialize(3L, output));
        Assert.Equal("3", output.WrittenSpan.ToString());
        Assert.Equal("int:3", serializer.Serialize(3));

        var failing = new DefaultSerializer();
        failing.AddTypeEncoder(new FailingEncoder { Priority = int.MaxValue });
        // This encoder throws when asked about a type, so the shortcut can't be taken and must
        // return false instead of letting the exception out.
        Assert.False(failing.TrySerialize(3L, output));
        // The one character is the "3" written by the earlier long; the refused call added
        // nothing.
        Assert.Equal(1, output.WrittenCount);
    }

    [Fact]
    public void TrySerialize_MoneyAndABallList_AllocateNothingOnceTheOutputHasGrown()
    {
        // The warm-up fits without growth: the list's text is 1,093 characters (792 digits, 299
        // commas, 2 brackets), written twice after the 20 of long.MinValue, 2,206 in all.
        var output = new ArrayBufferWriter<char>(4096);
        var balls = new List<int>(Enumerable.Range(1, 300));
        serializer.TrySerialize(long.MinValue, output);
        serializer.TrySerialize(balls, output);
        serializer.TrySerialize<object>(balls, output);

        // This counter covers the current thread only, so allocations by other threads don't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // Rewinds the writer but keeps its array; without it the text of 50 rounds would
            // outgrow the buffer and allocate.
            output.ResetWrittenCount();
            serializer.TrySerialize(3_000_000L + i, output);
            serializer.TrySerialize(0.5 * i, output);
            serializer.TrySerialize(i % 2 == 0, output);
            serializer.TrySerialize(balls, output);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The generic path with the value's own static type, as a saved property calls it.
    private bool TrySerializeTyped(object value, ArrayBufferWriter<char> output) => value switch
    {
        int v => serializer.TrySerialize(v, output),
        long v => serializer.TrySerialize(v, output),
        bool v => serializer.TrySerialize(v, output),
        float v => serializer.TrySerialize(v, output),
        double v => serializer.TrySerialize(v, output),
        string v => serializer.TrySerialize(v, output),
        List<int> v => serializer.TrySerialize(v, output),
        int[] v => serializer.TrySerialize(v, output),
        _ => throw new ArgumentException("no typed call for " + value.GetType(), nameof(value)),
    };

    /// <summary>
    /// Claims List&lt;int&gt; alone. The tests use its place in the order, not the text it returns.
    /// </summary>
    private sealed class ListOfIntsEncoder : ITypeEncoder
    {
        public int Priority { get; set; }

        public bool IsSupport(Type type) => type == typeof(List<int>);

        public string Encode(object value) => "ints";

        public object? Decode(Type type, string value) => new List<int>();
    }

    /// <summary>
    /// Lets a write fail inside the JSON encoder while ToString still works, since the serializer's
    /// error message needs it.
    /// </summary>
    private sealed class Unwritable
    {
        public int Value => throw new InvalidOperationException("no writing");

        public override string ToString() => "unwritable value";
    }

    // The type whose writing fails is known to the JSON encoder, so that its own failure is what is logged.
    [JsonSerializable(typeof(Unwritable))]
    private sealed partial class TestJson : JsonSerializerContext
    {
    }

    /// <summary>
    /// Marks its output with "int:" so that a test can see from the text that this encoder, not the
    /// usual one, handled the int.
    /// </summary>
    private sealed class TaggedIntEncoder : ITypeEncoder
    {
        public int Priority { get; set; }

        public bool IsSupport(Type type) => type == typeof(int);

        public string Encode(object value) => "int:" + value;

        /// <summary>
        /// Drops the first four characters unchecked, so "int:4" gives 4. Text shorter than the
        /// prefix throws.
        /// </summary>
        public object? Decode(Type type, string value) => int.Parse(value["int:".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Fails at the earliest point, when asked whether it supports a type, so Encode and Decode are
    /// not reached.
    /// </summary>
    private sealed class FailingEncoder : ITypeEncoder
    {
        public int Priority { get; set; }

        public bool IsSupport(Type type) => throw new InvalidOperationException("encoder broke");

        public string Encode(object value) => throw new InvalidOperationException("never reached");

        public object? Decode(Type type, string value) => throw new InvalidOperationException("never reached");
    }
}
