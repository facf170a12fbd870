namespace Vellomar.Game;

/// <summary>One row of the talent tree list: a talent level, its row index (0 at the top) and its talents.</summary>
public sealed class TestChildData
{
    public TestChildData(int level, int row, List<Talent> talents)
    {
        Level = level;
        Row = row;
        Talents = talents;
    }

    public int Level;
    public int Row;
    public List<Talent> Talents;
}
