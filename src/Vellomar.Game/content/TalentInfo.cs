/*
 * Holds the talent tree in static tables and keeps the talents' states in step with the save
 * record. ReadInfo has to run first, as it fills the tables; InitTalentInfo then copies the states
 * in, and InitTalentInfoProperty adds the bought talents to the hero's attributes. State changes
 * go through SetTalentState, which writes the record first and refreshes the mirror from it;
 * GetTalentIndexAndSetState uses it to unlock a row. The list and both dictionaries share the same
 * Talent objects, so a state set through one shows in the others.
 */
namespace Vellomar.Game;

/// <summary>The talent tree: definitions read once at start-up, states mirrored from the save record.</summary>
public static class TalentInfo
{
    public const string ResourcePath = "MapInfo/tianfu";

    public static List<Talent> Talents = new();
    /// <summary>Row number → its talents in file order; every row from 1 to <see cref="CurrMaxLevel"/>.</summary>
    public static Dictionary<int, List<Talent>> AllTalents = new();
    public static Dictionary<int, Talent> FindTalents = new();
    public static int CurrMaxLevel;
    public static int maxTalentId;

    public static void ReadInfo()
    {
        string text = ContentXml.LoadResource(GameContext.Resources, ResourcePath, out string file);
        var locations = new List<string>();
        var talents = TalentDefinitionReader.Read(text, file, locations);
        ContentCheck.Talents(talents, locations, file, MenuSceneBuilder.TalentSlots);
        for (int i = 0; i < talents.Count; i++) Global.Log(talents[i].Info);
        var table = TalentTable.Build(talents);
        // The statics are replaced only once reading, checking and building have succeeded; an
        // exception before this point leaves the earlier tables in place.
        Talents = table.Talents;
        AllTalents = table.AllTalents;
        FindTalents = table.FindTalents;
        CurrMaxLevel = table.CurrMaxLevel;
        maxTalentId = table.maxTalentId;
        Global.Log("天赋树基本数据读取");
    }

    public static void InitTalentInfo()
    {
        var states = GameData.saveData.AllTalentState;
        for (int i = 0; i < Talents.Count; i++)
        {
            var t = Talents[i];
            // Ids count from 1 and the saved list from 0, so id 5 reads entry 4. When the list
            // holds only four entries, id 5 counts as locked.
            t.State = t.Id - 1 < states.Count ? states[t.Id - 1] : 0;
        }
    }

    /// <summary>Adds every bought talent to its attribute; the base values must be set first.</summary>
    public static void InitTalentInfoProperty()
    {
        // The amounts go on top of the current values, so running this twice without resetting the
        // base would count each bought talent twice.
        foreach (var t in FindTalents.Values)
        {
            if (t.State != 2) continue;
            switch (t.PrepType)
            {
                case prepType.atk: GameData.Atk = Saturating.Add(GameData.Atk, t.Value); break;
                case prepType.def: GameData.Def = Saturating.Add(GameData.Def, t.Value); break;
                case prepType.blood: GameData.Hp = Saturating.Add(GameData.Hp, t.Value); break;
                case prepType.speed: GameData.Speed = Saturating.Add(GameData.Speed, t.Value); break;
                case prepType.atk_Strike: GameData.Atk_Strike += t.Value; break;
                case prepType.atk_damge: GameData.Atk_Damage += t.Value; break;
                case prepType.atk_add: GameData.Atk_Add += t.Value; break;
                case prepType.def_add: GameData.Def_Add += t.Value; break;
            }
        }
    }

    /// <param name="index">A talent id.</param>
    public static void SetTalentState(int index, int state)
    {
        // The index must lie between 1 and the length of the saved list, or the indexer throws.
        GameData.saveData.AllTalentState[index - 1] = state;
        InitTalentInfo();
        GameData.Save(GameData.saveData);
        // Only bought talents add to the attributes, so merely unlocking one (state 1) needs no
        // recalculation.
        if (state == 2)
        {
            GameData.refreshGameDataByTalent();
            PanelLinks.HudShowPlayerInfo(false);
        }
    }

    /// <summary>Makes the locked talents of a row available whose prerequisite is bought, once the hero has reached that row.</summary>
    public static void GetTalentIndexAndSetState(int level, bool isuplevel)
    {
        if (!AllTalents.TryGetValue(level, out var row)) return;
        for (int i = 0; i < row.Count; i++)
        {
            var t = row[i];
            // A Prepid of 0 passes at once; a prerequisite that is not in the table blocks the
            // talent just like an unbought one.
            if (t.Prepid != 0 && (!FindTalents.TryGetValue(t.Prepid, out var prep) || prep.State != 2)) continue;
            if (GameData.saveData.Level < level) continue;
            // Without this check a bought talent would fall back from 2 to 1.
            if (t.State != 0) continue;
            SetTalentState(t.Id, 1);
        }
        if (isuplevel) PanelLinks.MenuPopulateTalentRow(level);
    }
}
