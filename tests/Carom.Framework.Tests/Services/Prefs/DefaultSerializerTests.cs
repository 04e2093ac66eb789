using System;
using System.Collections.Generic;
using System.Linq;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

[Collection(GlobalStateCollection.Name)]
public sealed class DefaultSerializerTests : IDisposable
{
    private readonly LogSandbox log = new();
    private readonly DefaultSerializer serializer = new();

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
        Assert.Equal(value, serializer.Deserialize(expected, value.GetType()));
    }

    [Fact]
    public void Serialize_NoEncoderCanWrite_ThrowsWithTheValueText_AndLogsTheEncodersError()
    {
        NotSupportedException error = Assert.Throws<NotSupportedException>(() => serializer.Serialize(new Unwritable()));

        Assert.Equal("Unsupported type, this value \"unwritable value\" cannot be serialized", error.Message);
        string logged = Assert.Single(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error));
        Assert.Contains(nameof(NotSupportedException), logged, StringComparison.Ordinal);
        Assert.Contains("no writing", logged, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("abc", typeof(int), "Int32")]
    [InlineData("3.5", typeof(int), "Int32")]
    [InlineData("1.x", typeof(Version), "Version")]
    [InlineData("{bad", typeof(List<int>), "List`1")]
    public void Deserialize_NoEncoderCanRead_ThrowsWithTheTypesShortName(string input, Type type, string shortName)
    {
        NotSupportedException error = Assert.Throws<NotSupportedException>(() => serializer.Deserialize(input, type));

        Assert.Equal($"This value \"{input}\" cannot be converted to the type \"{shortName}\"", error.Message);
        Assert.Empty(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error));
    }

    [Fact]
    public void Deserialize_PrimitiveTextThatDoesNotParse_FallsThroughToJson()
    {
        Assert.Equal('x', serializer.Deserialize("\"x\"", typeof(char)));
        Assert.Equal(new DateTime(2024, 2, 29), serializer.Deserialize("\"2024-02-29T00:00:00\"", typeof(DateTime)));
        Assert.Null(serializer.Deserialize(string.Empty, typeof(Version)));
    }

    [Fact]
    public void AddTypeEncoder_KeepsPriorityOrder_AndIgnoresAnEncoderAlreadyListed()
    {
        var tagged = new TaggedIntEncoder { Priority = 2000 };
        serializer.AddTypeEncoder(tagged);
        serializer.AddTypeEncoder(tagged);
        Assert.Equal("int:3", serializer.Serialize(3));
        Assert.Equal(4, serializer.Deserialize("int:4", typeof(int)));

        serializer.RemoveTypeEncoder(tagged);
        Assert.Equal("3", serializer.Serialize(3));

        var low = new TaggedIntEncoder { Priority = -2000 };
        serializer.AddTypeEncoder(low);
        Assert.Equal("3", serializer.Serialize(3));
    }

    [Fact]
    public void FailingEncoder_IsLoggedWhenWriting_PassedOverSilentlyWhenReading()
    {
        serializer.AddTypeEncoder(new FailingEncoder { Priority = int.MaxValue });

        Assert.Equal("3", serializer.Serialize(3));
        Assert.Equal(3, serializer.Deserialize("3", typeof(int)));

        string logged = Assert.Single(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error));
        Assert.Contains("encoder broke", logged, StringComparison.Ordinal);
    }

    [Fact]
    public void Serialize_FromManyThreadsAtOnce_GivesEveryValueItsOwnText()
    {
        string[] texts = Enumerable.Range(0, 2000).AsParallel().Select(i => serializer.Serialize(new List<int> { i, i + 1 })).ToArray();

        Assert.Equal(Enumerable.Range(0, 2000).Select(i => $"[{i},{i + 1}]"), texts);
    }

    private sealed class Unwritable
    {
        public int Value => throw new InvalidOperationException("no writing");

        public override string ToString() => "unwritable value";
    }

    private sealed class TaggedIntEncoder : ITypeEncoder
    {
        public int Priority { get; set; }

        public bool IsSupport(Type type) => type == typeof(int);

        public string Encode(object value) => "int:" + value;

        public object? Decode(Type type, string value) => int.Parse(value["int:".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    private sealed class FailingEncoder : ITypeEncoder
    {
        public int Priority { get; set; }

        public bool IsSupport(Type type) => throw new InvalidOperationException("encoder broke");

        public string Encode(object value) => throw new InvalidOperationException("never reached");

        public object? Decode(Type type, string value) => throw new InvalidOperationException("never reached");
    }
}
