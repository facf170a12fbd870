/*
 * Turns levels, lottery awards and talents built elsewhere into XML files. Each public method
 * hands the shared Write a callback that fills in the content, while Write owns the file, the root
 * element and the closing newline. Nothing is checked or reordered here: lists come out in the
 * order given, and numbers as they stand. Element and attribute names, odd spellings included, are
 * a contract with whatever reads the files; the balance tool's tuning run, for one, looks up
 * bosses by them.
 */
using System.Text;
using System.Xml;

namespace Vellomar.Tools.Content;

/// <summary>Writes the definition files: UTF-8 without byte-order mark, LF line ends, two-space indent.</summary>
static class ContentWriter
{
    static readonly XmlWriterSettings Settings = new()
    {
        Encoding = new UTF8Encoding(false),
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
    };

    /// <summary>
    /// Tuning finds middleMonsterID and bossID directly under the root, so both must stay at this
    /// depth.
    /// </summary>
    public static void WriteLevel(string path, Level l) => Write(path, w =>
    {
        w.WriteElementString("floorName", l.Name);
        w.WriteElementString("stageNum", l.Stages.ToString());
        w.WriteElementString("stageWayNum", l.WayNum.ToString());
        w.WriteElementString("scenesID", l.Scenes);
        w.WriteElementString("paodaoname", l.Paodao);
        Monsters(w, "litterMonsterID", l.Little);
        Monsters(w, "middleMonsterID", l.Middle);
        Monsters(w, "bossID", l.Boss);
        w.WriteStartElement("settlement");
        Reward(w, "succesc", l.WinGold, l.WinGem);
        Reward(w, "fail", l.LossGold, l.LossGem);
        w.WriteEndElement();
    });

    /// <summary>
    /// The number element comes from the Lottery constant, not from the count of awards passed in.
    /// </summary>
    public static void WriteLottery(string path, List<Award> awards) => Write(path, w =>
    {
        w.WriteElementString("number", Lottery.Number.ToString());
        w.WriteStartElement("award");
        foreach (var a in awards)
        {
            w.WriteStartElement("item");
            w.WriteAttributeString("type", a.Type.ToString());
            w.WriteAttributeString("num", a.Num.ToString());
            w.WriteAttributeString("prop", a.Prop.ToString());
            w.WriteAttributeString("icon", a.Icon);
            w.WriteAttributeString("name", a.Name);
            w.WriteEndElement();
        }
        w.WriteEndElement();
    });

    public static void WriteTalents(string path, List<TalentNode> talents) => Write(path, w =>
    {
        w.WriteStartElement("talent");
        foreach (var t in talents)
        {
            w.WriteStartElement("item");
            w.WriteAttributeString("level", t.Row.ToString());
            w.WriteAttributeString("prepid", t.Prepid.ToString());
            w.WriteAttributeString("id", t.Id.ToString());
            w.WriteAttributeString("deskid", t.Deskid.ToString());
            w.WriteAttributeString("typeid", t.Kind.ToString());
            // The amount goes into exactly one of two attributes, the other getting 0: an amount
            // of 5 gives int="0" float="5" for a percentage, int="5" float="0" otherwise. The
            // percentage is not divided by 100.
            w.WriteAttributeString("int", (t.IsPercent ? 0 : t.Amount).ToString());
            w.WriteAttributeString("float", (t.IsPercent ? t.Amount : 0).ToString());
            w.WriteAttributeString("costgold", t.CostGold.ToString());
            w.WriteAttributeString("costgem", t.CostGem.ToString());
            w.WriteAttributeString("tittle", t.Title);
            w.WriteAttributeString("info", t.Info);
            w.WriteEndElement();
        }
        w.WriteEndElement();
    });

    /// <summary>
    /// An empty list still writes its element, which Tuning relies on when it reads the boss lists.
    /// It also parses level, skillnum and skillprop as whole numbers.
    /// </summary>
    static void Monsters(XmlWriter w, string list, List<Monster> monsters)
    {
        w.WriteStartElement(list);
        foreach (var m in monsters)
        {
            w.WriteStartElement("monster");
            w.WriteAttributeString("name", m.Name);
            w.WriteAttributeString("level", m.Level.ToString());
            w.WriteAttributeString("exp", m.Exp.ToString());
            w.WriteAttributeString("skillnum", m.Skillnum.ToString());
            w.WriteAttributeString("skillprop", m.Skillprop.ToString());
            w.WriteAttributeString("color", m.Color.ToString());
            w.WriteEndElement();
        }
        w.WriteEndElement();
    }

    static void Reward(XmlWriter w, string name, int gold, int gem)
    {
        w.WriteStartElement(name);
        w.WriteAttributeString("gold", gold.ToString());
        w.WriteAttributeString("gem", gem.ToString());
        w.WriteEndElement();
    }

    /// <summary>
    /// Replaces an existing file. The body must close every element it opens, or the end tag below
    /// would close the wrong one.
    /// </summary>
    static void Write(string path, Action<XmlWriter> body)
    {
        using (var w = XmlWriter.Create(path, Settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("info");
            body(w);
            w.WriteEndElement();
            w.WriteEndDocument();
        }
        // Must follow the using block, since the writer holds the file open until disposed.
        File.AppendAllText(path, "\n");
    }
}
