using System.Text.RegularExpressions;

namespace Vellomar.Game.Tests.Support;

/// <summary>A copy of the shipped resources in a temp folder, for tests that damage them.</summary>
public sealed class ResourceCopy : IDisposable
{
    public static readonly string Shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");
    readonly TempDir _dir = new();

    public ResourceCopy()
    {
        foreach (var dir in Directory.GetDirectories(Shipped, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(Shipped, Path, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, file.Replace(Shipped, Path, StringComparison.Ordinal));
    }

    public string Path => _dir.Path;

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Replaces the first match of <paramref name="pattern"/> (a regular expression) in a resource file; the pattern must match.</summary>
    public void Edit(string relative, string pattern, string replacement)
    {
        string path = File(relative);
        string text = System.IO.File.ReadAllText(path);
        var regex = new Regex(pattern, RegexOptions.Singleline);
        Assert.True(regex.IsMatch(text), $"\"{pattern}\" is not in {relative}");
        System.IO.File.WriteAllText(path, regex.Replace(text, replacement, 1));
    }

    public void Dispose() => _dir.Dispose();
}
