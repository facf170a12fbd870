using System.Reflection;

namespace Vellomar.Engine;

/// <summary>
/// The game's version as the build stamped it (set once, in the repository's build properties). Every
/// assembly carries the same stamp, so the engine's own is the game's.
/// </summary>
public static class GameVersion
{
    static GameVersion()
    {
        var stamp = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (Number, Commit) = Parse(stamp);
    }

    /// <summary>The release number, e.g. "0.1.0"; what archive names and the changelog use.</summary>
    public static string Number { get; }

    /// <summary>The short commit the build came from, or null when it was built outside a git checkout.</summary>
    public static string? Commit { get; }

    /// <summary>"0.1.0" or "0.1.0 (1a2b3c4)": for --version and the log's session header.</summary>
    public static string Display => Commit is null ? Number : Number + " (" + Commit + ")";

    /// <summary>Splits an informational version "0.1.0+&lt;sha&gt;" into its number and a 7-digit commit.</summary>
    internal static (string Number, string? Commit) Parse(string? stamp)
    {
        if (string.IsNullOrWhiteSpace(stamp))
            return ("0.0.0", null);
        int plus = stamp.IndexOf('+');
        if (plus < 0)
            return (stamp.Trim(), null);
        string number = stamp[..plus].Trim();
        string commit = stamp[(plus + 1)..].Trim();
        if (commit.Length > 7)
            commit = commit[..7];
        return (number.Length == 0 ? "0.0.0" : number, commit.Length == 0 ? null : commit);
    }
}
