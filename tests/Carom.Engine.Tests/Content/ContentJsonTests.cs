/*
 * Checks the JSON reader behind content files, which keeps a line and column on its nodes so that
 * errors can point into the source. Broken documents must fail with a ContentException that names
 * the exact spot, while comments, trailing commas and a byte order mark must pass. Both Parse
 * overloads are used: text for the faults and values, raw bytes for the byte order mark.
 */
using System.Text;
using Carom.Engine.Content;

namespace Carom.Engine.Tests.Content;

public sealed class ContentJsonTests
{
    /// <summary>Broken documents: the line and column of the fault and what was expected there.</summary>
    public static TheoryData<string, int, int, string> Faults => new()
    {
        { "{", 1, 2, "expected a member name in double quotes or '}' but the file ended" },
        { "", 1, 1, "expected a value" },
        { "[1,\n  tru]", 2, 3, "expected true, false or null but found \"tru\"" },
        { "[1 2]", 1, 4, "expected ',' or ']' in the list but found '2'" },
        { "{\"a\" 1}", 1, 6, "expected ':' after the member name \"a\"" },
        { "{\"a\": }", 1, 7, "for \"a\" but found '}'" },
        { "{\"a\": 1\n \"b\": 2}", 2, 2, "expected ',' or '}' after the value of \"a\"" },
        { "{a: 1}", 1, 2, "expected a member name in double quotes" },
        { "{\"a\": \"x\ny\"}", 1, 9, "expected a closing '\"'" },
        { "{\"a\": \"\\q\"}", 1, 9, "only known escapes" },
        { "{\"a\": 01}", 1, 7, "expected a number but found \"01\"" },
        { "[1] x", 1, 5, "expected the end of the file after the document" },
        { "[1, /* never closed", 1, 5, "expected '*/' to close the comment" },
        { "{\"球球\": x}", 1, 8, "but found 'x'" },
        { new string('[', 300), 1, 257, "nesting is too deep" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Parse_BrokenDocument_ErrorNamesFileLineColumnAndWhatWasExpected(string text, int line, int column, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ContentJson.Parse(text, "Assets/Doc.json"));

        // Lines and columns start at 1, and columns count characters, not bytes: in {"球球": x} the
        // x is at column 8, though each 球 takes three bytes in UTF-8. For 300 opening brackets the
        // fault is at column 257, so 256 levels are accepted.
        Assert.Equal(("Assets/Doc.json", line, column), (e.File, e.Line, e.Column));
        Assert.Contains(expected, e.Problem, System.StringComparison.Ordinal);
        // The rows hold only fragments of the problem text; this pins its start, so even the
        // nesting error has to be worded as "expected ...".
        Assert.StartsWith($"Assets/Doc.json:{line}:{column}: expected", e.Message, System.StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_CommentsTrailingCommasAndByteOrderMark_AreAccepted()
    {
        byte[] bytes = Encoding.UTF8.GetBytes("\uFEFF// leading\n{ \"a\": [1, /* inner\n */ 2,],\n  \"b\": { \"c\": \"\\u7403\\n\", }, }");

        ContentNode root = ContentJson.Parse(bytes, "Assets/Doc.json");

        Assert.Equal(ContentNodeKind.Object, root.Kind);
        Assert.Equal((2, 1), (root.Line, root.Column));
        ContentNode list = root.Get("a")!;
        Assert.Equal(["1", "2"], list.Items.ConvertAll(i => i.Text));
        Assert.Equal((3, 5), (list.Items[1].Line, list.Items[1].Column));
        Assert.Equal("球\n", root.Get("b")!.Get("c")!.Text);
    }

    [Fact]
    public void Parse_Values_KeepKindTextAndFileOrder()
    {
        // The repeated "z" is deliberate: Members keeps both entries in file order, so it is a
        // list and not a dictionary. Numbers keep their source spelling, hence "-1.5e3" and not
        // -1500.
        ContentNode root = ContentJson.Parse("""{ "z": -1.5e3, "y": true, "x": null, "w": "", "z": 2 }""", "F");

        Assert.Equal(["z", "y", "x", "w", "z"], root.Members.ConvertAll(m => m.Key));
        Assert.Equal("-1.5e3", root.Members[0].Value.Text);
        Assert.True(root.Get("y")!.Boolean);
        Assert.Equal(ContentNodeKind.Null, root.Get("x")!.Kind);
        Assert.Equal(string.Empty, root.Get("w")!.Text);
    }
}
