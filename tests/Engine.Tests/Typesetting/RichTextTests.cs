/*
 * Checks the path from tagged text to laid-out lines. RichText turns a string into runs that carry
 * colour, size and boldness, and TextLayout places those runs in lines within a given width. A
 * fixed font metric makes widths and heights exact, so the tests can work them out by hand.
 * Stripping and escaping are checked on their own as well.
 */
using Quillon.Engine.Geometry;
using Quillon.Engine.Typesetting;

namespace Quillon.Engine.Tests.Typesetting;

public class RichTextTests
{
    [Theory]
    [InlineData("<color=#FF0000>Red</color> team", "Red team")]
    [InlineData("<color=#00FF0080>half</color>", "half")]
    [InlineData("<color=yellow>gold</color>", "gold")]
    [InlineData("GIVE <color=pink>40 STRENGTH POINTS</color>", "GIVE 40 STRENGTH POINTS")]
    [InlineData("<b>bold</b> and <size=40>big</size>", "bold and big")]
    [InlineData("line<br>break", "line\nbreak")]
    [InlineData("a <foo>tag</foo>", "a <foo>tag</foo>")]
    [InlineData("closing </b> only", "closing </b> only")]
    [InlineData("<color=#XYZ>bad</color>", "<color=#XYZ>bad</color>")]
    [InlineData("unclosed <b>bold", "unclosed bold")]
    [InlineData("5 < 6 > 4", "5 < 6 > 4")]
    [InlineData("<lt>b>kept<lt>/b>", "<b>kept</b>")]
    public void TagsTheGameUsesAreReadAndOthersShownAsWritten(string text, string plain)
    {
        // Unknown tags, bad colours and closing tags without an opening one stay visible, while an
        // unclosed opening tag still counts. The lt tag stands for a literal less-than sign, and
        // the result isn't read as a tag again.
        Assert.Equal(plain, RichText.StripTags(text));
    }

    [Theory]
    [InlineData("<b>Bold</b>")]
    [InlineData("<color=red>x</color> <lt> <<>>")]
    [InlineData("plain")]
    public void EscapedTextIsShownExactlyAsWritten(string text)
    {
        var runs = RichText.Parse(RichText.Escape(text), Color.White, 20);

        // Runs are joined first, since escaped text may be split into several.
        Assert.Equal(text, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.False(r.Bold));
        Assert.All(runs, r => Assert.Equal(Color.White, r.Color));
    }

    [Fact]
    public void RunsCarryColourSizeAndBoldAndNest()
    {
        var runs = RichText.Parse("a<color=#FF000080>b<b>c<size=30>d</size></b></color>e", Color.White, 20);

        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, runs.Select(r => r.Text));
        Assert.Equal(Color.White, runs[0].Color);
        // The last two hex digits are alpha: 80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), runs[1].Color);
        Assert.Equal(new[] { false, false, true, true, false }, runs.Select(r => r.Bold));
        // Closing the inner size returns to the size around it, here the base of 20.
        Assert.Equal(new[] { 20f, 20f, 20f, 30f, 20f }, runs.Select(r => r.Size));
        Assert.Equal(Color.White, runs[4].Color);
    }

    [Fact]
    public void ARichLineMeasuresAsItsPiecesAdd()
    {
        // Headless font: 10 px per character at size 20, 12.5 in bold.
        var runs = RichText.Parse("<b>Hi</b> <color=#FF0000>there</color> friend", Color.White, 20);

        var layout = TextLayout.Build(runs, FixedFontMetrics.Instance, float.PositiveInfinity, 20);

        var line = Assert.Single(layout.Lines);
        // In order: Hi in bold, a space, there, a space, friend, 155 in total.
        Assert.Equal(25f + 10f + 50f + 10f + 60f, layout.Width);
        Assert.Equal(25f, layout.Height);
        Assert.Equal("Hi there friend", line.PlainText);
        var there = line.Segments.Single(s => s.Text == "there");
        // Segments are placed from the line's start: 25 for the bold word and 10 for the space.
        Assert.Equal(35f, there.X);
        Assert.Equal(Color.Red, there.Color);
    }

    [Fact]
    public void ARichLineWrapsAtSpacesAndDropsTheSpaceAtTheBreak()
    {
        var runs = RichText.Parse("<b>Hi</b> <color=#FF0000>there</color> friend", Color.White, 20);

        // "Hi there" takes 85 and adding a space and "friend" would make 155, so the line breaks
        // before "friend". The space at the break counts towards neither line.
        var layout = TextLayout.Build(runs, FixedFontMetrics.Instance, 100f, 20);

        Assert.Equal(new[] { "Hi there", "friend" }, layout.Lines.Select(l => l.PlainText));
        Assert.Equal(new[] { 85f, 60f }, layout.Lines.Select(l => l.Width));
        Assert.Equal(50f, layout.Height);
        Assert.Equal(0f, layout.Lines[1].Segments[0].X);
    }

    [Fact]
    public void AWordWiderThanTheLineBreaksByCharacters()
    {
        var runs = RichText.Parse("abcdefghij", Color.White, 20);
        var layout = TextLayout.Build(runs, FixedFontMetrics.Instance, 45f, 20);
        // Four characters take 40 and a fifth would need 50, more than the 45 allowed.
        Assert.Equal(new[] { "abcd", "efgh", "ij" }, layout.Lines.Select(l => l.PlainText));
    }

    [Fact]
    public void LineBreaksAndBiggerTextSetTheLineHeights()
    {
        var runs = RichText.Parse("small\n<size=40>BIG</size> x\n\nend", Color.White, 20);
        var layout = TextLayout.Build(runs, FixedFontMetrics.Instance, 1000f, 20);
        Assert.Equal(new[] { "small", "BIG x", "", "end" }, layout.Lines.Select(l => l.PlainText));
        // A line is as high as its largest text, 1.25 times the size: 50 for size 40. The empty
        // line keeps the height of size 20.
        Assert.Equal(new[] { 25f, 50f, 25f, 25f }, layout.Lines.Select(l => l.Height));
        // BIG is 20 per character at size 40; the space and the x are back at 10.
        Assert.Equal(60f + 10f + 10f, layout.Lines[1].Width);
    }
}
