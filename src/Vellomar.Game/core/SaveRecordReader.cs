using System.Text.Json;

namespace Vellomar.Game;

/// <summary>
/// Reads the stored "SaveData" member by member: a member that is missing or of the wrong type takes
/// its first-run value and the others are kept, so one damaged field does not cost the whole record.
/// Text that is not a JSON object does not read at all.
/// </summary>
public static class SaveRecordReader
{
    /// <param name="firstRunTalents">The talent states of a first run, for a missing or unreadable list and its entries.</param>
    /// <param name="replaced">Names of the members that took their first-run value.</param>
    /// <exception cref="JsonException">The text is not a JSON object.</exception>
    public static SaveData Read(string text, IReadOnlyList<int> firstRunTalents, List<string> replaced)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the record is " + root.ValueKind + ", not an object");
        var d = new SaveData
        {
            Level = Int(root, nameof(SaveData.Level), 1, replaced),
            CurrempValue = Int(root, nameof(SaveData.CurrempValue), 0, replaced),
            Currfloor = Int(root, nameof(SaveData.Currfloor), 1, replaced),
            Tili = Int(root, nameof(SaveData.Tili), 3, replaced),
            Gold = Int(root, nameof(SaveData.Gold), 0, replaced),
            Gem = Int(root, nameof(SaveData.Gem), 0, replaced),
            AllTalentState = Talents(root, firstRunTalents, replaced),
        };
        // Levels count from 1: a 0 would make the experience threshold 0 and its bar NaN.
        if (d.Level < 1)
        {
            d.Level = 1;
            replaced.Add(nameof(SaveData.Level));
        }
        if (d.Currfloor < 1)
        {
            d.Currfloor = 1;
            replaced.Add(nameof(SaveData.Currfloor));
        }
        return d;
    }

    static int Int(JsonElement root, string name, int firstRun, List<string> replaced)
    {
        if (root.TryGetProperty(name, out var v) && TryInt(v, out int value)) return value;
        replaced.Add(name);
        return firstRun;
    }

    // Whole numbers only; one beyond the 32-bit range is held at its end rather than dropped.
    static bool TryInt(JsonElement v, out int value)
    {
        value = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out value)) return true;
        if (!v.TryGetInt64(out long wide))
        {
            if (!v.TryGetDecimal(out decimal big) || big != decimal.Truncate(big)) return false;
            wide = big > 0 ? long.MaxValue : long.MinValue;
        }
        value = (int)Math.Clamp(wide, int.MinValue, int.MaxValue);
        return true;
    }

    static List<int> Talents(JsonElement root, IReadOnlyList<int> firstRun, List<string> replaced)
    {
        if (!root.TryGetProperty(nameof(SaveData.AllTalentState), out var v) || v.ValueKind != JsonValueKind.Array)
        {
            replaced.Add(nameof(SaveData.AllTalentState));
            return new List<int>(firstRun);
        }
        var list = new List<int>(v.GetArrayLength());
        bool damaged = false;
        foreach (var e in v.EnumerateArray())
        {
            int i = list.Count;
            if (TryInt(e, out int state) && state is >= 0 and <= 2) list.Add(state);
            else
            {
                list.Add(i < firstRun.Count ? firstRun[i] : 0);
                damaged = true;
            }
        }
        if (damaged) replaced.Add(nameof(SaveData.AllTalentState) + "[]");
        return list;
    }
}
