/*
 * Checks how labels wrap, shrink, style and mesh their text, using the fixed headless metrics so
 * that expected widths and heights can be worked out by hand. Tests make a label through a shared
 * helper or directly, change its properties, then read line, size or mesh results, which must
 * reflect the latest change. Meshes hold four vertices per visible character, and the assertions
 * index into them on that basis. The later tests cover text set from a character span, which must
 * read, draw and copy like a string yet allocate nothing once its buffers are large enough.
 */
using System;
using System.Linq;
using System.Numerics;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.Tests.UI;

/// <summary>Headless metrics: font size 20 advances 10 per character (11 bold), lines are 24 apart.</summary>
public sealed class TextTests
{
    /// <summary>
    /// The rectangle is centred on its position, so local x runs from -width / 2 to width / 2.
    /// Tests that need rich text members cast the result, which requires rich to be true.
    /// </summary>
    private static Text Label(UiFixture ui, string value, float width, bool rich = false)
    {
        RectTransform rt = ui.Element("Label", new Vector2(540f, 960f), new Vector2(width, 400f));
        Text text = rich ? ui.Add<RichText>(rt) : ui.Add<Text>(rt);
        text.FontSize = 20f;
        text.Value = value;
        return text;
    }

    private static string[] Lines(Text text) => [.. Enumerable.Range(0, text.LineCount).Select(text.GetLineText)];

    /// <summary>
    /// A line holds width / 10 characters: "hello world" needs 110 and breaks at 100. The space at
    /// a break is dropped, but a second one stays on the line ("ab "), and empty text still counts
    /// as one line, 24 high.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 100f, new[] { "hello", "world foo" })]
    [InlineData("hello world foo", 1000f, new[] { "hello world foo" })]
    [InlineData("abcdefghijklmnop", 50f, new[] { "abcde", "fghij", "klmno", "p" })]
    [InlineData("one\ntwo three", 80f, new[] { "one", "two", "three" })]
    [InlineData("ab  cd", 30f, new[] { "ab ", "cd" })]
    [InlineData("", 100f, new[] { "" })]
    public void Wrap_AtTheRectWidth_BreaksAtSpacesOrInsideLongWords(string value, float width, string[] expected)
    {
        using var ui = new UiFixture();
        Text text = Label(ui, value, width);

        Assert.Equal(expected, Lines(text));
        Assert.Equal(expected.Length * 24f, text.PreferredHeight, 3);
    }

    [Fact]
    public void Overflow_NoWrapping_KeepsOneLineAndReportsItsWidth()
    {
        using var ui = new UiFixture();
        Text text = Label(ui, "hello world foo", 50f);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        Assert.Equal(["hello world foo"], Lines(text));
        // The preferred width is that of the unwrapped text, 15 x 10 = 150, although the rectangle
        // is only 50 wide.
        Assert.Equal(150f, text.PreferredWidth, 3);
    }

    /// <summary>
    /// At size 20 "1000.0k" is 70 wide, so a width of 50 gives 20 x 50 / 70 = 14.2857. A line is
    /// 1.2 times the size high, so a height of 12 gives 10. "999" fills its 30 units exactly and is
    /// not shrunk, nor is empty text.
    /// </summary>
    [Theory]
    [InlineData("1000.0k", 100f, 400f, 20f)]
    [InlineData("1000.0k", 50f, 400f, 14.2857f)]
    [InlineData("999", 30f, 400f, 20f)]
    [InlineData("1000.0k", 1000f, 12f, 10f)]
    [InlineData("", 10f, 400f, 20f)]
    public void BestFit_TextWiderOrTallerThanItsRect_ShrinksToTheLargestSizeThatFitsOnOneLine(string value, float width, float height, float expected)
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Element("Label", new Vector2(540f, 960f), new Vector2(width, height));
        var text = ui.Add<RichText>(rt);
        text.FontSize = 20f;
        text.ResizeTextMinSize = 6f;
        text.ResizeTextForBestFit = true;
        text.OutlineWidth = 1f;
        text.Value = value;

        Assert.Equal(expected, text.FittedFontSize, 3);
        Assert.Equal(1, text.LineCount);
        Assert.InRange(text.DrawnTextSize.X, 0f, width + 0.001f);
        Assert.InRange(text.DrawnTextSize.Y, 0f, height + 0.001f);
        UIMesh mesh = text.GetMesh();
        // The outline of 1 may reach past the rectangle; the remaining 0.5 is tolerance.
        Assert.All(mesh.Vertices.Take(mesh.VertexCount), v => Assert.InRange(v.Position.X, -(width / 2f) - 1.5f, (width / 2f) + 1.5f));
    }

    [Fact]
    public void BestFit_TooLongEvenAtTheLeastSize_StaysThereAndWraps()
    {
        using var ui = new UiFixture();
        Text text = Label(ui, "1000.0bb 1000.0bb", 40f);
        text.ResizeTextMinSize = 8f;
        text.ResizeTextForBestFit = true;

        // At size 8 a character advances 4, so the 17 characters need 68 of the 40 available. Each
        // word of eight takes 32, so wrapping between them works.
        Assert.Equal(8f, text.FittedFontSize, 3);
        Assert.True(text.LineCount > 1);
    }

    [Fact]
    public void BestFit_ShorterTextAfterALongOne_GrowsBackToTheFontSize()
    {
        using var ui = new UiFixture();
        Text text = Label(ui, "1000.0k", 50f);
        text.ResizeTextForBestFit = true;
        // Reading the size here forces a fit at the smaller size first, so the next assertion
        // fails if fitting starts from the last fitted size instead of the font size.
        Assert.True(text.FittedFontSize < 20f);

        text.Value = "12";

        Assert.Equal(20f, text.FittedFontSize, 3);
    }

    [Fact]
    public void Mesh_OneQuadPerVisibleCharacter_AlignedInTheRect()
    {
        using var ui = new UiFixture();
        Text text = Label(ui, "ab c", 400f);
        text.Alignment = TextAnchor.MiddleRight;

        UIMesh mesh = text.GetMesh();

        // The space advances the pen but gets no quad.
        Assert.Equal(3 * 4, mesh.VertexCount);
        float right = mesh.Vertices.Max(v => v.Position.X);
        // The rectangle's right edge is at 200, and the last character's 10-unit advance ends
        // there. One 24-high line centred on 0 reaches down to -12.
        Assert.InRange(right, 200f - 10f, 200f);
        Assert.InRange(mesh.Vertices.Min(v => v.Position.Y), -12f, 0f);
    }

    [Fact]
    public void RichText_Markup_StylesCharactersAndHidesTags()
    {
        using var ui = new UiFixture();
        var text = (RichText)Label(ui, "a<b>bb</b><color=#FF0000>r</color><size=40>S</size><nope>", 1000f, rich: true);

        UIMesh mesh = text.GetMesh();

        Assert.Equal("abbrS<nope>", text.VisibleText);
        // Five styled characters plus the six of "<nope>", an unknown tag that is shown as text.
        // The red "r" is the fourth character, hence the index 3 * 4 below.
        Assert.Equal(11 * 4, mesh.VertexCount);
        Carom.Engine.Rendering.Color red = mesh.Vertices[3 * 4].Color;
        Assert.Equal((1f, 0f, 0f), (red.R, red.G, red.B));

        // Pens: a at 0, bold b at 10 and 21, r at 32, the big S at 42, then "<" at 62.
        float[] pens = [.. Enumerable.Range(0, 6).Select(i => mesh.Vertices[i * 4].Position.X)];
        float origin = text.RectTransform.Rect.XMin;
        // A glyph's left edge lies a tenth of its advance after the pen: 1 for a normal character,
        // 1.1 for bold and 2 for the S of size 40.
        Assert.Equal(new[] { 1f, 11.1f, 22.1f, 33f, 44f, 63f }, pens.Select(p => System.MathF.Round(p - origin, 1)));
    }

    [Fact]
    public void RichText_ColourName_ResolvesThroughThePalette_AndAnUnknownNameStaysText()
    {
        using var ui = new UiFixture();
        Carom.Engine.Rendering.ColorPalette.Define("test accent", new Carom.Engine.Rendering.Color(0.25f, 0.5f, 0.75f));
        var text = (RichText)Label(ui, "<color=test accent>a</color><color=no such colour>b", 1000f, rich: true);

        UIMesh mesh = text.GetMesh();

        // A known name may contain a space; an unknown one leaves its whole tag visible.
        Assert.Equal("a<color=no such colour>b", text.VisibleText);
        Carom.Engine.Rendering.Color accent = mesh.Vertices[0].Color;
        Assert.Equal((0.25f, 0.5f, 0.75f), (accent.R, accent.G, accent.B));
    }

    [Fact]
    public void RichText_Outline_DrawsEightCopiesUnderTheGlyphs()
    {
        using var ui = new UiFixture();
        var text = (RichText)Label(ui, "ab", 1000f, rich: true);
        text.OutlineColor = Carom.Engine.Rendering.Color.Black;
        text.OutlineWidth = 2f;

        UIMesh mesh = text.GetMesh();

        // Eight outline copies plus the glyphs make nine sets of two quads. The outline has to
        // come first in the mesh, since later quads are drawn over earlier ones.
        Assert.Equal(9 * 2 * 4, mesh.VertexCount);
        Assert.Equal(Carom.Engine.Rendering.Color.Black, mesh.Vertices[0].Color);
        Assert.Equal(text.Color, mesh.Vertices[^1].Color);
    }

    [Theory]
    [InlineData("12.5K", false)]
    [InlineData("a<b>bb</b><color=#FF0000>r</color><nope>", true)]
    [InlineData("", true)]
    public void SetValue_FromCharacters_ShowsAndReadsAsTheSameTextSetAsAString(string value, bool rich)
    {
        using var ui = new UiFixture();
        Text fromString = Label(ui, value, 1000f, rich);
        // Starting with a longer text shows up any characters or quads left over from it.
        Text fromChars = Label(ui, "something longer before", 1000f, rich);

        fromChars.SetValue(value.AsSpan());

        Assert.Equal(fromString.GetMesh().Vertices.Select(v => (v.Position, v.Color, v.Uv)), fromChars.GetMesh().Vertices.Select(v => (v.Position, v.Color, v.Uv)));
        Assert.True(fromChars.Content.SequenceEqual(value));
        Assert.Equal(value, fromChars.Value);
        // Read twice because the first read may have to make the string, and that must not change
        // what the next one returns.
        Assert.Equal(value, fromChars.Value);
    }

    [Fact]
    public void SetValue_ThenAShorterTextThenAString_EachReadsAsLastSet()
    {
        using var ui = new UiFixture();
        Text text = Label(ui, "start", 1000f);

        text.SetValue("1234567890".AsSpan());
        Assert.Equal("1234567890", text.Value);
        text.SetValue("42".AsSpan());
        Assert.Equal(2 * 4, text.GetMesh().VertexCount);
        Assert.Equal("42", text.Value);
        text.SetValue("43".AsSpan());
        // "43" is never read back, so the assignment must replace characters that are still
        // pending.
        text.Value = "start";
        Assert.Equal("start", text.Value);
        Assert.Equal(5 * 4, text.GetMesh().VertexCount);
    }

    [Fact]
    public void SetValue_AChangingFigureOnceTheBuffersHaveGrown_MakesNoString()
    {
        using var ui = new UiFixture();
        var text = (RichText)Label(ui, "0", 1000f, rich: true);
        text.OutlineWidth = 2f;
        Span<char> figure = stackalloc char[16];
        // These have four digits like the measured figures, and their last digits run through 0 to
        // 9, so the digits have been laid out before counting starts.
        for (int i = 9990; i < 10000; i++)
        {
            // Grows the label's buffers to the longest text below.
            i.TryFormat(figure, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            text.SetValue(figure[..n]);
            _ = text.GetMesh();
        }

        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1000; i < 2000; i++)
        {
            i.TryFormat(figure, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            text.SetValue(figure[..n]);
            // Building the mesh inside the loop puts layout and meshing under the same
            // zero-allocation rule as setting the text.
            _ = text.GetMesh();
        }

        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // Read only after the count is taken, because making this string allocates.
        Assert.Equal("1999", text.Value);
    }

    [Fact]
    public void Instantiate_ALabelSetFromCharacters_TheCopyShowsTheSameText()
    {
        using var ui = new UiFixture();
        Text text = Label(ui, "old", 1000f);
        text.SetValue("new text".AsSpan());

        // The label's value is deliberately not read first: "old" is the last string assigned, and
        // a copy that took only that would show the wrong text.
        Carom.Engine.Scene.SceneObject copy = Carom.Engine.Scene.SceneObject.Instantiate(text.SceneObject);

        Assert.Equal("new text", copy.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ColorChange_RebuildsTheMeshWithTheNewColour()
    {
        using var ui = new UiFixture();
        Text text = Label(ui, "x", 100f);
        // Builds a mesh in the old colour, so that the colour change has something to invalidate.
        _ = text.GetMesh();

        text.Color = Carom.Engine.Rendering.Color.Red;

        Assert.Equal(Carom.Engine.Rendering.Color.Red, text.GetMesh().Vertices[0].Color);
    }
}
