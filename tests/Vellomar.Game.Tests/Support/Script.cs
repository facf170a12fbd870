/*
 * Turns a script run into data for assertions: Of writes the script, lets HeadlessRunner play it
 * and parses each output line as one JSON dump. A failed script does not throw but shows in Exit
 * and Errors, so callers check Exit before they read Dumps. The DumpExtensions methods reach into
 * a dump's sections and throw when a named member is missing.
 */
using System.Text.Json;

namespace Vellomar.Game.Tests.Support;

/// <summary>A headless script run of the real game: exit code, dump lines and error text.</summary>
public sealed record ScriptRun(int Exit, List<JsonElement> Dumps, string Errors)
{
    public static ScriptRun Of(string script, string dataDir, double clock = GameBoot.StartClock, string? resourcesDir = null)
    {
        // The script lies beside the data folder, whose parent must exist; the data folder itself
        // need not exist yet.
        var file = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + ".script");
        File.WriteAllText(file, script);
        try
        {
            // The fixed seed and clock let the dumps of two scripts be compared with each other.
            var options = new GameSessionOptions { DataDir = dataDir, ClockUnixSeconds = clock, Seed = 3 };
            if (resourcesDir != null) options.ResourcesDir = resourcesDir;
            var output = new StringWriter();
            var errors = new StringWriter();
            int exit = HeadlessRunner.Run(options, file, output, errors);
            var dumps = new List<JsonElement>();
            foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                dumps.Add(JsonDocument.Parse(line).RootElement.Clone());
            return new ScriptRun(exit, dumps, errors.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    public JsonElement Last => Dumps[^1];
}

public static class DumpExtensions
{
    public static int SaveInt(this JsonElement dump, string member) => dump.GetProperty("save").GetProperty(member).GetInt32();
    public static int Pref(this JsonElement dump, string key) => dump.GetProperty("prefs").GetProperty(key).GetInt32();
    public static string? Text(this JsonElement dump, string field) => dump.GetProperty("texts").GetProperty(field).GetString();
    public static bool Panel(this JsonElement dump, string name) => dump.GetProperty("panels").GetProperty(name).GetBoolean();

    /// <summary>
    /// Events are told apart by the property they carry: "tip" picks the events that have a tip
    /// member, in the order of the dump.
    /// </summary>
    public static List<JsonElement> Events(this JsonElement dump, string key)
    {
        var list = new List<JsonElement>();
        foreach (var e in dump.GetProperty("events").EnumerateArray())
            if (e.TryGetProperty(key, out _)) list.Add(e);
        return list;
    }
}
