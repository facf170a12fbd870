using System.Text;

namespace Vellomar.Desktop.Launch;

/// <summary>
/// A writer that makes the one it writes to on first use. Setting up the console's writers takes several
/// milliseconds of the start-up, which a launch that prints nothing (no help, no error) need not spend.
/// </summary>
internal sealed class LazyWriter(Func<TextWriter> open) : TextWriter
{
    TextWriter? _inner;

    TextWriter Inner => _inner ??= open();

    public override Encoding Encoding => Inner.Encoding;

    public override void Write(char value) => Inner.Write(value);

    public override void Write(string? value) => Inner.Write(value);

    public override void Write(char[] buffer, int index, int count) => Inner.Write(buffer, index, count);

    public override void WriteLine() => Inner.WriteLine();

    public override void WriteLine(string? value) => Inner.WriteLine(value);

    public override void Flush() => _inner?.Flush();
}
