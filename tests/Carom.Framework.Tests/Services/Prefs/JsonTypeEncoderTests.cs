/*
 * Holds JsonTypeEncoder to the behaviour of System.Text.Json with a reflection-based resolver. The
 * two data-driven tests run the reference first: if it gives a result, the encoder must give the
 * same one; if it throws, the encoder must throw a NotSupportedException with an empty message and
 * an inner exception of the same type. The remaining tests cover types that no resolver knows,
 * both directly and through DefaultSerializer, and the registration of resolvers, which is static
 * and so outlasts a single test.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

/// <summary>
/// The JSON encoder reads and writes through generated type information only. Saves written
/// before must read the same and new writes must give the same text: every case is checked
/// against the serializer's reflection-based reading and writing with the default options.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class JsonTypeEncoderTests : IDisposable
{
    // The reading and writing the encoder did before it used generated type information.
    private static readonly JsonSerializerOptions Reflection = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Captures the engine log; the test that goes through DefaultSerializer counts the errors in
    /// it.
    /// </summary>
    private readonly LogSandbox log = new();
    private readonly JsonTypeEncoder encoder = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Chosen for places where two writers could differ: escaping, surrogate pairs and lone halves,
    /// a 70,000-character string, limits of the number types, negative zero and decimal scale
    /// (1.10m must keep its zero). The extra 4,567 ticks make the time end in .1234567, using all
    /// seven digits. 9,007,199,254,740,993 is 2^53 + 1, which would change if it passed through a
    /// double.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        string.Empty,
        "plain",
        "球 第一 \"quoted\" \\ / \n\t\r\b\f \u0001 \u007f",
        "<script>&'+`</script>",
        "😀 \ud800 lone \udfff surrogates",
        new string('z', 70_000),
        true,
        '\0',
        '"',
        '球',
        sbyte.MinValue,
        byte.MaxValue,
        short.MinValue,
        ushort.MaxValue,
        int.MinValue,
        int.MaxValue,
        uint.MaxValue,
        long.MinValue,
        long.MaxValue,
        ulong.MaxValue,
        0.1f,
        -0f,
        float.MaxValue,
        float.Epsilon,
        float.NaN,
        float.PositiveInfinity,
        0.1,
        -0d,
        double.MaxValue,
        double.Epsilon,
        1e21,
        double.NegativeInfinity,
        decimal.MaxValue,
        decimal.MinValue,
        1.10m,
        -0.000_000_1m,
        new DateTime(2024, 2, 29, 13, 45, 7, 123, DateTimeKind.Utc).AddTicks(4567),
        new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Unspecified),
        new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Local),
        DateTime.MinValue,
        DateTime.MaxValue,
        new Version(1, 2),
        new Version(1, 2, 3, 4),
        new List<int>(),
        new List<int> { int.MinValue, -1, 0, 1, int.MaxValue },
        Enumerable.Range(0, 3000).ToList(),
        Array.Empty<int>(),
        new[] { 7 },
        new List<long> { long.MinValue, long.MaxValue },
        new long[] { 0, 9_007_199_254_740_993 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Encode_GivesTheTextOfTheReflectionBasedWriter_AndDecodeReadsItBackTheSame(object value)
    {
        // The runtime type goes to both sides, because the static type here is object.
        Type type = value.GetType();
        string expected;
        try
        {
            // The reference runs inside the try, so whether a value counts as writable is decided
            // by the serializer and not by a list kept in this test.
            expected = JsonSerializer.Serialize(value, type, Reflection);
        }
        catch (Exception e)
        {
            // A value the writer refuses (a non-finite number) is refused the same way.
            NotSupportedException refused = Assert.Throws<NotSupportedException>(() => encoder.Encode(value));
            // The outer message is empty on purpose: the reason travels in the inner exception,
            // where callers must look for it.
            Assert.Empty(refused.Message);
            // IsType demands the exact exception type; a derived one would fail.
            Assert.IsType(e.GetType(), refused.InnerException);
            return;
        }

        Assert.Equal(expected, encoder.Encode(value));
        // Compared with the reference's reading, not with the original value: the encoder has to
        // match the serializer even where a text doesn't bring back the exact input.
        Assert.Equal(JsonSerializer.Deserialize(expected, type, Reflection), encoder.Decode(type, expected));
    }

    /// <summary>
    /// Mixes valid, unusual and broken texts without saying which is which; the reference decides.
    /// Some sit just past a limit: 2147483648 is int.MaxValue + 1, and the long decimal is
    /// decimal.MaxValue + 1. Others are near misses, such as "True" for JSON's true, a trailing
    /// comma, a comment inside the array, or 30 February.
    /// </summary>
    public static TheoryData<Type, string> Texts => new()
    {
        { typeof(List<int>), "[]" },
        { typeof(List<int>), " [ 1 ,\n2 ] " },
        { typeof(List<int>), "null" },
        { typeof(List<int>), "[1,2,]" },
        { typeof(List<int>), "[1 /* two */, 2]" },
        { typeof(List<int>), "[2147483648]" },
        { typeof(List<int>), "[1.0]" },
        { typeof(List<int>), "[1e2]" },
        { typeof(List<int>), "[\"1\"]" },
        { typeof(List<int>), "[null]" },
        { typeof(List<int>), "{}" },
        { typeof(List<int>), "[1] [2]" },
        { typeof(List<int>), string.Empty },
        { typeof(int[]), "[-0,3]" },
        { typeof(List<long>), "[9223372036854775807]" },
        { typeof(int), "007" },
        { typeof(int), "\"5\"" },
        { typeof(char), "\"x\"" },
        { typeof(char), "\"xy\"" },
        { typeof(char), "\"\\u7403\"" },
        { typeof(string), "\"\\ud83d\\ude00\"" },
        { typeof(string), "null" },
        { typeof(bool), "True" },
        { typeof(double), "1e400" },
        { typeof(double), "\"NaN\"" },
        { typeof(decimal), "79228162514264337593543950336" },
        { typeof(DateTime), "\"2024-02-29T00:00:00\"" },
        { typeof(DateTime), "\"2024-02-29T13:45:07.1234567+02:00\"" },
        { typeof(DateTime), "\"2024-02-30\"" },
        { typeof(Version), "\"1.2.3\"" },
        { typeof(Version), "\"1.x\"" },
    };

    /// <summary>Stored texts of every kind, odd ones included, read as the reflection-based reader read them: the same value or a failure.</summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Decode_ReadsWhatTheReflectionBasedReaderRead_AndFailsWhereItFailed(Type type, string text)
    {
        // Null is a valid result, not a failure: the text null read as a List<int> gives null, and
        // the encoder must return null as well.
        object? expected;
        try
        {
            expected = JsonSerializer.Deserialize(text, type, Reflection);
        }
        catch (Exception e)
        {
            NotSupportedException refused = Assert.Throws<NotSupportedException>(() => encoder.Decode(type, text));
            Assert.Empty(refused.Message);
            // The cause must have the reference's exact type, so a refusal for some unrelated
            // reason doesn't pass.
            Assert.IsType(e.GetType(), refused.InnerException);
            return;
        }

        Assert.Equal(expected, encoder.Decode(type, text));
    }

    [Fact]
    public void EncodeAndDecode_TypeNoResolverKnows_FailWithAnErrorNamingTheType()
    {
        NotSupportedException written = Assert.Throws<NotSupportedException>(() => encoder.Encode(new Unlisted()));
        // Dictionary<string, Unlisted> is itself a type without generated information. Even the
        // empty object "{}" must fail, since the type is looked up whatever the text holds.
        NotSupportedException read = Assert.Throws<NotSupportedException>(() => encoder.Decode(typeof(Dictionary<string, Unlisted>), "{}"));

        Assert.Empty(written.Message);
        Assert.Contains("\"" + typeof(Unlisted).FullName + "\"", written.InnerException?.Message, StringComparison.Ordinal);
        // The error also has to name the method that registers a resolver, so that whoever meets
        // it learns what to call.
        Assert.Contains(nameof(JsonTypeResolvers) + ".Add", written.InnerException?.Message, StringComparison.Ordinal);
        Assert.Contains(typeof(Dictionary<string, Unlisted>).FullName!, read.InnerException?.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Serializer_TypeNoResolverKnows_LogsTheTypesNameAndThrows_AndReadingSaysWhy()
    {
        var serializer = new DefaultSerializer();

        // Writing and reading differ in where the reason ends up: the write puts it in the log,
        // the read attaches it as the inner exception.
        Assert.Throws<NotSupportedException>(() => serializer.Serialize(new Unlisted()));
        NotSupportedException read = Assert.Throws<NotSupportedException>(() => serializer.Deserialize("{}", typeof(Unlisted)));

        // Both calls have run by now, so a single entry also shows that the read logged nothing.
        string logged = Assert.Single(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error));
        Assert.Contains(typeof(Unlisted).FullName!, logged, StringComparison.Ordinal);
        // ToString instead of Message, so the type name is found even when the cause is nested
        // more than one level down.
        Assert.Contains(typeof(Unlisted).FullName!, read.InnerException?.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Add_NullResolver_Throws_AndTheSameResolverTwice_KeepsEveryTypeWorking()
    {
        Assert.Throws<ArgumentNullException>(() => JsonTypeResolvers.Add(null!));

        JsonTypeResolvers.Add(PrefsTestJsonContext.Default);
        // The second call must neither throw nor upset the lookup; the two encodes below would
        // show it.
        JsonTypeResolvers.Add(PrefsTestJsonContext.Default);

        Assert.Equal("{\"X\":1,\"Y\":-2}", encoder.Encode(new PreferencesContractTests.GridPoint(1, -2)));
        // A List<int> needs no resolver from the test, so this checks that adding one doesn't
        // displace the types the encoder already knew.
        Assert.Equal("[1,2]", encoder.Encode(new List<int> { 1, 2 }));
    }

    /// <summary>
    /// Must stay out of every registered JSON context; once listed in one, the tests for unknown
    /// types would no longer fail as they expect.
    /// </summary>
    private sealed class Unlisted
    {
        public int Value { get; set; }
    }
}
