/*
 * Checks how TapPlayback turns the window library's button state and a count of clicks into one
 * button state and position per frame.
 */
using System.Numerics;
using Vellomar.Desktop.Input;

namespace Vellomar.Desktop.Tests.Input;

public class TapPlaybackTests
{
    static readonly Vector2 Mouse = new(10, 10), Tap = new(270, 748);

    [Fact]
    public void Missed_clicks_play_as_one_frame_presses_at_the_tap_one_after_another()
    {
        var playback = new TapPlayback();
        // The elements are evaluated in order, so they are five frames in a row. Only the first
        // passes the two clicks and their position; the playback has to remember both for the
        // frames after it.
        var frames = new List<(bool, Vector2)>
        {
            playback.Next(false, false, false, Mouse, 2, Tap),
            playback.Next(false, false, false, Mouse, 0, default),
            playback.Next(false, false, false, Mouse, 0, default),
            playback.Next(false, false, false, Mouse, 0, default),
            playback.Next(false, false, false, Mouse, 0, default),
        };
        // The released frame between the two presses keeps them apart as two clicks, and the mouse
        // position returns only once both are played.
        Assert.Equal(new[] { (true, Tap), (false, Tap), (true, Tap), (false, Tap), (false, Mouse) }, frames);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void A_click_the_window_library_saw_is_not_played_twice(bool down, bool pressed, bool released)
    {
        var playback = new TapPlayback();
        Assert.Equal((down, Mouse), playback.Next(down, pressed, released, Mouse, 1, Tap));
        // A quiet frame afterwards shows that the click counted above was dropped, not queued for
        // later.
        Assert.Equal((false, Mouse), playback.Next(false, false, false, Mouse, 0, default));
    }
}
