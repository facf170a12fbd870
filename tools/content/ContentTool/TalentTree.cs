namespace Vellomar.Tools.Content;

sealed record TalentNode(int Row, int Id, int Prepid, int Deskid, int Kind, int Amount, int CostGold, int CostGem, string Title, string Info)
{
    /// <summary>Kinds 5 to 8 are percentages and go into the file's "float" attribute.</summary>
    public bool IsPercent => Kind >= 5;
}

/// <summary>
/// The talent tree: fifteen rows, row r open from hero level r. Column 1 is the attack line,
/// column 3 the survival line, each needing the one below it; the middle column, where a row
/// has one, branches off a neighbour of its own row.
/// </summary>
static class TalentTree
{
    // Kind: 1 atk, 2 def, 3 blood, 4 speed, 5 atk_Strike, 6 atk_damge, 7 atk_add, 8 def_add.
    static readonly (int Kind, int Amount)?[][] Rows =
    {
        new (int, int)?[] { (1, 3), null, (3, 20) },
        new (int, int)?[] { (7, 5), (4, 1), (2, 2) },
        new (int, int)?[] { (5, 5), null, (3, 30) },
        new (int, int)?[] { (1, 5), (8, 3), (2, 3) },
        new (int, int)?[] { (6, 20), null, (3, 50) },
        new (int, int)?[] { (7, 5), (4, 2), (2, 4) },
        new (int, int)?[] { (1, 6), null, (3, 60) },
        new (int, int)?[] { (5, 5), (8, 4), (2, 5) },
        new (int, int)?[] { (6, 25), null, (3, 80) },
        new (int, int)?[] { (1, 8), (4, 2), (2, 6) },
        new (int, int)?[] { (7, 8), null, (3, 100) },
        new (int, int)?[] { (5, 6), (8, 5), (2, 8) },
        new (int, int)?[] { (1, 10), null, (3, 120) },
        new (int, int)?[] { (6, 30), (4, 3), (2, 10) },
        new (int, int)?[] { (7, 10), (8, 6), (3, 150) },
    };

    static readonly string[] Titles = { "", "锋锐", "坚甲", "体魄", "疾行", "会心", "致命", "蛮力", "护体" };

    static readonly string[] Infos =
    {
        "", "攻击力提升{0}", "防御力提升{0}", "生命值提升{0}", "速度提升{0}",
        "暴击率提升{0}", "暴击伤害提升{0}", "攻击伤害提升{0}", "受到的伤害降低{0}",
    };

    static readonly string[] Ranks = { "", "一", "二", "三", "四", "五", "六", "七", "八", "九" };

    // File order inside a row: attack, survival, then the branch, so a branch's prerequisite
    // in its own row always has the smaller id.
    static readonly int[] ColumnOrder = { 1, 3, 2 };

    public static int CostGold(int row) => 50 * row + 8 * row * (row - 1);
    public static int CostGem(int row) => row;

    public static List<TalentNode> Build()
    {
        var nodes = new List<TalentNode>();
        var timesSeen = new int[9];
        int[] lastInColumn = new int[4];
        int id = 0;
        for (int r = 1; r <= Rows.Length; r++)
        {
            var row = Rows[r - 1];
            int rowStart = id + 1; // the attack talent, always first in its row
            foreach (int col in ColumnOrder)
            {
                if (row[col - 1] is not var (kind, amount))
                    continue;
                id++;
                int prep = col switch
                {
                    1 or 3 => lastInColumn[col],
                    // The middle talent hangs off the survival side for damage reduction, else off the attack side.
                    _ => kind == 8 ? id - 1 : rowStart,
                };
                timesSeen[kind]++;
                string title = Titles[kind] + "·" + Ranks[timesSeen[kind]];
                nodes.Add(new TalentNode(r, id, prep, col, kind, amount, CostGold(r), CostGem(r), title, Infos[kind]));
                lastInColumn[col] = id;
            }
        }
        return nodes;
    }
}
