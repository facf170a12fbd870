using System.Text.Json;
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

    internal static void Reset()
    {
        saveData = new SaveData();
        MaxEmpValue = 0;
        Atk = Def = Hp = Speed = 0;
        Atk_Strike = Def_Add = Atk_Damage = Atk_Add = 0f;
    }

    /// <summary>Loads the record, or creates the first one, then derives the attributes.</summary>
    public static void InitAttribute()
    {
        var store = GameContext.Store;
        SaveData? loaded = null;
        if (store.GetInt(FirstGameKey) != 0) loaded = LoadOrSetAside(store);
        if (loaded == null)
        {
            saveData = Fresh();
            store.SetInt(FirstGameKey, 1);
        }
        else
        {
            saveData = loaded;
            // The tree may have grown since this record was written: the new talents start locked.
            while (saveData.AllTalentState.Count < TalentInfo.maxTalentId) saveData.AllTalentState.Add(0);
        }
        Derive();
        Save(saveData);
        TalentInfo.InitTalentInfo();
        TalentInfo.InitTalentInfoProperty();
    }

    static SaveData Fresh()
    {
        var d = new SaveData { Level = 1, Tili = 3, Currfloor = 1, CurrempValue = 0, Gold = 0, Gem = 0 };
        for (int i = 0; i < TalentInfo.maxTalentId; i++) d.AllTalentState.Add(i < 2 ? 1 : 0);
        return d;
    }

    // A record marked as created but missing or unreadable: keep its text aside and start afresh
    // instead of failing every start-up from now on.
    static SaveData? LoadOrSetAside(IKeyValueStore store)
    {
        string text = store.GetString(SaveKey);
        string problem;
        try
        {
            if (text.Length == 0) problem = "missing";
            else
            {
                var d = Load();
                d.AllTalentState ??= new List<int>();
                return d;
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        if (text.Length > 0) store.SetString(UnreadableKey, text);
        Global.LogError("存档无法读取（" + problem + "），已另存为 " + UnreadableKey + "，重新建档");
        return null;
    }

    public static SaveData Load() => Json.Deserialize(GameContext.Store.GetString(SaveKey), GameJson.Records.SaveData);

    /// <summary>Writes the whole record and refreshes the menus' texts.</summary>
    public static void Save(SaveData data)
    {
        GameContext.Store.SetString(SaveKey, Json.Serialize(data, GameJson.Records.SaveData));
        GameManager.Instance?.SetUiInfo();
    }

    /// <summary>One level at most per call; experience beyond the threshold is dropped.</summary>
    public static bool LevelUp()
    {
        if (saveData.CurrempValue < MaxEmpValue) return false;
        saveData.Level += 1;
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
        Atk = 2 * level + 10;
        Def = level + 5;
        Hp = 20 * level + 50;
        Speed = level + 5;
        MaxEmpValue = 32 * level * level;
        Atk_Strike = 0;
        Def_Add = 0;
        Atk_Damage = 150;
        Atk_Add = 0;
        TalentInfo.InitTalentInfoProperty();
    }
}
