namespace Vellomar.Game;

/// <summary>One node of the talent tree. Everything but <see cref="State"/> comes from the definition.</summary>
public sealed class Talent
{
    public Talent(int level, int id, int prepid, int deskid, prepType prepType, int value, int costgold, int costGem, string tittle, string info)
    {
        Level = level;
        Id = id;
        Prepid = prepid;
        Deskid = deskid;
        PrepType = prepType;
        Value = value;
        Costgold = costgold;
        CostGem = costGem;
        Tittle = tittle;
        Info = info;
    }

    /// <summary>Row of the tree; the hero must have reached this level first.</summary>
    public int Level { get; }
    public int Id { get; }
    /// <summary>Talent that must be bought first; 0 for none.</summary>
    public int Prepid { get; }
    /// <summary>Column within the row, from 1.</summary>
    public int Deskid { get; }
    public prepType PrepType { get; }
    public int Value { get; }
    public int Costgold { get; }
    public int CostGem { get; }
    public string Tittle { get; }
    /// <summary>Description with the coloured amount already in place.</summary>
    public string Info { get; }
    /// <summary>0 locked, 1 available, 2 bought; mirrors the save record.</summary>
    public int State { get; set; }
}
