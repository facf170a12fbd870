/*
 * Checks how UIText turns a source string into displayed characters, coloured runs and placed
 * glyphs. Each test creates a text in a fresh World, sets it through Text or SetText, and reads
 * the results straight back without stepping the world. Tests about faulty markup also subscribe
 * to the log before setting the text, since the warning is part of what they check.
 */
using System.Numerics;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class TextTests
{
    static readonly Color W = Color.White;
    static readonly Color Green = Color.FromBytes(0x55, 0xFF, 0x00);

    /// <summary>
    /// Each row holds the source, the text shown, the runs as start, length and colour, and whether
    /// a warning is expected. Runs count in the shown text: in "提升10%攻击" the green part starts at 2
    /// and is 3 long. A stray closing tag is shown as written without a warning, while a bad colour
    /// or an unclosed tag is shown and logged.
    /// </summary>
    public static TheoryData<string, string, (int, int, Color)[], bool> Markup => new()
    {
        { "攻击", "攻击", new[] { (0, 2, W) }, false },
        { "提升<color='#55FF00'>10%</color>攻击", "提升10%攻击", new[] { (0, 2, W), (2, 3, Green), (5, 2, W) }, false },
        { "<color=#FF000080>a</color>b", "ab", new[] { (0, 1, new Color(1, 0, 0, 128 / 255f)), (1, 1, W) }, false },
        { "<color=\"#FF0000\">a<color=#00FF00>b</color>c</color>", "abc", new[] { (0, 1, Color.Red), (1, 1, Color.Green), (2, 1, Color.Red) }, false },
        { "a</color>b", "a</color>b", new[] { (0, 10, W) }, false },
        { "<color=red>x</color>", "x", new[] { (0, 1, Color.Red) }, false },
        // Never closed: the rest, from the open tag on, is shown as written in the colour before it.
        { "x<color=red>y</color><color='#55FF00'>z", "xy<color='#55FF00'>z", new[] { (0, 1, W), (1, 1, Color.Red), (2, 18, W) }, true },
        { "<color=#12>a</color>", "<color=#12>a</color>", new[] { (0, 20, W) }, true },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_markup_splits_the_text_into_runs(string source, string shown, (int, int, Color)[] runs, bool faulty)
    {
        var world = new World();
        var logged = new List<LogMessage>();
        using var sub = world.Log.SubscribeMainThread(logged.Add);
        var text = UIRect.Create(world, "info").Object.AddComponent<UIText>();

        text.Text = source;

        Assert.Equal(shown, text.DisplayText);
        Assert.Equal(runs, text.Runs.Select(r => (r.Start, r.Length, r.Color)).ToArray());
        // Compared in both directions: faulty markup must log a warning naming the object, and
        // sound markup must not.
        Assert.Equal(faulty, logged.Any(m => m.Level == LogLevel.Warning && m.Text.Contains("'info'")));
        // Blanks get no glyph, so they are taken out before counting.
        Assert.Equal(shown.Replace(" ", "").Length, text.Glyphs.Count);
    }

    [Fact]
    public void Text_set_as_characters_reads_back_lays_out_and_goes_with_a_copy()
    {
        var world = new World();
        var text = UIRect.Create(world, "hp").Object.AddComponent<UIText>();
        text.Text = "70/90";
        var before = text.Text;
        // The same characters again: nothing changes, no new string.
        text.SetText("70/90".AsSpan());
        Assert.Same(before, text.Text);

        Span<char> chars = stackalloc char[8];
        "61/90".AsSpan().CopyTo(chars);
        text.SetText(chars[..5]);
        // Overwrites the caller's buffer after the call. The text must still read "61/90", so
        // SetText may not hold on to the span.
        chars[0] = 'x';
        Assert.Equal("61/90", text.DisplayText);
        Assert.Equal(5, text.Glyphs.Count);
        Assert.Equal("61/90", text.Text);

        const string longer = "5/90 and more, longer than the first buffer";
        text.SetText(longer.AsSpan());
        // Copied before Text has been read, so the characters themselves must reach the copy. The
        // checks below then show that changing the copy leaves the source alone.
        var copy = world.Instantiate(text.Object).GetComponent<UIText>()!;
        Assert.Equal(longer, copy.Text);
        Assert.Equal(longer, text.Text);
        copy.SetText("1/2".AsSpan());
        Assert.Equal(longer, text.Text);
        Assert.Equal("1/2", copy.DisplayText);

        // Room made ahead keeps characters not yet read, and takes the next ones.
        copy.SetText("12/34".AsSpan());
        copy.Reserve(64);
        Assert.Equal("12/34", copy.Text);
        copy.SetText("99/99".AsSpan());
        // Asks for less room than the 64 already reserved, which must not lose the characters just
        // set.
        copy.Reserve(8);
        Assert.Equal("99/99", copy.Text);
    }

    [Fact]
    public void Faulty_markup_is_logged_once_per_text()
    {
        var world = new World();
        var logged = new List<LogMessage>();
        using var sub = world.Log.SubscribeMainThread(logged.Add);
        var text = UIRect.Create(world, "tip").Object.AddComponent<UIText>();
        // The source differs each time and is laid out again, so the single message is tied to the
        // text object and not to the string.
        for (int i = 0; i < 5; i++) { text.Text = "<color=red>" + i; _ = text.GetMesh(); }
        Assert.Single(logged);
    }

    [Fact]
    public void Lines_wrap_at_blanks_and_between_wide_characters_and_truncate_below_the_rect()
    {
        var world = new World();
        var rect = UIRect.Create(world, "t");
        rect.SizeDelta = new Vector2(60, 30); // font 10: 0.55 × 10 per Latin letter, 10 per CJK, lines 12 high
        var text = rect.Object.AddComponent<UIText>();
        text.FontSize = 10;
        text.Text = "ab cdefgh 暴击暴击暴击暴击";

        // "ab cdefgh" is 9 letters = 49.5 wide; the CJK run breaks after 6 characters.
        text.Overflow = TextOverflow.Overflow;
        Assert.Equal(3, text.LineCount);
        Assert.Equal(36f, text.PreferredHeight, 3);
        var second = text.Glyphs.Where(g => g.Line == 1).Select(g => (char)g.Codepoint);
        Assert.Equal("暴击暴击暴击", string.Concat(second));

        // Three lines need 36 but the rect is 30 high, so the line from 24 to 36 is dropped.
        text.Overflow = TextOverflow.Truncate;
        Assert.DoesNotContain(text.Glyphs, g => g.Line == 2);

        text.Alignment = TextAlignment.TopRight;
        text.Text = "ab";
        Assert.Equal(rect.LocalRect.XMax, text.Glyphs[^1].Box.XMax, 3);
    }
}
