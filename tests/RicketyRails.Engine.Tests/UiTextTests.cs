using System.Numerics;
using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class UiTextTests
{
    /// <summary>Every character one em wide: widths are character counts times the size.</summary>
    sealed class MonoMetrics : IFontMetrics
    {
        public float Advance(char c, float pixelSize, FontStyle style) => 1f;
        public float Spacing(float pixelSize, FontStyle style) => 0f;
    }

    static string[] Lines(TextLayout l, string s) => l.Lines.ToArray().Select(x => s.Substring(x.start, x.length)).ToArray();

    [Theory]
    [InlineData("one two three", 0f, new[] { "one two three" })]
    [InlineData("one two three", 7f, new[] { "one two", "three" })]
    [InlineData("one two three", 3f, new[] { "one", "two", "thr", "ee" })]
    [InlineData("a\nb c\n\nd", 0f, new[] { "a", "b c", "", "d" })]
    [InlineData("wrap  after   spaces", 6f, new[] { "wrap", "after", "spaces" })]
    [InlineData("", 10f, new[] { "" })]
    public void Text_wraps_at_spaces_and_breaks_long_words(string text, float width, string[] expected)
    {
        var l = new TextLayout();
        l.Build(text, 1f, 10f, FontStyle.Normal, width, 1f, new MonoMetrics());
        Assert.Equal(expected, Lines(l, text));
        foreach (var line in l.Lines) Assert.True(width == 0f || line.width <= width + 1e-3f);
    }

    [Fact]
    public void Lines_are_encoded_once_as_nul_terminated_utf8()
    {
        var l = new TextLayout();
        string s = "Café crème\nÜber";
        Assert.True(l.Build(s, 10f, 10f, FontStyle.Normal, 0f, 1f, ApproximateFontMetrics.Instance));
        var lines = l.Lines.ToArray();
        string Decode(int i) => Encoding.UTF8.GetString(l.Utf8, lines[i].utf8Offset, Array.IndexOf(l.Utf8, (byte)0, lines[i].utf8Offset) - lines[i].utf8Offset);
        Assert.Equal("Café crème", Decode(0));
        Assert.Equal("Über", Decode(1));
        // The same content again (even a new string instance) is not laid out again, and costs nothing.
        string same = new(s.ToCharArray());
        l.Build(same, 10f, 10f, FontStyle.Normal, 0f, 1f, ApproximateFontMetrics.Instance);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool rebuilt = l.Build(same, 10f, 10f, FontStyle.Normal, 0f, 1f, ApproximateFontMetrics.Instance);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(rebuilt);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 62f)]
    [InlineData(TextAnchor.LowerRight, 80f, 24f)]
    public void Alignment_places_lines_inside_the_rectangle(TextAnchor anchor, float x, float top)
    {
        using var t = new TestHost();
        t.Host.Ui.Fonts = new MonoMetrics();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        // A 100x100 box whose lower-left corner is the local origin.
        var text = UiBuild.Text(canvas.transform, "t", "ab cd", 10, Vector2.Zero, new Vector2(100, 100), anchor);
        text.rectTransform.pivot = Vector2.Zero;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.Frames(1);
        // Five em at size 10 is 50 wide; line height is 1.2 em = 12, so two lines would be 24.
        text.text = "ab\ncd";
        t.Frames(1);
        Assert.Equal(2, text.layout.LineCount);
        var o = text.LineOrigin(0, text.rectTransform.rect);
        Assert.Equal(x, o.X, 3);
        Assert.Equal(top, o.Y, 3);
    }

    [Fact]
    public void Truncated_text_shows_only_the_lines_that_fit()
    {
        using var t = new TestHost();
        t.Host.Ui.Fonts = new MonoMetrics();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var text = UiBuild.Text(canvas.transform, "t", "aa bb cc dd", 10, Vector2.Zero, new Vector2(25, 30));
        t.Frames(1);
        Assert.Equal(4, text.layout.LineCount);
        Assert.Equal(4, text.VisibleLineCount(text.rectTransform.rect));
        text.verticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(2, text.VisibleLineCount(text.rectTransform.rect));
        // Widening the box re-wraps on the next layout.
        text.rectTransform.sizeDelta = new Vector2(60, 30);
        t.Frames(1);
        Assert.Equal(2, text.layout.LineCount);
        // A box with no width yet keeps the text on one line instead of a letter per line.
        text.rectTransform.sizeDelta = new Vector2(0, 30);
        t.Frames(1);
        Assert.Equal(1, text.layout.LineCount);
    }

    [Fact]
    public void World_text_is_anchored_around_its_object()
    {
        using var t = new TestHost();
        t.Host.Ui.Fonts = new MonoMetrics();
        var w = new GameObject("label").AddComponent<WorldText>();
        w.text = "abcd";
        w.fontSize = 10;
        w.characterSize = 2f;
        t.Frames(1);
        Assert.Single(t.Host.Ui.WorldTexts);
        // Centred: four em of 10 layout units, half to the left; the line's top half a line up.
        var o = w.LineOrigin(0);
        Assert.Equal(-20f, o.X, 3);
        Assert.Equal(6f, o.Y, 3);
        Assert.Equal(0.2f, w.UnitScale, 5);
        w.anchor = TextAnchor.UpperLeft;
        Assert.Equal(Vector2.Zero, w.LineOrigin(0));
        w.enabled = false;
        Assert.Empty(t.Host.Ui.WorldTexts);
    }

    [Fact]
    public void Characters_shown_without_a_string_lay_out_when_given_and_give_way_to_a_string()
    {
        using var t = new TestHost();
        t.Host.Ui.Fonts = new MonoMetrics();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var text = UiBuild.Text(canvas.transform, "t", "0.0 s", 10, Vector2.Zero, new Vector2(400, 100), TextAnchor.UpperLeft);
        var world = new GameObject("sign").AddComponent<WorldText>();
        world.text = "0.0 s";
        world.fontSize = 10;
        t.Frames(1);
        // Each kind of text through the same steps: characters in, changed in place, a string again.
        var kinds = new (Action<char[], int> set, Func<string> shown, Func<string?> field, Action<string> assign, Func<float> width)[]
        {
            (text.SetText, () => text.Shown.ToString(), () => text.text, s => text.text = s, () => text.layout.Width),
            (world.SetText, () => world.Shown.ToString(), () => world.text, s => world.text = s, () => world.layout.Width),
        };
        foreach (var k in kinds)
        {
            var chars = "1:23.4####".ToCharArray();
            k.set(chars, 6);
            t.Frames(1);
            Assert.Equal("1:23.4", k.shown());
            Assert.NotEqual("0.0 s", k.field());
            Assert.Equal(60f, k.width(), 3);
            // The array is the text's until it is given again: a change shows once it is handed over.
            "10:05.5".CopyTo(chars);
            t.Frames(1);
            Assert.Equal(60f, k.width(), 3);
            k.set(chars, 7);
            t.Frames(1);
            Assert.Equal("10:05.5", k.shown());
            Assert.Equal(70f, k.width(), 3);
            // The string it held before wins again once assigned, though it is the same instance.
            k.assign("0.0 s");
            t.Frames(1);
            Assert.Equal("0.0 s", k.shown());
            Assert.Equal(50f, k.width(), 3);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => text.SetText(new char[3], 4));
        Assert.Throws<ArgumentNullException>(() => world.SetText(null!, 0));
    }

    [Fact]
    public void A_copy_of_a_text_showing_characters_keeps_its_own()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var text = UiBuild.Text(canvas.transform, "t", "", 10, Vector2.Zero, new Vector2(400, 100), TextAnchor.UpperLeft);
        var chars = "12.3 s".ToCharArray();
        text.SetText(chars, chars.Length);
        var copy = EngineObject.Instantiate(text.gameObject).GetComponent<Text>()!;
        "45.6 s".CopyTo(chars);
        text.SetText(chars, chars.Length);
        Assert.Equal("45.6 s", text.Shown.ToString());
        Assert.Equal("12.3 s", copy.Shown.ToString());
    }
}
