/*
 * Holds ContentXml.Element to the answers of .NET's own XPath engine. The first test loads a
 * document, selects the path with SelectSingleNode and expects the walk to return that very node,
 * or to throw a ContentException naming file and path where XPath finds nothing. The second
 * expects an ArgumentException for paths that use XPath syntax beyond plain child names, or are
 * empty.
 */
using System.Xml;

namespace Vellomar.Game.Tests.Content;

public class ContentXmlTests
{
    // The path walk must pick what the same path read as XPath selects.
    [Theory]
    [InlineData("<info><a>1</a><a>2</a></info>", "info/a")]
    [InlineData("<info><a/><a><b>deep</b></a></info>", "info/a/b")] // found under the second of two parents
    [InlineData("<info><!-- a --><?a x?>text<a>elem</a></info>", "info/a")]
    [InlineData("<info xmlns=\"urn:x\"><a>1</a></info>", "info/a")] // names in a namespace are not matched
    [InlineData("<info><x:a xmlns:x=\"urn:x\">1</x:a><a>2</a></info>", "info/a")]
    [InlineData("<other><a>1</a></other>", "info/a")]
    [InlineData("<info><A>1</A></info>", "info/a")]
    public void A_path_of_child_names_selects_what_the_same_xpath_selects(string xml, string path)
    {
        var doc = ContentXml.Load(xml, "t.xml");
        // The expectation is computed, not listed, so a new case needs only its xml and path. The
        // document "other" yields null for info/a and takes the throwing branch.
        var expected = doc.SelectSingleNode(path) as XmlElement;
        if (expected is null)
        {
            var e = Assert.Throws<ContentException>(() => ContentXml.Element(doc, path, "t.xml"));
            Assert.Equal("t.xml: " + path + ": missing element", e.Message);
        }
        else Assert.Same(expected, ContentXml.Element(doc, path, "t.xml"));
    }

    [Theory]
    [InlineData("info/a[2]")]
    [InlineData("info/@id")]
    [InlineData("//a")]
    [InlineData("")]
    public void Anything_but_child_names_is_refused(string path) =>
        Assert.Throws<ArgumentException>(() => ContentXml.Element(ContentXml.Load("<info/>", "t.xml"), path, "t.xml"));
}
