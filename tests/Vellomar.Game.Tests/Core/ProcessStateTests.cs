/*
 * Uses reflection to keep ProcessState in step with the static fields of the game assembly. One
 * test compares the field names with the list in both directions, so adding or removing a
 * changeable static field without updating ProcessState fails. The other takes a snapshot after a
 * reset, plays a short session, and compares a second snapshot taken after the game is disposed.
 * MutableStatics feeds both tests, so its filters decide what counts as state. The class belongs
 * to a collection because xUnit does not run the tests of one collection in parallel, and these
 * values are shared by the whole process.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Core;

/// <summary>The one list of process-wide values: complete, current, and really reset.</summary>
[Collection(GameStatics.Name)]
public class ProcessStateTests
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static field of the game that can change, by "Owner.Field" (an auto-property by its name).</summary>
    static IEnumerable<(FieldInfo Field, string Name)> MutableStatics()
    {
        foreach (var type in typeof(GameContext).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
            if (typeof(JsonSerializerContext).IsAssignableFrom(type) && type != typeof(GameJson)) continue;
            foreach (var f in type.GetFields(Statics))
            {
                // Constants drop out, and so do readonly fields of a fixed type. A readonly List
                // stays in, because its contents can change although the reference cannot.
                if (f.IsLiteral || (f.IsInitOnly && IsImmutable(f.FieldType))) continue;
                string name = f.Name;
                if (name.StartsWith('<'))
                {
                    if (!name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                    // An auto-property stores its value in a field such as <Level>k__BackingField;
                    // the part between the brackets is the name used in the list.
                    name = name[1..name.IndexOf('>')];
                }
                // The generated serializer's own caches are not ours.
                if (type == typeof(GameJson) && name != nameof(GameJson.Records)) continue;
                yield return (f, type.Name + "." + name);
            }
        }
    }

    /// <summary>
    /// An array counts as fixed when its elements do, so a static readonly int[] needs no entry.
    /// Code must therefore not write into such an array and expect a reset.
    /// </summary>
    static bool IsImmutable(Type t) =>
        t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t) || (t.IsArray && IsImmutable(t.GetElementType()!));

    static HashSet<string> Listed(out List<string> duplicates)
    {
        var set = new HashSet<string>();
        duplicates = new List<string>();
        foreach (var name in ProcessState.Values.Select(v => v.Owner.Name + "." + v.Field).Concat(ProcessState.Tables.Select(t => t.Owner.Name + "." + t.Field)))
            if (!set.Add(name)) duplicates.Add(name);
        return set;
    }

    [Fact]
    public void Every_static_field_of_the_game_is_on_the_list_and_every_entry_is_a_field()
    {
        // Missing entries and stale entries are reported separately, so the failure message says
        // which side to edit.
        var listed = Listed(out var duplicates);
        var actual = MutableStatics().Select(s => s.Name).ToHashSet();
        Assert.True(duplicates.Count == 0, "listed twice: " + string.Join(", ", duplicates));
        var missing = actual.Except(listed).Order().ToList();
        Assert.True(missing.Count == 0, "static fields without a reset in ProcessState: " + string.Join(", ", missing));
        var stale = listed.Except(actual).Order().ToList();
        Assert.True(stale.Count == 0, "ProcessState names fields that do not exist (or need no entry): " + string.Join(", ", stale));
    }

    [Fact]
    public void A_played_session_leaves_every_value_as_a_fresh_start_has_it()
    {
        // The baseline follows an explicit reset, so values left by an earlier test cannot become
        // the expected ones.
        GameContext.Reset();
        var fresh = Snapshot();
        using (var boot = new GameBoot())
        {
            boot.Seconds(3.5f);
            Assert.True(Global.uiManager.Main.Object.ActiveSelf);
            // An entry is added by hand so that the reset has a filled collection to empty.
            UIBox.AllSkillInfo.Add(new SkillInfo(JNType.SL_SKILL, 0.1f, null));
            Global.status = 3;
            boot.Game.startGame();
            boot.Seconds(6f);
        }
        var after = Snapshot();
        var changed = fresh.Keys.Where(k => fresh[k] != after[k]).Select(k => k + ": " + fresh[k] + " → " + after[k]).ToList();
        Assert.True(changed.Count == 0, "not reset: " + string.Join("; ", changed));
    }

    static Dictionary<string, string> Snapshot()
    {
        var values = new Dictionary<string, string>();
        // Values are compared here but Tables are not, so a table may differ after a session
        // without failing this test.
        var reset = ProcessState.Values.Select(v => v.Owner.Name + "." + v.Field).ToHashSet();
        foreach (var (field, name) in MutableStatics())
            if (reset.Contains(name)) values[name] = Describe(field.GetValue(null), 1);
        return values;
    }

    // Values and strings as they are, collections by size, other objects by their own fields, one level deep.
    static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case ICollection c: return "count " + c.Count;
            case Delegate: return "delegate";
        }
        var type = value.GetType();
        // Depth starts at 1, so an object's own fields are written out and any reference object
        // inside it shrinks to its type name. This ends the recursion on cyclic graphs, and it
        // makes a new instance with equal contents count as unchanged.
        if (type.IsValueType || depth == 0) return type.IsValueType ? value.ToString()! : type.Name;
        var parts = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.Name + "=" + Describe(f.GetValue(value), depth - 1));
        return type.Name + "{" + string.Join(",", parts) + "}";
    }
}
