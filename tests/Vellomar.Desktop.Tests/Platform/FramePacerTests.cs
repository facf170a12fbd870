using Vellomar.Desktop.Platform;

namespace Vellomar.Desktop.Tests.Platform;

public class FramePacerTests
{
    // A clock in microseconds that only moves when the frame "works" or the pacer sleeps.
    sealed class FakeClock
    {
        public long Now;
        public int Reads;
        public int Sleeps;
        public long Oversleep;

        public FramePacer Pacer() => new(
            now: () => { Reads++; return Now; },
            sleep: wait => { Sleeps++; Now += (long)Math.Round(wait.TotalMilliseconds * 1000) + Oversleep; },
            frequency: 1_000_000);
    }

    [Theory]
    [InlineData(2_000, 0)]      // a light frame on a fast machine
    [InlineData(12_000, 0)]     // a heavy software-drawn frame
    [InlineData(5_000, 900)]    // sleeps that wake nearly a millisecond late
    public void Frames_keep_sixty_a_second_by_sleeping_once_per_frame(long workMicros, long oversleep)
    {
        var clock = new FakeClock { Oversleep = oversleep };
        var pacer = clock.Pacer();
        const int frames = 600;
        long start = clock.Now;
        for (int i = 0; i < frames; i++)
        {
            clock.Now += workMicros;
            pacer.WaitForNextFrame();
        }
        double seconds = (clock.Now - start) / 1e6;
        Assert.InRange(frames / seconds, 59.5, 60.5);
        // No busy wait: one look at the clock and at most one sleep a frame.
        Assert.Equal(frames, clock.Reads);
        Assert.InRange(clock.Sleeps, 1, frames);
    }

    [Fact]
    public void A_long_frame_is_not_followed_by_a_burst_of_short_ones()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        for (int i = 0; i < 10; i++)
        {
            clock.Now += 4_000;
            pacer.WaitForNextFrame();
        }
        clock.Now += 100_000; // a hitch of six frames
        Assert.Equal(TimeSpan.Zero, pacer.WaitForNextFrame());
        // The next frames wait their full share again instead of running back to back to catch up.
        for (int i = 0; i < 5; i++)
        {
            clock.Now += 4_000;
            Assert.InRange(pacer.WaitForNextFrame().TotalMilliseconds, 12.5, 12.8);
        }
    }
}
