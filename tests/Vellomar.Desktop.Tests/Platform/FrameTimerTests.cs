using Vellomar.Desktop.Platform;

namespace Vellomar.Desktop.Tests.Platform;

public class FrameTimerTests
{
    [Fact]
    public void Background_window_stops_game_time_and_the_return_does_not_jump()
    {
        var timer = new FrameTimer();
        Assert.Equal(0.016f, timer.Next(0.016f, focused: true, minimised: false));

        // Minimised, then on the desktop but unfocused: no steps at all.
        Assert.Null(timer.Next(0.016f, focused: true, minimised: true));
        Assert.Null(timer.Next(0.5f, focused: false, minimised: false));
        Assert.True(timer.IsPaused);

        // Back: the frame that spans the pause counts as one ordinary frame.
        Assert.Equal(FrameTimer.NominalDelta, timer.Next(12f, focused: true, minimised: false));
        Assert.False(timer.IsPaused);
        // A single slow frame is capped; normal frames pass through.
        Assert.Equal(FrameTimer.MaxDelta, timer.Next(2f, focused: true, minimised: false));
        Assert.Equal(0.02f, timer.Next(0.02f, focused: true, minimised: false));
    }

    [Fact]
    public void Capture_runs_ignore_focus_but_not_minimising()
    {
        var timer = new FrameTimer { PauseOnFocusLoss = false };
        Assert.NotNull(timer.Next(0.016f, focused: false, minimised: false));
        Assert.Null(timer.Next(0.016f, focused: false, minimised: true));
    }
}
