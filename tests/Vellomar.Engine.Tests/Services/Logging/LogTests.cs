/*
 * Checks the way of a message from the logging thread to listeners and files. Any-thread listeners
 * are called on the thread that logs. Main-thread listeners are called at once for messages from
 * the main thread; others wait in a queue that DeliverPending, or the next main-thread message,
 * empties. File sinks write stamped lines, roll over at a size and fall back to another writer on
 * failure. Each test has its own Log with a hand-set clock, so time stamps are exact.
 */
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Stands still unless a test sets it, so file lines can be compared with the fixed stamp
    /// 2024-05-01 08:30:15.250.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2024, 5, 1, 8, 30, 15, 250, DateTimeKind.Utc));
    private readonly Log _log;

    public LogTests() => _log = new Log(_clock);

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Waits for the thread to end, so what the action logged or assigned is in place on return. An
    /// exception in the action is not caught here and would end the test process.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        Assert.True(worker.Join(10_000));
    }

    [Fact]
    public void Messages_from_other_threads_reach_main_thread_listeners_only_when_delivered()
    {
        var any = new List<(string Text, int Thread)>();
        var main = new List<(string Text, int Thread)>();
        // Locked because this listener runs on whichever thread logs; the main-thread list needs
        // no lock.
        _log.SubscribeAnyThread(m => { lock (any) any.Add((m.Text, Environment.CurrentManagedThreadId)); });
        _log.SubscribeMainThread(m => main.Add((m.Text, Environment.CurrentManagedThreadId)));
        var mainId = Environment.CurrentManagedThreadId;
        var workerId = 0;

        _log.Info("on main");
        OnWorker(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            _log.Warning("from worker");
        });

        Assert.Equal([("on main", mainId), ("from worker", workerId)], any);
        Assert.Equal([("on main", mainId)], main);

        // Hands over the queued message on this thread, as its id shows; the second call finds
        // nothing left to repeat.
        _log.DeliverPending();
        Assert.Equal([("on main", mainId), ("from worker", mainId)], main);
        _log.DeliverPending();
        Assert.Equal(2, main.Count);
    }

    [Fact]
    public void A_main_thread_message_follows_the_pending_ones_and_a_disposed_subscription_hears_nothing()
    {
        var main = new List<string>();
        var subscription = _log.SubscribeMainThread(m => main.Add(m.Text));
        OnWorker(() => _log.Info("earlier"));
        // Logging on the main thread first delivers what is queued, so listeners hear messages in
        // the order they were logged.
        _log.Info("later");
        Assert.Equal(["earlier", "later"], main);

        subscription.Dispose();
        _log.Info("unheard");
        Assert.Equal(2, main.Count);
    }

    [Fact]
    public void The_thread_named_main_can_be_changed()
    {
        var main = new List<string>();
        _log.SubscribeMainThread(m => main.Add(m.Text));
        OnWorker(() =>
        {
            _log.SetMainThread();
            _log.Info("worker is main now");
        });
        Assert.Equal(["worker is main now"], main);
        // The test's thread is no longer the main one, so this message is queued and the count
        // stays at 1.
        _log.Info("queued");
        Assert.Single(main);
    }

    [Fact]
    public void Stack_traces_start_at_the_caller_and_exceptions_bring_their_own()
    {
        LogMessage last = default;
        _log.SubscribeAnyThread(m => last = m);

        _log.Error("broken");
        Assert.Equal(LogLevel.Error, last.Level);
        // The first line must be the caller, so the log's own frames have to be left out of the
        // trace.
        Assert.Contains(nameof(Stack_traces_start_at_the_caller_and_exceptions_bring_their_own), last.StackTrace.Split('\n')[0]);
        Assert.DoesNotContain("Services.Log.", last.StackTrace);

        // Nothing shows the stack of a plain line, and taking one would cost every frame that logs.
        _log.Info("fine");
        Assert.Equal("", last.StackTrace);
        _log.Warning("odd");
        Assert.Equal("", last.StackTrace);

        try
        {
            // Really thrown, because .NET fills in an exception's stack trace on throwing; one
            // merely constructed has none.
            throw new InvalidOperationException("bad state");
        }
        catch (InvalidOperationException e)
        {
            _log.Exception(e);
        }
        Assert.Equal(LogLevel.Exception, last.Level);
        Assert.Equal("System.InvalidOperationException: bad state", last.Text);
        Assert.Contains(nameof(Stack_traces_start_at_the_caller_and_exceptions_bring_their_own), last.StackTrace);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        var heard = 0;
        // Subscribed first, so the counting listener is reached only if this exception is caught
        // before the next call.
        _log.SubscribeAnyThread(_ => throw new InvalidOperationException("listener bug"));
        _log.SubscribeAnyThread(_ => heard++);
        _log.Info("still delivered");
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_file_sink_keeps_every_line_from_many_threads_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("logs/game.log");
        _log.CaptureStackTraces = false;
        using (_log.AddFileSink(path))
        {
            var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 250; i++)
                    _log.Info("thread " + t + " line " + i);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => Assert.True(t.Join(10_000)));
            // Logged after the joins, so it must be the last of 4 * 250 + 1 = 1001 lines. Leaving
            // the using block removes the sink, which keeps the later message out of the file.
            _log.Error("体力不足");
        }
        _log.Info("after the sink was removed");

        var lines = File.ReadAllLines(path);
        Assert.Equal(1001, lines.Length);
        Assert.All(lines[..^1], l => Assert.Matches(@"^2024-05-01 08:30:15\.250 \[Info\] thread \d line \d+$", l));
        Assert.Equal("2024-05-01 08:30:15.250 [Error] 体力不足", lines[^1]);
        Assert.Equal(1000, lines[..^1].Distinct().Count());
    }

    [Fact]
    public void A_file_line_has_the_formatters_time_and_a_line_longer_than_the_kept_buffer_stays_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        _log.CaptureStackTraces = false;
        // Years 1 and 999 need leading zeros, and MaxValue has digits below the millisecond, which
        // must be cut, not rounded up.
        DateTime[] times =
        [
            new(1, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            new(999, 2, 3, 4, 5, 6, 7, DateTimeKind.Utc),
            new(2024, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc),
            DateTime.MaxValue,
        ];
        var expected = new List<string>();
        // Comes to 13,890 characters, or 19,890 bytes in UTF-8, where the CJK character takes
        // three. The short line logged next would show leftovers of this one in a reused buffer.
        var longText = string.Concat(Enumerable.Range(0, 3000).Select(i => "段" + i));
        using (_log.AddFileSink(path))
        {
            foreach (var t in times)
            {
                _clock.Set(t);
                _log.Warning("时间");
                _log.Info(longText);
                _log.Assert("short after long");
                var stamp = t.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                expected.Add(stamp + " [Warning] 时间");
                expected.Add(stamp + " [Info] " + longText);
                expected.Add(stamp + " [Assert] short after long");
            }
        }
        Assert.Equal(expected, File.ReadAllLines(path));
    }

    [Fact]
    public void The_file_rolls_over_at_its_size_keeping_one_previous_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        var previous = Log.PreviousFile(path);
        _log.CaptureStackTraces = false;
        // Each line is 38 bytes with its line feed: two fit in 100.
        folder.Write("game.log", new string('x', 120) + "\n");
        using (_log.AddFileSink(path, maxBytes: 100))
        {
            for (var i = 0; i < 5; i++)
                _log.Info("line " + i);
        }

        // The oversized file of an earlier session went first; then each file got two lines.
        Assert.Equal(["line 4"], File.ReadAllLines(path).Select(l => l[^6..]));
        Assert.Equal(["line 2", "line 3"], File.ReadAllLines(previous).Select(l => l[^6..]));
        Assert.Equal(2, folder.FileNames().Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_falls_back_to_standard_error()
    {
        // Every write to this device fails as on a full disk.
        if (!File.Exists("/dev/full"))
            return;
        var fallback = new StringWriter();
        _log.FallbackOverride = fallback;
        _log.CaptureStackTraces = false;
        using (_log.AddFileSink("/dev/full"))
        {
            _log.Info("first");
            _log.Exception(new InvalidOperationException("boom"));
        }

        // The notice comes once, ahead of the messages the file could not take, which is why those
        // sit at indexes 1 and 2.
        var lines = fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("log file /dev/full cannot be written (No space left on device", lines[0]);
        Assert.EndsWith("[Info] first", lines[1]);
        Assert.Contains("[Exception] System.InvalidOperationException: boom", lines[2]);
    }
}
