/*
 * Drives a screen log by hand in a bare world: messages go in through the world's log or straight
 * through Log, Pass draws one GUI pass, and the tests read the recorded commands back. The lines
 * are static and outlive a test, so they are cleared before and after. Adding the component logs
 * "打开" at once, so a test that does not clear again counts that line as well.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game.Tests.DebugLog;

public sealed class ScreenLogTests : IDisposable
{
    // 540 × 960 pixels: the GUI scale is 2 and the virtual screen 270 × 480.
    const int W = 540, H = 960;
    /// <summary>
    /// Pointer positions are in real pixels, so virtual ones are doubled: x = 2 × (135 − 80 + 35) =
    /// 180, y = 2 × 20 = 40. The 135 is half the virtual width.
    /// </summary>
    static readonly Vector2 ShowToggle = new(2f * (135f - 80f + 35f), 40f);
    static readonly Vector2 ClearToggle = new(2f * (135f + 35f), 40f);

    readonly World _world = new();
    readonly DebugGui _gui = new();
    readonly ScreenLog _console;

    public ScreenLogTests()
    {
        ScreenLog.mLines.Clear();
        _console = _world.CreateObject("ScreenLog").AddComponent<ScreenLog>();
        // While this is off the limits on count and length apply; the last row of BoundCases shows
        // them lifted when it is on.
        _console.isPcTest = false;
    }

    public void Dispose() => ScreenLog.mLines.Clear();

    void Pass(Vector2 pointer = default, bool held = false)
    {
        _gui.BeginPass(W, H, pointer, held);
        _console.OnGui(_gui);
        _gui.EndPass();
    }

    /// <summary>
    /// A click takes two passes, press and release on the same spot. What it opens is read after
    /// one more Pass.
    /// </summary>
    void Tap(Vector2 at)
    {
        Pass(at, true);
        Pass(at, false);
    }

    List<GuiCommand> ListTexts() => _gui.Commands.Where(c => c.Kind == GuiCommandKind.Text && c.Clipped).ToList();

    /// <summary>
    /// First row: "0" to "999" and then "x" make 1001 lines, so "0" is dropped and "1" leads.
    /// </summary>
    public static TheoryData<bool, int, int, int, string> BoundCases => new()
    {
        // pc test, lines logged, length of the last one → lines kept, longest kept, first kept
        { false, 1001, 1, 1000, "1" },
        { false, 3, 5001, 3, "0" },
        { false, 3, 5000, 3, "0" },
        { true, 1001, 5001, 1001, "0" },
    };

    [Theory]
    [MemberData(nameof(BoundCases))]
    public void The_list_keeps_at_most_1000_lines_of_5000_characters_off_the_windows_desktop(bool pcTest, int lines, int lastLength, int kept, string first)
    {
        // Removes the line logged when the component was added, which would otherwise count
        // towards the limit.
        ScreenLog.mLines.Clear();
        _console.isPcTest = pcTest;
        for (int i = 0; i < lines - 1; i++) _console.Log(i.ToString(), LogLevel.Info);
        _console.Log(new string('x', lastLength), LogLevel.Info);

        Assert.Equal(kept, ScreenLog.mLines.Count);
        Assert.Equal(first, ScreenLog.mLines[0].Text);
        Assert.Equal(pcTest ? lastLength : Math.Min(lastLength, 5000), ScreenLog.mLines[^1].Text.Length);
    }

    [Fact]
    public void Messages_become_coloured_lines_newest_first_and_errors_bring_their_stack()
    {
        _world.Log.Info("hello");
        _world.Log.Warning("careful");
        _world.Log.Assert("checked");
        _world.Log.Error("boom");

        var lines = ScreenLog.mLines;
        Assert.Equal(new[] { "打开", "hello", "careful", "checked", "boom" }, lines.Take(5).Select(l => l.Text));
        // One opening line, four messages and the stack of the error make six. The stack follows
        // its message and names this test, because the call was made from here.
        Assert.Equal(6, lines.Count);
        Assert.Equal(LogLevel.Error, lines[5].Type);
        Assert.Contains(nameof(Messages_become_coloured_lines_newest_first_and_errors_bring_their_stack), lines[5].Text);

        Tap(ShowToggle);
        Assert.True(_console.isShowScreenLog);
        Pass();
        var texts = ListTexts();
        // Lines are stored oldest first but drawn newest first, so the stack line at index 5 comes
        // out on top.
        Assert.Equal(new[] { lines[5].Text, "boom", "checked", "careful", "hello", "打开" }, texts.Select(t => t.Text));
        Assert.Equal(new[] { Color.Red, Color.Red, Color.Black, Color.Blue, Color.Black, Color.Black }, texts.Select(t => t.Color));
        // Laid out on the virtual screen, scaled by screen height ÷ 480, and the transform put back.
        Assert.All(texts, t => Assert.Equal(2f * DebugGui.DefaultFontSize, t.ScreenFontSize, 3));
        Assert.Equal(Matrix3x2.Identity, _gui.Matrix);
        Assert.Empty(ScreenLog.stack);
    }

    [Fact]
    public void A_line_with_colour_markup_shows_its_runs_and_is_as_tall_as_its_text()
    {
        ScreenLog.mLines.Clear();
        _console.Log("速度提升<color='#55FF00'>3</color>", LogLevel.Info);
        _console.Log("速度提升3", LogLevel.Info);
        Tap(ShowToggle);
        Pass();

        var texts = ListTexts();
        // Newest first again: the plain line was logged second and is therefore at index 0.
        var (plain, marked) = (texts[0], texts[1]);
        Assert.Equal("速度提升3", string.Concat(marked.Glyphs!.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal(Color.FromBytes(0x55, 0xFF, 0x00), marked.Glyphs![^1].Color);
        Assert.All(marked.Glyphs!.Take(4), g => Assert.Equal(Color.Black, g.Color));
        // No room left below the line for the tags it does not show.
        Assert.Equal(plain.Rect.Height, marked.Rect.Height);
        // Neighbouring lines are two paddings apart, so the marked line starts at the plain one's
        // lower edge plus that gap.
        Assert.Equal(plain.Rect.YMax + 2f * _console.black!.Padding, marked.Rect.Y, 3);
    }

    [Fact]
    public void An_exception_gives_two_red_lines()
    {
        ScreenLog.mLines.Clear();
        _world.Log.Exception(new InvalidOperationException("bad state"));
        Assert.Equal(2, ScreenLog.mLines.Count);
        Assert.All(ScreenLog.mLines, l => Assert.Equal(LogLevel.Exception, l.Type));
        Assert.Contains("bad state", ScreenLog.mLines[0].Text);
    }

    [Fact]
    public void Clearing_empties_the_list_on_the_next_pass_and_the_toggle_stays_unchecked()
    {
        _world.Log.Info("hello");
        var active = _console.to!.ActiveBackground!.Color;
        // A checked toggle is recognised by a fill in the active background colour lying under the
        // pointer position.
        bool ClearShownOn() => _gui.Commands.Any(c => c.Kind == GuiCommandKind.Fill && c.Color == active && c.ScreenRect.Contains(ClearToggle));

        Pass(ClearToggle, true);
        Assert.False(ClearShownOn());
        Pass(ClearToggle, false);
        Assert.True(_console.isClearLog);
        // The release only sets the flag. The opening line and "hello" stay until the next pass,
        // which empties the list and resets the flag.
        Assert.Equal(2, ScreenLog.mLines.Count);
        Assert.False(ClearShownOn());

        Pass();
        Assert.Empty(ScreenLog.mLines);
        Assert.False(_console.isClearLog);
        Assert.False(ClearShownOn());
    }

    [Fact]
    public void Lines_outlive_the_console_and_are_shared()
    {
        // Destroying the component ends its listening, so "after" is not added, while the static
        // list keeps what it had. A new component adds its own opening line to that same list.
        _world.DestroyImmediate(_console.Object);
        _world.Log.Info("after");
        Assert.Equal(new[] { "打开" }, ScreenLog.mLines.Select(l => l.Text));

        _world.CreateObject("again").AddComponent<ScreenLog>();
        Assert.Equal(new[] { "打开", "打开" }, ScreenLog.mLines.Select(l => l.Text));
    }
}
