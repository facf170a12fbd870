/*
 * Parses the talent tree XML into Talent objects, whose State stays 0 because nothing here sets
 * it. Read walks the elements, takes their attributes through ContentXml and passes each
 * description template through FormatInfo before building the talent. A repeated id or a malformed
 * template ends the read with a ContentException naming the element, so the caller gets a full
 * list or none. TalentInfo.ReadInfo builds its lookup tables from the result and relies on the
 * file order kept here.
 */
using System.Globalization;

namespace Vellomar.Game;

/// <summary>Reads the talent tree resource ("MapInfo/tianfu") into talents in file order, all locked.</summary>
public static class TalentDefinitionReader
{
    public const string ValueColourStart = "<color='#55FF00'>";
    public const string ValueColourEnd = "</color>";

    /// <param name="locations">When given, receives where each talent stands in the file.</param>
    public static List<Talent> Read(string xmlText, string resourcePath, List<string>? locations = null)
    {
        var doc = ContentXml.Load(xmlText, resourcePath);
        const string path = "info/talent";
        var elements = ContentXml.ElementChildren(ContentXml.Element(doc, path, resourcePath), path, resourcePath);

        var talents = new List<Talent>(elements.Count);
        var seen = new HashSet<int>();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            string at = ContentXml.ChildLocation(path, e, i + 1);
            int level = ContentXml.IntAttribute(e, "level", at, resourcePath);
            int prepid = ContentXml.IntAttribute(e, "prepid", at, resourcePath);
            int id = ContentXml.IntAttribute(e, "id", at, resourcePath);
            int deskid = ContentXml.IntAttribute(e, "deskid", at, resourcePath);
            int typeid = ContentXml.IntAttribute(e, "typeid", at, resourcePath);
            int flat = ContentXml.IntAttribute(e, "int", at, resourcePath);
            int percent = ContentXml.IntAttribute(e, "float", at, resourcePath);
            int costgold = ContentXml.IntAttribute(e, "costgold", at, resourcePath);
            int costgem = ContentXml.IntAttribute(e, "costgem", at, resourcePath);
            string tittle = ContentXml.Attribute(e, "tittle", at, resourcePath);
            string infoFormat = ContentXml.Attribute(e, "info", at, resourcePath);

            // The save record indexes states by id, so an id may appear only once.
            if (!seen.Add(id))
                throw new ContentException(resourcePath, at + "@id", "duplicate talent id", id.ToString(CultureInfo.InvariantCulture));

            // A non-zero "int" attribute wins and "float" is then ignored; otherwise "float" is
            // the value, taken as a percentage. With int 20 and float 5 the talent is worth 20 and
            // shows "20"; with int 0 and float 5 it is worth 5 and shows "5%".
            bool isFlat = flat != 0;
            int value = isFlat ? flat : percent;
            string info = FormatInfo(infoFormat, value, isFlat, at, resourcePath);
            talents.Add(new Talent(level, id, prepid, deskid, (prepType)typeid, value, costgold, costgem, tittle, info));
            // Added in step with the talents, so in a list that came in empty, entry i locates
            // talent i.
            locations?.Add(at);
        }
        return talents;
    }

    /// <summary>Puts the coloured amount into the description; percentage talents show a "%".</summary>
    public static string FormatInfo(string infoFormat, int value, bool isFlat, string location, string resourcePath)
    {
        string amount = ValueColourStart + value.ToString(CultureInfo.InvariantCulture) + (isFlat ? "" : "%") + ValueColourEnd;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, infoFormat, amount);
        }
        catch (FormatException e)
        {
            // string.Format throws for an unbalanced brace or an index above 0, since it gets a
            // single argument; rethrowing adds the file and the element to the error.
            throw new ContentException(resourcePath, location + "@info", "description must hold exactly one {0} placeholder", infoFormat, e);
        }
    }
}
