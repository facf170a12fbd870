namespace Vellomar.Game;

/// <summary>
/// A shipped definition that cannot be read. Start-up stops on it, so the message carries
/// everything needed to fix the file: the resource, where in it, and the offending text.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string resourcePath, string location, string problem, string? badText = null, Exception? inner = null)
        : base(Describe(resourcePath, location, problem, badText), inner)
    {
        ResourcePath = resourcePath;
        Location = location;
        BadText = badText;
    }

    public string ResourcePath { get; }

    /// <summary>Element path, optionally followed by "@attribute".</summary>
    public string Location { get; }

    public string? BadText { get; }

    static string Describe(string resourcePath, string location, string problem, string? badText) =>
        badText is null
            ? $"{resourcePath}: {location}: {problem}"
            : $"{resourcePath}: {location}: {problem}: \"{badText}\"";
}
