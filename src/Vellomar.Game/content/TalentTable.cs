namespace Vellomar.Game;

/// <summary>
/// The lookup tables of the talent tree, built from the talents in file order. The file lists
/// rows and ids ascending, so the last element gives the row count and the highest id.
/// </summary>
public sealed class TalentTable
{
    TalentTable(List<Talent> talents, Dictionary<int, List<Talent>> allTalents, Dictionary<int, Talent> findTalents, int currMaxLevel, int maxTalentId)
    {
        Talents = talents;
        AllTalents = allTalents;
        FindTalents = findTalents;
        CurrMaxLevel = currMaxLevel;
        this.maxTalentId = maxTalentId;
    }

    public List<Talent> Talents { get; }

    /// <summary>Every row from 1 to <see cref="CurrMaxLevel"/>, each with its talents in file order (possibly none).</summary>
    public Dictionary<int, List<Talent>> AllTalents { get; }

    /// <summary>Talents by id, in file order.</summary>
    public Dictionary<int, Talent> FindTalents { get; }

    public int CurrMaxLevel { get; }

    /// <summary>Length of a fresh talent state list.</summary>
    public int maxTalentId { get; }

    public static TalentTable Build(List<Talent> talents)
    {
        var byId = new Dictionary<int, Talent>(talents.Count);
        int rows = 0, lastId = 0;
        for (int i = 0; i < talents.Count; i++)
        {
            var t = talents[i];
            byId.Add(t.Id, t);
            rows = t.Level;
            lastId = t.Id;
        }

        var byRow = new Dictionary<int, List<Talent>>(rows);
        for (int r = 1; r <= rows; r++)
        {
            var row = new List<Talent>();
            for (int i = 0; i < talents.Count; i++)
                if (talents[i].Level == r)
                    row.Add(talents[i]);
            byRow.Add(r, row);
        }
        return new TalentTable(talents, byRow, byId, rows, lastId);
    }
}
