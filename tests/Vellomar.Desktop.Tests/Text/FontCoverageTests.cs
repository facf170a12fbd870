/*
 * Checks that the game's font holds the characters the game can show, working from the source tree
 * and without a window. GameTextFiles picks the files under src, StringLiterals cuts C# source
 * down to what stands inside its literals, and each character from U+0080 up that is left is
 * looked up among the code points FontCharacters reads from the font. The other tests hold up that
 * check: the literal scanner must pass over comments, and the font reader must refuse bytes it
 * cannot read instead of giving an empty answer.
 */
using System.Text;
using Vellomar.Desktop.Tests.Support;
using Vellomar.Desktop.Text;

namespace Vellomar.Desktop.Tests.Text;

public class FontCoverageTests
{
    static readonly string FontPath = Path.Combine(Repo.GameResources, "Fonts", "game.otf");

    [Fact]
    public void The_font_loaders_size_is_read_in_ems_so_texts_are_drawn_at_their_em_size()
    {
        // The loader sizes a font by ascender to descender; the game's sizes are ems. Noto's CJK faces span 1.448 em.
        Assert.Equal(1.448f, FontCharacters.PixelHeightPerEm(File.ReadAllBytes(FontPath)), 3);
        Assert.Throws<InvalidDataException>(() => FontCharacters.PixelHeightPerEm(new byte[40]));
    }

    [Fact]
    public void Font_has_every_character_the_game_can_show()
    {
        var font = new HashSet<int>(FontCharacters.Read(File.ReadAllBytes(FontPath)));
        // Printable ASCII is required whole, whether or not a file uses it, so the scan below can
        // pass over everything under 0x80.
        for (int c = 0x20; c < 0x7F; c++) Assert.True(font.Contains(c), $"font lacks ASCII U+{c:X4} '{(char)c}'");

        // Where each missing character was seen, so the report says what to re-cut the font for.
        var missing = new SortedDictionary<int, string>();
        foreach (var file in GameTextFiles())
        {
            var text = File.ReadAllText(file);
            var shown = file.EndsWith(".cs", StringComparison.Ordinal) ? StringLiterals(text) : text;
            foreach (var rune in shown.EnumerateRunes())
            {
                // The clamp keeps the cast from wrapping: U+12000 cast straight to char would
                // become U+2000, a space, and be skipped, while 0xFFFF is not white space.
                if (rune.Value < 0x80 || char.IsWhiteSpace((char)Math.Min(rune.Value, 0xFFFF)) || Rune.IsControl(rune)) continue;
                if (rune.Value == 0xFEFF) continue; // byte-order mark
                // TryAdd keeps the first file a character was seen in, so each one is reported
                // once.
                if (!font.Contains(rune.Value))
                    missing.TryAdd(rune.Value, Path.GetRelativePath(Repo.Root, file));
            }
        }
        Assert.True(missing.Count == 0, "the font lacks " + missing.Count + " characters (re-cut it with the font tool): "
            + string.Join(", ", missing.Select(m => $"'{char.ConvertFromUtf32(m.Key)}' U+{m.Key:X4} in {m.Value}")));
    }

    [Fact]
    public void String_literals_are_found_and_comments_are_not()
    {
        const string code = """
            // 注释 is a comment
            var a = "金币"; /* 块 */ var b = @"钻""石"; var c = $"x{y}体力"; var d = '攻';
            var e = \"\"\"
                防御
                \"\"\";
            """;
        // The sample spells its inner triple quotes with backslashes because three bare quotes
        // would end the sample itself; they are turned back into quotes here.
        var found = StringLiterals(code.Replace("\\\"", "\""));
        // The doubled quote in the verbatim string comes out as one quote between the two
        // characters, so these are looked for separately.
        foreach (var s in new[] { "金币", "钻", "石", "体力", "攻", "防御" }) Assert.Contains(s, found);
        Assert.DoesNotContain("注释", found);
        Assert.DoesNotContain("块", found);
    }

    /// <summary>
    /// The cut font begins with the real font's own bytes, so a look at the opening signature alone
    /// would not refuse it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFonts => new()
    {
        { "empty", [] },
        { "text", Encoding.ASCII.GetBytes("this is not a font file at all") },
        { "collection", [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12] },
        { "cut short", File.ReadAllBytes(FontPath).AsSpan(0, 200).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void Unreadable_font_is_refused_with_a_reason(string name, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontCharacters.Read(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), name);
    }

    static IEnumerable<string> GameTextFiles()
    {
        var src = Path.Combine(Repo.Root, "src");
        foreach (var file in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
        {
            // One kind of slash lets the folder checks below work on Windows too.
            var rel = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            // The pattern's "or" list binds tighter than &&, so the exclusion applies to the whole
            // list of extensions and not only to the last.
            var ext = Path.GetExtension(file);
            // Notes for developers (README, MANIFEST) are not shown in the game.
            if (ext is ".cs" or ".xml" or ".txt" or ".json" && !rel.EndsWith("OFL.txt", StringComparison.Ordinal))
                yield return file;
        }
    }

    /// <summary>The contents of string and character literals of C# source, comments skipped.</summary>
    internal static string StringLiterals(string code)
    {
        // Each branch below consumes a whole comment or literal before the loop goes on, so a
        // quote inside a comment opens no literal and two slashes inside a literal open no
        // comment.
        var sb = new StringBuilder();
        int i = 0;
        while (i < code.Length)
        {
            char c = code[i];
            if (c == '/' && i + 1 < code.Length && code[i + 1] == '/') { while (i < code.Length && code[i] != '\n') i++; continue; }
            if (c == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                int end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? code.Length : end + 2;
                continue;
            }
            // This has to come before the plain quote case, which would take the first two quotes
            // for an empty literal and the third for the start of another.
            if (c == '"' && string.CompareOrdinal(code, i, "\"\"\"", 0, 3) == 0)
            {
                int quotes = 0;
                while (i < code.Length && code[i] == '"') { quotes++; i++; }
                // The closing fence is as long as the opening run, so a literal fenced with four
                // quotes may hold three.
                var fence = new string('"', quotes);
                int end = code.IndexOf(fence, i, StringComparison.Ordinal);
                if (end < 0) end = code.Length;
                sb.Append(code, i, end - i).Append('\n');
                // Without a closing fence, end is already the text's length and adding the quotes
                // would run past it.
                i = Math.Min(code.Length, end + quotes);
                continue;
            }
            if (c == '"' || c == '\'')
            {
                // The first test covers @" and $@", the second covers @$".
                bool verbatim = i > 0 && (code[i - 1] == '@' || (i > 1 && code[i - 1] == '$' && code[i - 2] == '@'));
                i++;
                while (i < code.Length)
                {
                    char d = code[i];
                    if (verbatim && d == '"' && i + 1 < code.Length && code[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    // An escape is dropped with the character after it, so an escaped quote does
                    // not end the literal: a\"b gives ab.
                    if (!verbatim && d == '\\') { i += 2; continue; }
                    // A line end closes an ordinary literal as well, so a stray quote spoils no
                    // more than its own line.
                    if (d == c || (!verbatim && d == '\n')) { i++; break; }
                    sb.Append(d);
                    i++;
                }
                // The line break keeps neighbouring literals from running together.
                sb.Append('\n');
                continue;
            }
            i++;
        }
        return sb.ToString();
    }
}
