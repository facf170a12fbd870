namespace Vellomar.Desktop.Tests.Support;

/// <summary>Finds the source tree and the built executable from the test assembly's folder.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string GameResources => Path.Combine(Root, "src", "Vellomar.Game", "Resources");

    /// <summary>The game executable as built beside the tests (the project reference copies it here).</summary>
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Vellomar.dll");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vellomar.slnx"))) return dir.FullName;
        throw new InvalidOperationException("source tree not found above " + AppContext.BaseDirectory);
    }
}
