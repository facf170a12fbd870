/*
 * Checks packed Linux releases from the outside: it unpacks an archive, runs the program in it as
 * a separate process and judges the exit code, the output, the log and a screenshot. Each run goes
 * through Unpack for the game folder and version, WithoutSdk for the environment, then
 * GameProcess.RunProgram. The checksum test reads the output folder directly and starts no game.
 * ReleaseDir is shared by the tests, and the two attributes at the end skip them with the text
 * from SkipReason when it is null, so test bodies can take it as set.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Vellomar.Desktop.Tests.Support;

namespace Vellomar.Desktop.Tests.Release;

/// <summary>
/// The player archives the release script made, unpacked into an empty folder and started as a player would:
/// no SDK on the path, a virtual display, the picture checked. Runs where VELLOMAR_RELEASE_DIR names the
/// script's output folder (the CI entry point builds the Linux archives and sets it).
/// </summary>
public class ReleaseArchiveTests
{
    /// <summary>
    /// Unset and empty both give null. It is read once, when the class is initialised, so a later
    /// change to the variable has no effect.
    /// </summary>
    static readonly string? ReleaseDir = Environment.GetEnvironmentVariable("VELLOMAR_RELEASE_DIR") is { Length: > 0 } dir
        ? Path.GetFullPath(dir, Repo.Root) : null; // a relative folder is taken from the checkout

    public static TheoryData<string> LinuxForms => new() { "linux-x64", "linux-x64-native" };

    [ReleaseTheory]
    [MemberData(nameof(LinuxForms))]
    public void Unpacked_archive_starts_without_the_sdk_and_draws_the_game(string form)
    {
        using var temp = new TempFolder();
        var (folder, version) = Unpack(form, temp);
        var program = Path.Combine(folder, "vellomar");
        var environment = WithoutSdk(temp);

        // Needs no display, so a failure here points at the program or its runtime rather than at
        // the window. The version expected comes from the archive's file name, which ties the name
        // to the build inside.
        var about = GameProcess.RunProgram(program, ["--version"], useVirtualDisplay: false, environment);
        Assert.True(about.ExitCode == 0, about.ToString());
        Assert.StartsWith("Vellomar " + version, about.Stdout.Trim());

        var shot = temp.File("shot.png");
        var data = temp.File("data");
        // The run ends by itself after 60 frames. The data folder lies under temp, so the log read
        // below comes from this run alone.
        var run = GameProcess.RunProgram(program, ["--frames", "60", "--screenshot", shot, "--data-dir", data, "--mute", "--seed", "1"],
            useVirtualDisplay: !GameProcess.HasDisplay, environment);
        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() >= 8, "the picture is nearly blank");
        // The loading screen: sky over the road, the green progress bar, the tip text in the game's font.
        Assert.True(picture.Share(120, 185, 235, tolerance: 60, bottom: 0.3) > 0.3, "no sky");
        // Either picture passes, because loading may or may not be over by the last frame: green
        // over more than 3% of the band, or orange over more than 10%.
        Assert.True(picture.Share(92, 196, 70, tolerance: 30, top: 0.74, bottom: 0.82) > 0.03
            || picture.Share(255, 160, 40, tolerance: 30, top: 0.74, bottom: 0.82) > 0.1, "neither the loading bar nor the start button");
        // Exit code 0 does not prove that everything loaded, so the log is searched for signs of a
        // fallback or a caught exception.
        var log = File.ReadAllText(Path.Combine(data, "vellomar.log"));
        Assert.Contains("version " + version, log);
        Assert.DoesNotContain("drawing a placeholder", log);
        Assert.DoesNotContain("font file", log);
        Assert.DoesNotContain("[Exception]", log);
    }

    public static TheoryData<string, string, string> DamagedArchives => new()
    {
        { "linux-x64", "Resources", "resources are missing" },
        { "linux-x64-native", "Resources", "resources are missing" },
        { "linux-x64", "libraylib.so", "window library cannot be loaded" },
        { "linux-x64-native", "libraylib.so", "window library cannot be loaded" },
    };

    [ReleaseTheory]
    [MemberData(nameof(DamagedArchives))]
    public void Archive_missing_a_part_names_it_and_where_it_was_looked_for_with_exit_1(string form, string part, string message)
    {
        using var temp = new TempFolder();
        var (folder, _) = Unpack(form, temp);
        var path = Path.Combine(folder, part);
        // The part may be a folder (Resources) or a single file (libraylib.so), and each needs its
        // own delete call.
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);

        // The window run: the library is checked before a window opens, the resources before either.
        var run = GameProcess.RunProgram(Path.Combine(folder, "vellomar"), ["--frames", "5", "--mute", "--data-dir", temp.File("data")],
            useVirtualDisplay: !GameProcess.HasDisplay, WithoutSdk(temp));
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(message, run.Stderr);
        // Missing resources are reported with their own path, a missing library with the game
        // folder that was searched.
        Assert.Contains(part == "Resources" ? path : folder, run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
    }

    [ReleaseFact]
    public void Every_archive_matches_its_checksum_and_holds_the_player_files()
    {
        var sums = Directory.GetFiles(ReleaseDir!, "vellomar-*-SHA256SUMS");
        Assert.Single(sums);
        // Blank lines are dropped because the slices below would throw on them.
        var lines = File.ReadAllLines(sums[0]).Where(l => l.Length > 0).ToArray();
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // A line is 64 hex digits, two separator characters, then the file name from index 66.
            // The comparison is case-sensitive, so the digits must be lower case.
            var (hash, name) = (line[..64], line[66..]);
            using var stream = File.OpenRead(Path.Combine(ReleaseDir!, name));
            Assert.Equal(hash, Convert.ToHexStringLower(SHA256.HashData(stream)));
        }

        using var temp = new TempFolder();
        var (folder, _) = Unpack("linux-x64", temp);
        foreach (var file in new[] { "vellomar", "libraylib.so", "README.txt", "CHANGELOG.md", "vellomar.desktop", "vellomar.png",
                     "install-desktop-entry.sh", "licences/font-OFL.txt", "licences/raylib.txt", "licences/dotnet-THIRD-PARTY-NOTICES.TXT",
                     "Resources/Fonts/game.otf", "Resources/Sprites/Icon/vellomar_256.png" })
            Assert.True(File.Exists(Path.Combine(folder, file)), file + " is missing from the archive");
        Assert.Contains("Exec=vellomar", File.ReadAllText(Path.Combine(folder, "vellomar.desktop")));
    }

    /// <summary>Unpacks vellomar-&lt;version&gt;-&lt;form&gt;.tar.gz into an empty folder; the game folder and the version.</summary>
    static (string Folder, string Version) Unpack(string form, TempFolder temp)
    {
        // The pattern ends right after the form, so asking for linux-x64 does not also match the
        // linux-x64-native archive. Two versions left in the folder fail the count below.
        var archives = Directory.GetFiles(ReleaseDir!, "vellomar-*-" + form + ".tar.gz");
        Assert.True(archives.Length == 1, $"expected one {form} archive in {ReleaseDir}, found {archives.Length}");
        var name = Path.GetFileName(archives[0])[..^".tar.gz".Length];
        // For example, vellomar-1.2.3-linux-x64 with form linux-x64 loses 9 characters in front
        // and 9 + 1 at the end, the extra one being the hyphen, which leaves 1.2.3.
        var version = name["vellomar-".Length..^(form.Length + 1)];
        var into = Directory.CreateDirectory(temp.File("unpacked")).FullName;
        using (var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", archives[0], "-C", into]) { RedirectStandardError = true })!)
        {
            // Read to the end before waiting: tar could block on a full pipe and never exit if the
            // order were reversed.
            var error = tar.StandardError.ReadToEnd();
            tar.WaitForExit();
            Assert.True(tar.ExitCode == 0, "tar: " + error);
        }
        var folder = Path.Combine(into, name);
        Assert.True(Directory.Exists(folder), "the archive does not hold one folder named " + name);
        return (folder, version);
    }

    /// <summary>A PATH of every system tool except dotnet, and no .NET variables: what a player's machine has.</summary>
    static Dictionary<string, string?> WithoutSdk(TempFolder temp)
    {
        // Links to the tools are gathered in one folder because dotnet may share a folder with
        // tools that are needed: xvfb-run is started with this PATH too and calls other programs.
        var bin = Directory.CreateDirectory(temp.File("bin")).FullName;
        foreach (var dir in new[] { "/usr/local/bin", "/usr/bin", "/bin" })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var tool in Directory.EnumerateFileSystemEntries(dir))
            {
                var name = Path.GetFileName(tool);
                var link = Path.Combine(bin, name);
                // The first folder to offer a name wins, as in a PATH search. Names repeat where
                // /bin is a link to /usr/bin, and creating a link that already exists would throw.
                if (name.StartsWith("dotnet", StringComparison.Ordinal) || File.Exists(link) || Directory.Exists(link)) continue;
                File.CreateSymbolicLink(link, tool);
            }
        }
        var environment = new Dictionary<string, string?> { ["PATH"] = bin };
        // A null value tells RunProgram to remove the variable from the child process; leaving the
        // key out would let the child inherit it.
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBUILD", StringComparison.Ordinal) || key == "NUGET_PACKAGES")
                environment[key] = null;
        Assert.Null(FindIn(bin, "dotnet"));
        return environment;
    }

    static string? FindIn(string dir, string name) => File.Exists(Path.Combine(dir, name)) ? Path.Combine(dir, name) : null;

    /// <summary>
    /// The first condition that holds gives the reason, and null means the tests can run.
    /// </summary>
    internal static string? SkipReason() =>
        !OperatingSystem.IsLinux() ? "the release archives are checked on Linux"
        : ReleaseDir is null ? "set VELLOMAR_RELEASE_DIR to the release script's output folder to check the archives (.ci/run does)"
        : !GameProcess.CanOpenWindow ? "no display and no xvfb-run: install xvfb"
        : null;
}

/// <summary>
/// xUnit skips a test whose Skip is not null and shows the text. It is set in the constructor
/// because attribute arguments must be constants, while this reason depends on the machine.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute() => Skip = ReleaseArchiveTests.SkipReason();
}

/// <summary>
/// The same condition for tests that take their cases from data, which xUnit recognises by
/// TheoryAttribute.
/// </summary>
public sealed class ReleaseTheoryAttribute : TheoryAttribute
{
    public ReleaseTheoryAttribute() => Skip = ReleaseArchiveTests.SkipReason();
}
