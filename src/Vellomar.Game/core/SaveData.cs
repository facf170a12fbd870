/*
 * Holds the player's progress in plain fields and renders it as readable text. SaveRecordReader
 * finds each member by its C# name, so renaming a field makes stored records fall back to its
 * first-run value. A new instance is all zeros with no talents, unlike that reader's defaults of
 * level 1, floor 1 and 3 Tili.
 */
using System.Text;
using System.Text.Json.Serialization;

namespace Vellomar.Game;

/// <summary>The player's whole progress, stored as JSON under "SaveData", members in this order.</summary>
public sealed class SaveData
{
    [JsonPropertyOrder(1)] public int Level;
    [JsonPropertyOrder(2)] public int CurrempValue;
    /// <summary>
    /// Counts from 1, like Level: the reader raises anything lower to 1.
    /// </summary>
    [JsonPropertyOrder(3)] public int Currfloor;
    [JsonPropertyOrder(4)] public int Tili;
    [JsonPropertyOrder(5)] public int Gold;
    [JsonPropertyOrder(6)] public int Gem;
    /// <summary>Entry id − 1 holds talent id's state: 0 locked, 1 available, 2 bought.</summary>
    [JsonPropertyOrder(7)] public List<int> AllTalentState = new();

    public override string ToString()
    {
        var s = new StringBuilder();
        s.Append("Level 当前角色等级:").Append(Global.Str(Level)).Append('\n')
            .Append("CurrempValue当前角色经验:").Append(Global.Str(CurrempValue)).Append('\n')
            .Append("Currfloor 当前关卡:").Append(Global.Str(Currfloor)).Append('\n')
            .Append("Tili 体力:").Append(Global.Str(Tili)).Append('\n')
            .Append("Gold 金币:").Append(Global.Str(Gold)).Append('\n')
            .Append("Gem 钻石:").Append(Global.Str(Gem)).Append('\n')
            .Append("AllTalentState:\n");
        // Key is the list index, not the talent id: talent 5 prints as Key:4. An empty list leaves
        // only the heading.
        for (int i = 0; i < AllTalentState.Count; i++)
            s.Append("Key:").Append(Global.Str(i)).Append("->Value:").Append(Global.Str(AllTalentState[i])).Append('\n');
        return s.ToString();
    }
}
