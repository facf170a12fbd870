/*
 * Exercises the on-screen log console on a bare world, and at the end inside a booted game. Step
 * feeds one input frame and advances the world, which is how LogCat sees presses and the screen
 * size. Log messages gather in m_logStr, and OnGui draws that text while m_showLog is set. The
 * tests cover the two-finger toggle, appending from several threads, drawing and clearing.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.DebugLog;

public sealed class LogCatTests
{
    const int W = 720, H = 1280;
    readonly World _world = new();
    readonly LogCat _cat;

    public LogCatTests()
    {
        _world.Log.CaptureStackTraces = false;
        _cat = LogCat.Init(_world);
        // One frame without touches gives the console its screen size and a released pointer, so
        // the first press in a test counts as new.
        Step(0);
    }

    void Step(int fingers, bool pointer = false)
    {
        var touches = new Touch[fingers];
        for (int i = 0; i < fingers; i++) touches[i] = new Touch(i, TouchPhase.Stationary, new Vector2(100 * i, 100), Vector2.Zero);
        _world.Input.BeginFrame(new InputFrame { Touches = touches, PointerHeld = pointer, ScreenWidth = W, ScreenHeight = H });
        _world.Step(1f / 60f);
    }

    [Fact]
    public void Two_finger_taps_flip_the_console_and_other_touches_do_not()
    {
        Assert.Equal("LogCat", _cat.Name);
        Assert.False(_cat.m_showLog);
        Assert.Equal(new RectF(0, 0, W, 0.9f * H), _cat.m_scrollViewRect);

        Step(1, pointer: true);
        Step(0);
        Assert.False(_cat.m_showLog);

        Step(2, pointer: true);
        Assert.True(_cat.m_showLog);
        // Still held: no new press, no flip.
        Step(2, pointer: true);
        Assert.True(_cat.m_showLog);
        // Releasing in between is what makes the next two-finger touch a new press that flips the
        // console back.
        Step(0);
        Step(2, pointer: true);
        Assert.False(_cat.m_showLog);
    }

    [Fact]
    public async Task Every_thread_appends_its_messages_whole_while_the_main_thread_reads()
    {
        const int threads = 4, each = 500;
        using var stop = new CancellationTokenSource();
        // This loop reads the text without pause while four threads append, so a clash between
        // reading and writing has a chance to show.
        var reader = Task.Run(() => { while (!stop.IsCancellationRequested) _ = _cat.m_logStr.Length; });
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < each; i++) _world.Log.Info($"t{t} m{i}");
        });
        stop.Cancel();
        await reader;

        var lines = _cat.m_logStr.Split('\n');
        // 4 × 500 messages each end in a line break, so splitting gives 2001 parts with an empty
        // one at the end.
        Assert.Equal(threads * each + 1, lines.Length);
        Assert.Equal("", lines[^1]);
        for (int t = 0; t < threads; t++)
        {
            var own = lines.Where(l => l.StartsWith($"t{t} ", StringComparison.Ordinal)).ToList();
            // Threads may interleave, but the messages of any one thread must be complete and in
            // order.
            Assert.Equal(Enumerable.Range(0, each).Select(i => $"t{t} m{i}"), own);
        }
    }

    [Fact]
    public void The_console_shows_the_whole_text_and_clear_empties_it()
    {
        _world.Log.Info("first");
        _world.Log.Error("second");
        var gui = new DebugGui();
        void Pass(Vector2 at = default, bool held = false)
        {
            gui.BeginPass(W, H, at, held);
            _cat.OnGui(gui);
            gui.EndPass();
        }

        // While hidden, the console must issue no drawing commands.
        Pass();
        Assert.Empty(gui.Commands);

        _cat.m_showLog = true;
        Pass();
        var label = Assert.Single(gui.Commands, c => c.Kind == GuiCommandKind.Text && c.Text != "clear");
        Assert.Equal("first\nsecond\n", label.Text);
        Assert.Equal((25, Color.White, true), (label.FontSize, label.Color, label.WordWrap));

        // This point is (360, 1192), 40 below the scroll view that ends at 1152, where the clear
        // button lies.
        var button = new Vector2(W / 2f, 0.9f * H + 40f);
        // A click takes two passes, held and then released over the button.
        Pass(button, true);
        Pass(button, false);
        Assert.Equal("", _cat.m_logStr);
    }

    [Fact]
    public void Init_adds_the_console_to_the_running_game()
    {
        using var game = new GameBoot();
        // Without an argument, Init attaches to the world of the running game.
        var cat = LogCat.Init();
        game.Frames(1);
        game.World.Log.Warning("from the game");
        Assert.Same(cat, game.World.FindObject("LogCat")!.GetComponent<LogCat>());
        Assert.Equal("from the game\n", cat.m_logStr);
    }
}
