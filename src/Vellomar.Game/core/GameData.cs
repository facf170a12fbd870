using System.Diagnostics.CodeAnalysis;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>The loaded save record and the hero's attributes derived from his level and bought talents.
/// Every change of the record goes through <see cref="Save"/>.</summary>
public static class GameData
{
    public const string SaveKey = "SaveData";
    public const string FirstGameKey = "FirstGame_v3";
    /// <summary>Where an unreadable record is kept, so that no progress vanishes without trace.</summary>
    public const string UnreadableKey = "SaveData_unreadable";

    public static SaveData saveData = new();
    public static int MaxEmpValue;

    public static int Atk { get; set; }
    public static int Def { get; set; }
    public static int Hp { get; set; }
    public static int Speed { get; set; }
    public static float Atk_Strike { get; set; }
    public static float Def_Add { get; set; }
    public static float Atk_Damage { get; set; }
    public static float Atk_Add { get; set; }

    public static int CurrempValue
    {
        get => saveData.CurrempValue;
        set => saveData.CurrempValue = value;
    }

    /// <summary>Loads the record, or creates the first one, then derives the attributes.</summary>
    public static void InitAttribute()
    {
        var store = GameContext.Store;
        SaveData? loaded = null;
        bool padded = false;
        // A record on disk is progress, whatever the flag says: a missing or wrongly typed flag must not
        // make the first-run path replace it.
        bool flagSet = store.GetRaw(FirstGameKey) is int flag && flag != 0;
        if (flagSet || store.HasKey(SaveKey) || store.TryGetOlderString(SaveKey, out _))
        {
            loaded = LoadBest(store);
            if (loaded != null && !flagSet)
                Global.LogError(FirstGameKey + " 无法读取（" + Describe(store.GetRaw(FirstGameKey)) + "），读取已有存档");
        }
        if (loaded == null)
        {
            saveData = Fresh();
        }
        else
        {
            saveData = loaded;
            // The tree may have grown since this record was written: the new talents start locked.
            padded = saveData.AllTalentState.Count < TalentInfo.maxTalentId;
            while (saveData.AllTalentState.Count < TalentInfo.maxTalentId) saveData.AllTalentState.Add(0);
        }
        if (!flagSet) store.SetInt(FirstGameKey, 1);
        Derive();
        Save(saveData);
        TalentInfo.InitTalentInfo();
        // A new talent whose prerequisite is bought, in a row the hero has reached, is on offer at once:
        // nothing else would open it, as rows open only when the hero reaches them.
        if (padded)
            for (int row = 1; row <= saveData.Level && row <= TalentInfo.CurrMaxLevel; row++) TalentInfo.GetTalentIndexAndSetState(row, false);
        TalentInfo.InitTalentInfoProperty();
    }

    static string Describe(object? raw) => raw switch
    {
        null => "缺失",
        string text => "\"" + text + "\"",
        _ => Convert.ToString(raw, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    static SaveData Fresh()
    {
        var d = new SaveData { Level = 1, Tili = 3, Currfloor = 1, CurrempValue = 0, Gold = 0, Gem = 0 };
        for (int i = 0; i < TalentInfo.maxTalentId; i++) d.AllTalentState.Add(i < 2 ? 1 : 0);
        return d;
    }

    // The record, or when it is missing or unreadable the one in the store's older copy. A record that
    // does not read is kept aside under a key of its own, so a second failure never replaces the first.
    // Null when no copy reads: the caller starts afresh.
    static SaveData? LoadBest(IKeyValueStore store)
    {
        string text = store.GetRaw(SaveKey) switch
        {
            string s => s,
            null => "",
            object other => Describe(other),
        };
        string problem = "缺失";
        if (text.Length > 0)
        {
            if (TryParse(text, out var record, out problem)) return record;
            string kept = KeepAside(store, text);
            problem += "，已另存为 " + kept;
        }
        if (store.TryGetOlderString(SaveKey, out var older) && older != text)
        {
            if (TryParse(older, out var record, out var olderProblem))
            {
                Global.LogError("存档无法读取（" + problem + "），读取备份中的存档");
                return record;
            }
            problem += "；备份中的存档无法读取（" + olderProblem + "），已另存为 " + KeepAside(store, older);
        }
        Global.LogError("存档无法读取（" + problem + "），重新建档");
        return null;
    }

    static bool TryParse(string text, [NotNullWhen(true)] out SaveData? record, out string problem)
    {
        try
        {
            var replaced = new List<string>();
            record = SaveRecordReader.Read(text, Fresh().AllTalentState, replaced);
            if (replaced.Count > 0) Global.LogError("存档中无法读取（" + string.Join(", ", replaced) + "），已取初始值");
            problem = "";
            return true;
        }
        catch (Exception e)
        {
            // Whatever the text holds, a record that does not decode is not a reason to stop the game.
            record = null;
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The first of "SaveData_unreadable", "SaveData_unreadable_2", … that is free or already holds this text.</summary>
    static string KeepAside(IKeyValueStore store, string text)
    {
        for (int n = 1; ; n++)
        {
            string key = n == 1 ? UnreadableKey : UnreadableKey + "_" + Global.Str(n);
            if (!store.HasKey(key) || store.GetRaw(key) is string same && same == text)
            {
                store.SetString(key, text);
                return key;
            }
        }
    }

    static readonly JsonUtf8Buffer SaveText = new();

    public static SaveData Load() => Json.Deserialize(GameContext.Store.GetString(SaveKey), GameJson.Records.SaveData);

    /// <summary>Writes the whole record and refreshes the menus' texts.</summary>
    public static void Save(SaveData data)
    {
        // Every monster hit saves: the text is written into a kept buffer, not a new string each time.
        GameContext.Store.SetUtf8String(SaveKey, SaveText.Serialize(data, GameJson.Records.SaveData));
        GameManager.Instance?.SetUiInfo();
    }

    /// <summary>One level at most per call; experience beyond the threshold is dropped.</summary>
    public static bool LevelUp()
    {
        // The top level has no next one: experience keeps adding up, saturated.
        if (saveData.CurrempValue < MaxEmpValue || saveData.Level == int.MaxValue) return false;
        saveData.Level = Saturating.Add(saveData.Level, 1);
        saveData.CurrempValue = 0;
        Save(saveData);
        Derive();
        GameManager.Instance?.SetUiInfo();
        GameContext.Journal.Add("levelUp", saveData.Level);
        TalentInfo.GetTalentIndexAndSetState(saveData.Level, true);
        return true;
    }

    public static void refreshGameDataByTalent() => Derive();

    /// <summary>Base values from the level, then every bought talent once.</summary>
    static void Derive()
    {
        int level = saveData.Level;
        // A hand-edited level in the millions must give huge values, not negative ones.
        Atk = Saturating.Clamp(2L * level + 10);
        Def = Saturating.Clamp((long)level + 5);
        Hp = Saturating.Clamp(20L * level + 50);
        Speed = Saturating.Clamp((long)level + 5);
        MaxEmpValue = Math.Abs((long)level) > 1 << 16 ? int.MaxValue : Saturating.Clamp(32L * level * level);
        Atk_Strike = 0;
        Def_Add = 0;
        Atk_Damage = 150;
        Atk_Add = 0;
        TalentInfo.InitTalentInfoProperty();
    }
}
