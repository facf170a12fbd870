namespace Vellomar.Game;

/// <summary>Reads the lottery resource ("MapInfo/zhuanpan").</summary>
public static class LotteryReader
{
    /// <returns>
    /// The file's <c>number</c>, every award in file order, and the big prize: a copy of the
    /// last award of type 1 (null when there is none).
    /// </returns>
    /// <param name="locations">When given, receives where each award stands in the file.</param>
    public static (int number, List<Gift> gifts, Gift? big) Read(string xmlText, string resourcePath, List<string>? locations = null)
    {
        var doc = ContentXml.Load(xmlText, resourcePath);
        int number = ContentXml.IntElement(doc, "info/number", resourcePath);

        const string path = "info/award";
        var awards = ContentXml.ElementChildren(ContentXml.Element(doc, path, resourcePath), path, resourcePath);
        var gifts = new List<Gift>(awards.Count);
        Gift? big = null;
        for (int i = 0; i < awards.Count; i++)
        {
            var e = awards[i];
            string at = ContentXml.ChildLocation(path, e, i + 1);
            int type = ContentXml.IntAttribute(e, "type", at, resourcePath);
            int num = ContentXml.IntAttribute(e, "num", at, resourcePath);
            int prop = ContentXml.IntAttribute(e, "prop", at, resourcePath);
            string icon = ContentXml.Attribute(e, "icon", at, resourcePath);
            string name = ContentXml.Attribute(e, "name", at, resourcePath);
            var gift = new Gift(type, num, prop, icon, name, i + 1);
            if (type == 1)
                big = gift with { };
            gifts.Add(gift);
            locations?.Add(at);
        }
        return (number, gifts, big);
    }
}
