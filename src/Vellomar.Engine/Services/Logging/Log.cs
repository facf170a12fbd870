using System.Collections.Concurrent;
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
    private readonly IUtcClock _clock;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<LogMessage> _pending = new();
    // Copy-on-write so that logging never takes the lock to read the listener lists.
    private volatile Action<LogMessage>[] _anyThread = [];
    private volatile Action<LogMessage>[] _mainThread = [];
    private volatile FileSink[] _sinks = [];
    private volatile int _mainThreadId;

    public Log(IUtcClock? clock = null)
    {
        _clock = clock ?? new SystemClock();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Writes every message to the console as well; errors go to stderr.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Errors and asserts carry the caller's stack; capturing one costs some microseconds, so a soak run may switch it off.</summary>
    public bool CaptureStackTraces { get; set; } = true;

    public int MainThreadId => _mainThreadId;

    /// <summary>Where a file sink's lines go once its file cannot be written; standard error unless a test says otherwise.</summary>
    internal TextWriter? FallbackOverride { get; set; }

    private TextWriter Fallback => FallbackOverride ?? Console.Error;

    public void SetMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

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
        // Only errors show their stack (the file, the console), and taking one costs far more than the line.
        var stack = CaptureStackTraces && level is LogLevel.Error or LogLevel.Assert ? CallerStackTrace() : "";
        Publish(new LogMessage(level, text ?? "", stack, Environment.CurrentManagedThreadId));
    }

    public IDisposable SubscribeAnyThread(Action<LogMessage> listener) => Subscribe(listener, main: false);

    public IDisposable SubscribeMainThread(Action<LogMessage> listener) => Subscribe(listener, main: true);

    /// <summary>Hands messages logged on other threads to the main-thread listeners. Call on the main thread.</summary>
    public void DeliverPending()
    {
        while (_pending.TryDequeue(out var message))
            Deliver(_mainThread, message);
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
        lock (_gate)
            _sinks = [.. _sinks, sink];
        return sink;
    }

    /// <summary>The file a log file rolls over into.</summary>
    public static string PreviousFile(string path) => path + ".1";

    public void Dispose()
    {
        FileSink[] all;
        lock (_gate)
        {
            all = _sinks;
            _sinks = [];
        }
        foreach (var sink in all)
            sink.Close();
    }

    private void Publish(LogMessage message)
    {
        var fileSinks = _sinks;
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

        Deliver(_anyThread, message);

        var main = _mainThread;
        if (main.Length == 0)
            return;
        if (Environment.CurrentManagedThreadId == _mainThreadId)
        {
            // Earlier messages from other threads go first, so listeners see a sensible order.
            DeliverPending();
            Deliver(main, message);
        }
        else
        {
            _pending.Enqueue(message);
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
        lock (_gate)
        {
            if (main)
                _mainThread = [.. _mainThread, listener];
            else
                _anyThread = [.. _anyThread, listener];
        }
        return new Subscription(this, listener, main);
    }

    private void Unsubscribe(Action<LogMessage> listener, bool main)
    {
        lock (_gate)
        {
            var list = main ? _mainThread : _anyThread;
            var index = Array.IndexOf(list, listener);
            if (index < 0)
                return;
            var copy = new List<Action<LogMessage>>(list);
            copy.RemoveAt(index);
            if (main)
                _mainThread = copy.ToArray();
            else
                _anyThread = copy.ToArray();
        }
    }

    private void RemoveSink(FileSink sink)
    {
        lock (_gate)
        {
            var copy = new List<FileSink>(_sinks);
            copy.Remove(sink);
            _sinks = copy.ToArray();
        }
    }

    // Each thread formats its lines in its own kept builder: a logged line makes no string.
    [ThreadStatic] private static StringBuilder? t_line;

    /// <summary>The file line of a message, valid until this thread formats the next one.</summary>
    private StringBuilder FormatLine(LogMessage message)
    {
        var builder = t_line ??= new StringBuilder(256);
        builder.Clear();
        AppendTime(builder, _clock.UtcNow)
            .Append(" [").Append(LevelName(message.Level)).Append("] ")
            .Append(message.Text);
        if (message.IsError && message.StackTrace.Length > 0)
        {
            foreach (var frame in message.StackTrace.Split('\n'))
                builder.Append('\n').Append("    ").Append(frame.TrimStart());
        }
        return builder;
    }

    // yyyy-MM-dd HH:mm:ss.fff, written by hand: the formatter's custom pattern makes an object per line.
    private static StringBuilder AppendTime(StringBuilder builder, DateTime t)
    {
        Span<char> s = stackalloc char[23];
        Digits(s[..4], t.Year);
        s[4] = '-';
        Digits(s.Slice(5, 2), t.Month);
        s[7] = '-';
        Digits(s.Slice(8, 2), t.Day);
        s[10] = ' ';
        Digits(s.Slice(11, 2), t.Hour);
        s[13] = ':';
        Digits(s.Slice(14, 2), t.Minute);
        s[16] = ':';
        Digits(s.Slice(17, 2), t.Second);
        s[19] = '.';
        Digits(s.Slice(20, 3), t.Millisecond);
        return builder.Append(s);
    }

    private static void Digits(Span<char> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--, value /= 10)
            into[i] = (char)('0' + value % 10);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error => nameof(LogLevel.Error),
        LogLevel.Assert => nameof(LogLevel.Assert),
        LogLevel.Warning => nameof(LogLevel.Warning),
        LogLevel.Info => nameof(LogLevel.Info),
        LogLevel.Exception => nameof(LogLevel.Exception),
        _ => level.ToString(),
    };

    /// <summary>The stack of whoever called the log, without the log's own frames.</summary>
    /// <remarks>
    /// Method names only: reading the symbols for file and line costs the first logged error some 20 ms and 2 MB
    /// (the desktop logs one at every start), and would print the build machine's folders. Exceptions keep theirs.
    /// </remarks>
    private static string CallerStackTrace()
    {
        var trace = new System.Diagnostics.StackTrace(fNeedFileInfo: false).ToString();
        var lines = trace.Replace("\r\n", "\n").TrimEnd('\n').Split('\n');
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
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
                log.Unsubscribe(listener, main);
        }
    }

    // A log file that cannot be written (a full disk) must not take the caller down: from then on the
    // lines go to standard error.
    private sealed class FileSink : IDisposable
    {
        private static readonly UTF8Encoding Utf8 = new(false);
        private readonly Log _log;
        private readonly string _path;
        private readonly long _maxBytes;
        private StreamWriter _writer;
        private long _length;
        private bool _closed;
        private bool _failed;

        public FileSink(Log log, string path, long maxBytes)
        {
            _log = log;
            _path = path;
            _maxBytes = maxBytes;
            _writer = Open(path, out _length);
        }

        private static StreamWriter Open(string path, out long length)
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            length = stream.Length;
            return new StreamWriter(stream, Utf8) { AutoFlush = true };
        }

        public void Append(StringBuilder line)
        {
            lock (this)
            {
                if (_closed)
                    return;
                if (!_failed)
                {
                    try
                    {
                        long bytes = Environment.NewLine.Length;
                        foreach (var chunk in line.GetChunks())
                            bytes += Utf8.GetByteCount(chunk.Span);
                        if (_length > 0 && _length + bytes > _maxBytes)
                            RollOver();
                        WriteLine(_writer, line);
                        _length += bytes;
                        return;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        _failed = true;
                        _log.Fallback.WriteLine("log file " + _path + " cannot be written (" + e.Message + "); logging to standard error");
                    }
                }
                WriteLine(_log.Fallback, line);
            }
        }

        // The last piece goes with the line's end in one write, so a one-piece line is one write as before.
        private static void WriteLine(TextWriter writer, StringBuilder line)
        {
            ReadOnlyMemory<char> held = default;
            foreach (var chunk in line.GetChunks())
            {
                writer.Write(held.Span);
                held = chunk;
            }
            writer.WriteLine(held.Span);
        }

        private void RollOver()
        {
            _writer.Dispose();
            bool moved = true;
            try
            {
                File.Move(_path, PreviousFile(_path), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep writing where we are and try again a file's size later: a long log beats no log.
                moved = false;
            }
            _writer = Open(_path, out _length);
            if (!moved)
                _length = 0;
        }

        public void Close()
        {
            lock (this)
            {
                if (_closed)
                    return;
                _closed = true;
                try
                {
                    _writer.Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // What it held was written to standard error already, or is lost with the disk.
                }
            }
        }

        public void Dispose()
        {
            _log.RemoveSink(this);
            Close();
        }
    }
}
