/*
 * Checks the services through which the engine hands work to its host: screen requests and
 * vibrations wait in queues until taken, and bridge lookups either fail with a text or give an
 * object to call. The tests play the host's part themselves, taking requests and passing the
 * screen ones back to Apply, at which point the reported size and mode change.
 */
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class ScreenAndHostTests
{
    [Fact]
    public void Screen_lists_resolutions_smallest_first_and_queues_requests_until_applied()
    {
        var screen = new ScreenState(750, 1334);
        // Has one duplicate, which must be dropped, and two entries of width 1280, of which the
        // lower one must come first.
        screen.SetResolutions([new(1920, 1080), new(800, 600), new(1920, 1080), new(1280, 720), new(1280, 1024)]);
        Assert.Equal([new(800, 600), new(1280, 720), new(1280, 1024), new(1920, 1080)], screen.Resolutions);

        var largest = screen.Resolutions[^1];
        screen.RequestResolution(largest.Width, largest.Height, fullScreen: true);
        // Queued behind the size request; once applied it keeps 1920x1080, not the 750x1334 in
        // force when it was asked.
        screen.RequestFullScreen(false);
        Assert.Equal((750, 1334, false), (screen.Width, screen.Height, screen.FullScreen));

        Assert.True(screen.TryTakeRequest(out var first));
        screen.Apply(first);
        Assert.Equal((1920, 1080, true), (screen.Width, screen.Height, screen.FullScreen));
        Assert.True(screen.TryTakeRequest(out var second));
        screen.Apply(second);
        Assert.Equal((1920, 1080, false), (screen.Width, screen.Height, screen.FullScreen));
        Assert.False(screen.TryTakeRequest(out _));
    }

    [Fact]
    public void Screen_requests_come_out_in_order_when_taking_and_asking_interleave_past_the_first_room()
    {
        var screen = new ScreenState(750, 1334);
        var taken = new List<int>();
        int asked = 0;
        // Rounds of 3 asked and 2 taken wrap the ring, then 5 asked at once make it grow while wrapped.
        for (int round = 0; round < 6; round++)
        {
            // The width serves as a running number. The first four rounds leave 4 waiting (12
            // asked, 8 taken), and round 4 raises that to 9 before taking. At the end 20 were
            // asked and 12 taken, so 8 are pending.
            for (int i = 0; i < (round == 4 ? 5 : 3); i++) screen.RequestResolution(++asked, 1, false);
            for (int i = 0; i < 2 && screen.TryTakeRequest(out var request); i++) taken.Add(request.Width);
        }
        Assert.Equal(asked - taken.Count, screen.PendingRequestCount);
        while (screen.TryTakeRequest(out var request)) taken.Add(request.Width);
        Assert.Equal(Enumerable.Range(1, asked), taken);
        Assert.Equal(0, screen.PendingRequestCount);

        // Given as an IEnumerable, the resolutions must be sorted and freed of duplicates just the
        // same.
        IEnumerable<Resolution> listed = new List<Resolution> { new(1280, 1024), new(800, 600), new(1280, 720), new(800, 600) };
        screen.SetResolutions(listed);
        Assert.Equal([new(800, 600), new(1280, 720), new(1280, 1024)], screen.Resolutions);
    }

    [Fact]
    public void Vibrations_nobody_takes_are_counted_but_only_the_last_few_wait()
    {
        var device = new DeviceState();
        // One in ten is long, which gives 900 short and 100 long. The last, i = 999, is long, so
        // finding it at the end of the queue shows that the newest are the ones kept.
        for (int i = 0; i < 1000; i++) device.Vibrate(i % 10 == 9 ? VibrationKind.Long : VibrationKind.Short);
        Assert.Equal((900, 100), (device.ShortVibrations, device.LongVibrations));
        var taken = new List<VibrationKind>();
        while (device.TryTakeVibration(out var kind)) taken.Add(kind);
        Assert.Equal(DeviceState.MaxPending, taken.Count);
        Assert.Equal(VibrationKind.Long, taken[^1]);
    }

    [Fact]
    public void Host_lookups_fail_with_a_clear_text_and_recorded_calls_are_kept()
    {
        const string activity = "com.tarsel.mirroquin.MainActivity";
        var none = Assert.Throws<HostBridgeException>(() => new NoHostBridge().FindStaticObject(activity, "instance"));
        Assert.Equal("class not found: " + activity, none.Message);

        // Asked without an exception, the same lookup answers null and the text the exception carries.
        Assert.Null(((IHostBridge)new NoHostBridge()).TryFindStaticObject(activity, "instance", out var why));
        Assert.Equal(none.Message, why);

        var host = new RecordingHostBridge();
        host.AddObject(activity, "instance");
        // The class is known here but the field is not, so the message must name the missing
        // field.
        Assert.Contains("instance2", Assert.Throws<HostBridgeException>(() => host.FindStaticObject(activity, "instance2")).Message);
        Assert.Null(((IHostBridge)host).TryFindStaticObject(activity, "instance2", out why));
        Assert.Contains("instance2", why);
        Assert.NotNull(((IHostBridge)host).TryFindStaticObject(activity, "instance", out why));
        Assert.Null(why);

        var args = new[] { "Banner", "" };
        host.FindStaticObject(activity, "instance").Call("OnTabixReq", args);
        // Changing the array after the call must not alter the record, so the bridge has to keep
        // its own copy of the arguments.
        args[1] = "changed later";
        var call = Assert.Single(host.Calls);
        Assert.Equal((activity, "instance", "OnTabixReq"), (call.ClassName, call.FieldName, call.Method));
        Assert.Equal(["Banner", ""], call.Args);
    }
}
