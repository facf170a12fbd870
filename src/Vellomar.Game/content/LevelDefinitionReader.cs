/*
 * Turns the XML text of one level into a CurrInfo, reading through ContentXml so that malformed
 * XML, a missing element or attribute, or a bad integer ends the read with a ContentException.
 * Beside each monster list grows a list of locations, which ContentCheck.Level later reads by the
 * same index to name the element at fault. Ranges, template names and list sizes are left to that
 * check.
 */
using System.Xml;

namespace Vellomar.Game;

/// <summary>Reads one level resource ("MapInfo/1" … "MapInfo/30") into a <see cref="CurrInfo"/>.</summary>
public static class LevelDefinitionReader
{
    public static CurrInfo Read(string xmlText, string resourcePath)
    {
        var doc = ContentXml.Load(xmlText, resourcePath);

        // Values are taken by path, so the order of elements in the file does not matter.
        string floorName = ContentXml.Element(doc, "info/floorName", resourcePath).InnerText;
        int stageNum = ContentXml.IntElement(doc, "info/stageNum", resourcePath);
        int stageWayNum = ContentXml.IntElement(doc, "info/stageWayNum", resourcePath);
        string scenes = ContentXml.Element(doc, "info/scenesID", resourcePath).InnerText;
        string paodao = ContentXml.Element(doc, "info/paodaoname", resourcePath).InnerText;

        var little = new List<MonsterData>();
        var littleAt = new List<string>();
        ReadMonsters(doc, "info/litterMonsterID", resourcePath, little, littleAt);
        var middle = new List<MonsterData>();
        var middleAt = new List<string>();
        ReadMonsters(doc, "info/middleMonsterID", resourcePath, middle, middleAt);
        // Boss entries follow the middle ones: the battle flow meets them in this order.
        ReadMonsters(doc, "info/bossID", resourcePath, middle, middleAt);

        var (settlement, winAt, lossAt) = ReadSettlement(doc, resourcePath);

        return new CurrInfo
        {
            floorName = floorName,
            StageNum = stageNum,
            StageWayNum = stageWayNum,
            ScenesName = scenes,
            PaodaoName = paodao,
            settlementdata = settlement,
            littleMonster = little,
            middleMonster = middle,
            Source = new LevelSource(littleAt, middleAt, winAt, lossAt),
        };
    }

    /// <summary>
    /// Appends to both lists without clearing them, so two calls can fill one pair. The two Add
    /// calls must stay together: entry n of locations describes entry n of into. An empty list
    /// element adds nothing, while an XML comment inside it is refused by ElementChildren.
    /// </summary>
    static void ReadMonsters(XmlDocument doc, string path, string resourcePath, List<MonsterData> into, List<string> locations)
    {
        var list = ContentXml.Element(doc, path, resourcePath);
        var children = ContentXml.ElementChildren(list, path, resourcePath);
        for (int i = 0; i < children.Count; i++)
        {
            var e = children[i];
            string at = ContentXml.ChildLocation(path, e, i + 1);
            string name = ContentXml.Attribute(e, "name", at, resourcePath);
            int level = ContentXml.IntAttribute(e, "level", at, resourcePath);
            int exp = ContentXml.IntAttribute(e, "exp", at, resourcePath);
            int skillnum = ContentXml.IntAttribute(e, "skillnum", at, resourcePath);
            int skillprop = ContentXml.IntAttribute(e, "skillprop", at, resourcePath);
            string color = ContentXml.Attribute(e, "color", at, resourcePath);
            int colorValue = ContentXml.ParseInt(color, at + "@color", resourcePath);
            // The colour serves as text in the joined name and as a number in the flag: "wolf"
            // with "1" gives "wolf_1" and true, whereas "01" also gives true but "wolf_01".
            into.Add(new MonsterData(name, level, exp, skillnum, skillprop, name + "_" + color, colorValue == 1));
            locations.Add(at);
        }
    }

    /// <summary>
    /// An absent outcome keeps amounts of 0 and a null location, and ContentCheck.Level skips its
    /// range checks for a null location.
    /// </summary>
    static (SettlementData, string? winAt, string? lossAt) ReadSettlement(XmlDocument doc, string resourcePath)
    {
        const string path = "info/settlement";
        var block = ContentXml.Element(doc, path, resourcePath);
        int winGold = 0, winGem = 0, lossGold = 0, lossGem = 0;
        string? winAt = null, lossAt = null;
        int position = 0;
        foreach (XmlNode node in block.ChildNodes)
        {
            if (node is not XmlElement e)
                continue;
            // Counts elements only, ignored ones included, so a comment between them does not
            // shift the reported position.
            position++;
            string at = ContentXml.ChildLocation(path, e, position);
            // Anything but these two is ignored; a repeated one overrides the earlier.
            if (e.Name == "succesc")
            {
                winGold = ContentXml.IntAttribute(e, "gold", at, resourcePath);
                winGem = ContentXml.IntAttribute(e, "gem", at, resourcePath);
                winAt = at;
            }
            else if (e.Name == "fail")
            {
                lossGold = ContentXml.IntAttribute(e, "gold", at, resourcePath);
                lossGem = ContentXml.IntAttribute(e, "gem", at, resourcePath);
                lossAt = at;
            }
        }
        // Gold for both outcomes comes before gem for both; all four are ints, so the compiler
        // would not notice a swap.
        return (new SettlementData(winGold, lossGold, winGem, lossGem), winAt, lossAt);
    }
}
