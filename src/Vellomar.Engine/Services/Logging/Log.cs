using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Vellomar.Engine.Services;

/// <summary>
/// The debug log. Any thread may log. Two kinds of listeners:
/// <list type="bullet">
/// <item>any-thread listeners run synchronously on the logging thread, so they must be thread-safe;</item>
/// <item>main-thread listeners get main-thread messages at once, and messages from other threads
/// when the frame loop calls <see cref="DeliverPending"/> on the main thread.</item>
/// </list>
/// The main thread is the one that built the log, unless <see cref="SetMainThread"/> says otherwise.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly IUtcClock clock;
    private readonly object gate = new();
    private readonly ConcurrentQueue<LogMessage> pending = new();
    // Copy-on-write so that logging never takes the lock to read the listener lists.
    private volatile Action<LogMessage>[] anyThread = [];
    private volatile Action<LogMessage>[] mainThread = [];
    private volatile FileSink[] sinks = [];
    private volatile int mainThreadId;

    public Log(IUtcClock? clock = null)
    {
        this.clock = clock ?? new SystemClock();
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Writes every message to the console as well; errors go to stderr.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Capturing a stack trace costs some microseconds; a soak run may switch it off.</summary>
    public bool CaptureStackTraces { get; set; } = true;

    public int MainThreadId => mainThreadId;

    /// <summary>Where a file sink's lines go once its file cannot be written; standard error unless a test says otherwise.</summary>
    internal TextWriter? FallbackOverride { get; set; }

    private TextWriter Fallback => FallbackOverride ?? Console.Error;

    public void SetMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Assert(string text) => Write(LogLevel.Assert, text);

    public void Exception(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var stack = e.StackTrace ?? (CaptureStackTraces ? CallerStackTrace() : "");
        if (e.InnerException is { } inner)
            stack = stack + "\n--- inner: " + inner;
        Publish(new LogMessage(LogLevel.Exception, e.GetType().FullName + ": " + e.Message, stack,
            Environment.CurrentManagedThreadId));
    }

    public void Write(LogLevel level, string text)
    {
        var stack = CaptureStackTraces ? CallerStackTrace() : "";
        Publish(new LogMessage(level, text ?? "", stack, Environment.CurrentManagedThreadId));
    }

    public IDisposable SubscribeAnyThread(Action<LogMessage> listener) => Subscribe(listener, main: false);

    public IDisposable SubscribeMainThread(Action<LogMessage> listener) => Subscribe(listener, main: true);

    /// <summary>Hands messages logged on other threads to the main-thread listeners. Call on the main thread.</summary>
    public void DeliverPending()
    {
        while (pending.TryDequeue(out var message))
            Deliver(mainThread, message);
    }

    /// <summary>Size at which a log file rolls over (about a day of play at today's rate).</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Appends every later message to a text file, one timestamped line each (stack traces of errors indented below).
    /// A file that would grow past <paramref name="maxBytes"/> rolls over: it becomes <c>path.1</c>, replacing the
    /// one kept before, and a fresh file starts, so the log never holds more than two files.
    /// </summary>
    public IDisposable AddFileSink(string path, long maxBytes = DefaultMaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var sink = new FileSink(this, path, maxBytes);
        lock (gate)
            sinks = [.. sinks, sink];
        return sink;
    }

    /// <summary>The file a log file rolls over into.</summary>
    public static string PreviousFile(string path) => path + ".1";

    public void Dispose()
    {
        FileSink[] all;
        lock (gate)
        {
            all = sinks;
            sinks = [];
        }
        foreach (var sink in all)
            sink.Close();
    }

    private void Publish(LogMessage message)
    {
        var fileSinks = sinks;
        if (fileSinks.Length > 0)
        {
            var line = FormatLine(message);
            foreach (var sink in fileSinks)
                sink.Append(line);
        }

        if (EchoToConsole)
        {
            var writer = message.IsError ? Console.Error : Console.Out;
            writer.WriteLine("[" + message.Level + "] " + message.Text);
        }

        Deliver(anyThread, message);

        var main = mainThread;
        if (main.Length == 0)
            return;
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            // Earlier messages from other threads go first, so listeners see a sensible order.
            DeliverPending();
            Deliver(main, message);
        }
        else
        {
            pending.Enqueue(message);
        }
    }

    private static void Deliver(Action<LogMessage>[] listeners, LogMessage message)
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener(message);
            }
            catch (Exception e)
            {
                // A broken listener must not take the logging code down with it, nor recurse into the log.
                Console.Error.WriteLine("log listener failed: " + e);
            }
        }
    }

    private IDisposable Subscribe(Action<LogMessage> listener, bool main)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (gate)
        {
            if (main)
                mainThread = [.. mainThread, listener];
            else
                anyThread = [.. anyThread, listener];
        }
        return new Subscription(this, listener, main);
    }

    private void Unsubscribe(Action<LogMessage> listener, bool main)
    {
        lock (gate)
        {
            var list = main ? mainThread : anyThread;
            var index = Array.IndexOf(list, listener);
            if (index < 0)
                return;
            var copy = new List<Action<LogMessage>>(list);
            copy.RemoveAt(index);
            if (main)
                mainThread = copy.ToArray();
            else
                anyThread = copy.ToArray();
        }
    }

    private void RemoveSink(FileSink sink)
    {
        lock (gate)
        {
            var copy = new List<FileSink>(sinks);
            copy.Remove(sink);
            sinks = copy.ToArray();
        }
    }

    private string FormatLine(LogMessage message)
    {
        var builder = new StringBuilder();
        builder.Append(clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(" [").Append(message.Level).Append("] ")
            .Append(message.Text);
        if (message.IsError && message.StackTrace.Length > 0)
        {
            foreach (var frame in message.StackTrace.Split('\n'))
                builder.Append('\n').Append("    ").Append(frame.TrimStart());
        }
        return builder.ToString();
    }

    /// <summary>The stack of whoever called the log, without the log's own frames.</summary>
    private static string CallerStackTrace()
    {
        var lines = Environment.StackTrace.Replace("\r\n", "\n").Split('\n');
        var first = 0;
        while (first < lines.Length && IsLogFrame(lines[first]))
            first++;
        return string.Join('\n', lines, first, lines.Length - first);
    }

    private static bool IsLogFrame(string line) =>
        line.Length == 0
        || line.Contains("System.Environment.get_StackTrace", StringComparison.Ordinal)
        || line.Contains("Vellomar.Engine.Services.Log.", StringComparison.Ordinal);

    private sealed class Subscription(Log log, Action<LogMessage> listener, bool main) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0)
                log.Unsubscribe(listener, main);
        }
    }

    // A log file that cannot be written (a full disk) must not take the caller down: from then on the
    // lines go to standard error.
    private sealed class FileSink : IDisposable
    {
        private static readonly UTF8Encoding Utf8 = new(false);
        private readonly Log log;
        private readonly string path;
        private readonly long maxBytes;
        private StreamWriter writer;
        private long length;
        private bool closed;
        private bool failed;

        public FileSink(Log log, string path, long maxBytes)
        {
            this.log = log;
            this.path = path;
            this.maxBytes = maxBytes;
            writer = Open(path, out length);
        }

        private static StreamWriter Open(string path, out long length)
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            length = stream.Length;
            return new StreamWriter(stream, Utf8) { AutoFlush = true };
        }

        public void Append(string line)
        {
            lock (this)
            {
                if (closed)
                    return;
                if (!failed)
                {
                    try
                    {
                        long bytes = Utf8.GetByteCount(line) + Environment.NewLine.Length;
                        if (length > 0 && length + bytes > maxBytes)
                            RollOver();
                        writer.WriteLine(line);
                        length += bytes;
                        return;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        failed = true;
                        log.Fallback.WriteLine("log file " + path + " cannot be written (" + e.Message + "); logging to standard error");
                    }
                }
                log.Fallback.WriteLine(line);
            }
        }

        private void RollOver()
        {
            writer.Dispose();
            bool moved = true;
            try
            {
                File.Move(path, PreviousFile(path), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep writing where we are and try again a file's size later: a long log beats no log.
                moved = false;
            }
            writer = Open(path, out length);
            if (!moved)
                length = 0;
        }

        public void Close()
        {
            lock (this)
            {
                if (closed)
                    return;
                closed = true;
                try
                {
                    writer.Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // What it held was written to standard error already, or is lost with the disk.
                }
            }
        }

        public void Dispose()
        {
            log.RemoveSink(this);
            Close();
        }
    }
}
