/*
 * Checks the English texts from two sides. EnglishTextTests plays scripts with EnglishHost, which
 * switches the session to English and, at each screenshot line, inspects the drawn texts instead
 * of saving a picture. EnglishTableTests examines the translation table, the game's content texts
 * and the change of language in a booted game. Both rely on UIText keeping its Chinese source in
 * Text while DisplayText gives the words shown.
 */
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;
using Vellomar.Game.Tests.Ui;

namespace Vellomar.Game.Tests.Text;

public class EnglishTextTests
{
    public static TheoryData<string> Legs() => TextLegibilityTests.Legs();

    [Theory]
    [MemberData(nameof(Legs))]
    public void Every_text_of_the_leg_has_an_English_form_that_fits(string name)
    {
        // The theory passes names, and the leg is read again from its file here. Single fails on a
        // missing or doubled name.
        var leg = TourLeg.All().Single(l => l.Name == name);
        using var work = new TempDir();
        var host = new EnglishHost();
        int exit = HeadlessRunner.Run(leg.Prepare(work.Path), leg.ScriptPath, TextWriter.Null, host.Errors, host);

        // The exit code comes first: a script that broke off would leave the lists below short and
        // make them look good.
        Assert.True(exit == 0, host.Errors.ToString());
        // A leg without a screenshot line would check no text at all.
        Assert.NotEmpty(host.Screens);
        Assert.True(host.Missing.Count == 0, "no English for:\n" + string.Join("\n", host.Missing.Distinct()));
        Assert.True(host.Problems.Count == 0, string.Join("\n", host.Problems));
    }

    [Fact]
    public void The_settings_panel_and_the_pause_overlay_in_English_fit()
    {
        using var work = new TempDir();
        string script = Path.Combine(work.Path, "settings.txt");
        File.WriteAllText(script, "until main\nclick btn_settings\nwait 0.3\nscreenshot settings.png\nkey Escape\n"
            + "click btn_start\nuntil gamerun\nwait 2\nkey P\nwait 0.3\nscreenshot pause.png\n");
        var host = new EnglishHost();
        var options = new GameSessionOptions { DataDir = Path.Combine(work.Path, "data"), Seed = 1, ClockUnixSeconds = TourLeg.Clock };
        int exit = HeadlessRunner.Run(options, script, TextWriter.Null, host.Errors, host);

        Assert.True(exit == 0, host.Errors.ToString());
        // The names come from the screenshot lines without their extension, in script order, so
        // this proves that both panels were reached.
        Assert.Equal(["settings", "pause"], host.Screens);
        Assert.True(host.Missing.Count == 0, "no English for:\n" + string.Join("\n", host.Missing.Distinct()));
        Assert.True(host.Problems.Count == 0, string.Join("\n", host.Problems));
        Assert.Contains("Master volume", host.Shown);
        Assert.Contains("Continue", host.Shown);
    }

    /// <summary>
    /// Leaves starting, stepping and stopping to the headless host and adds the language switch and
    /// the text checks. Its lists grow over the whole run and are read by the test afterwards.
    /// </summary>
    sealed class EnglishHost : IScriptHost
    {
        readonly HeadlessScriptHost _inner = new();
        public List<string> Missing { get; } = new();
        public List<string> Problems { get; } = new();
        public List<string> Screens { get; } = new();
        public HashSet<string> Shown { get; } = new();
        public StringWriter Errors { get; } = new();

        public GameSession Start(GameSessionOptions options)
        {
            var session = _inner.Start(options);
            // Done before the first step, so the screens are laid out in English from the start of
            // play.
            GameText.Apply(session.World, GameText.English);
            return session;
        }

        public void Stop(GameSession session) => _inner.Stop(session);
        public bool Step(GameSession session, float deltaSeconds, in InputFrame input) => _inner.Step(session, deltaSeconds, input);

        public string? Screenshot(GameSession session, string path)
        {
            string screen = Path.GetFileNameWithoutExtension(path);
            Screens.Add(screen);
            // The draw list is built afresh for this moment, so the texts checked are those that
            // would be drawn. Those with an alpha under 0.05 are skipped as good as invisible.
            var list = new UIDrawList();
            list.Rebuild(session.World);
            foreach (var item in list.Items)
                if (item.Graphic is UIText text && text.Color.A >= 0.05f)
                {
                    Shown.Add(text.DisplayText);
                    // The lookup takes the Chinese source, not the shown words. Line breaks are
                    // escaped so that each missing text fills one line of the report.
                    if (GameText.ToEnglish(text.Text) == null) Missing.Add(GameText.Pattern(text.Text)!.Replace("\n", "\\n"));
                }
            Problems.AddRange(TextCheck.Problems(session.World, screen));
            return null;
        }
    }
}

public class EnglishTableTests
{
    [Fact]
    public void Every_entry_keeps_the_placeholders_and_colour_tags_of_its_Chinese()
    {
        // Tags must match in order, colour values included. Placeholders are compared as sets,
        // because word order differs between the languages: "{0} for {1}" may become "{1} {0}".
        // The English may hold no Chinese, except in the entry for "中文".
        var wrong = EnglishTexts.Table
            .Where(e => !Marks(e.Key).SequenceEqual(Marks(e.Value)) || !Placeholders(e.Key).SetEquals(Placeholders(e.Value)) || (GameText.HasChinese(e.Value) && e.Key != "中文"))
            .Select(e => e.Key + " → " + e.Value)
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Content_texts_all_have_an_English_form()
    {
        using var boot = new GameBoot();
        // Gathers texts straight from the content tables, so those that no tour leg brings to the
        // screen are covered too.
        var shown = new List<string>();
        shown.AddRange(MapInfo.AllMapInfo.Values.Select(m => m.floorName));
        foreach (var t in TalentInfo.Talents) { shown.Add(t.Tittle); shown.Add(t.Info); }
        shown.AddRange(LootCatalogue.AllJNName);
        shown.AddRange(LootCatalogue.AllZBName.Values.SelectMany(n => n));
        foreach (var slot in Enum.GetValues<ZBType>()) shown.Add(LootCatalogue.EquipInfoText(slot, 12));
        foreach (var kind in Enum.GetValues<JNType>())
            if (LootCatalogue.GetInfo(kind, 0) is { Length: > 0 } info) shown.Add(info);
        shown.Add(LootCatalogue.GemInfoText(1500));
        shown.AddRange(boot.World.FindPath("Canvas")!.GetComponentsInChildren<UIText>(true).Select(t => t.Text));

        var missing = shown.Where(s => GameText.ToEnglish(s) == null).Distinct().ToList();
        Assert.True(missing.Count == 0, "no English for:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Numbers are carried over as written, "1.2K" with its suffix. A text without Chinese, such as
    /// "x3", comes back unchanged, while unknown Chinese gives null, which is how the other tests
    /// find missing entries.
    /// </summary>
    [Theory]
    [InlineData("第14关 流沙河", "#14 Sand River")]
    [InlineData("受到的伤害降低<color='#55FF00'>3%</color>", "Damage taken -<color='#55FF00'>3%</color>")]
    [InlineData("获得金币1.2K", "Gold +1.2K")]
    [InlineData("10000金币换95钻石", "10000 gold for 95 gems")]
    [InlineData("等级\n攻击12", "Level\nATK 12")]
    [InlineData("x3", "x3")]
    [InlineData("没有的字", null)]
    public void Texts_are_translated_with_their_numbers(string chinese, string? english) =>
        Assert.Equal(english, GameText.ToEnglish(chinese));

    [Fact]
    public void Chinese_is_shown_as_written_and_a_language_change_relays_shown_texts()
    {
        using var boot = new GameBoot();
        // Finding the label by its Chinese works in either language, as Text does not change with
        // the language.
        var text = boot.World.FindPath("Canvas")!.GetComponentsInChildren<UIText>(true).First(t => t.Text == "开始游戏");
        Assert.Equal("开始游戏", text.DisplayText);
        // Lays the label out in Chinese first, so that there is a finished mesh for the language
        // change to outdate.
        text.GetMesh();

        GameText.Apply(boot.World, GameText.English);
        // Taken after the switch and before the next GetMesh, so the rise shows that GetMesh
        // itself laid the text out again.
        int before = text.MeshVersion;
        text.GetMesh();
        Assert.Equal("Start game", text.DisplayText);
        Assert.True(text.MeshVersion > before);
        Assert.Equal("开始游戏", text.Text);

        GameText.Apply(boot.World, GameText.Chinese);
        Assert.Equal("开始游戏", text.DisplayText);
    }

    [Fact]
    public void The_session_language_and_the_setting_choose_the_language()
    {
        using var work = new TempDir();
        var options = new GameSessionOptions { DataDir = work.Path, ClockUnixSeconds = GameBoot.StartClock, Language = GameText.English };
        // Declared after the folder and so disposed before it: the session ends while its data
        // folder still exists.
        using var session = GameSession.Create(options, new RecordingAudioOutput(), new NoHostBridge());
        var start = session.World.FindPath("Canvas")!.GetComponentsInChildren<UIText>(true).First(t => t.Text == "开始游戏");
        Assert.Equal("Start game", start.DisplayText);

        // Setting the language overrides the session's choice, and the label follows at once,
        // without a step or a call to GameText.Apply here.
        GameContext.Settings.Language = GameText.Chinese;
        Assert.Equal("开始游戏", start.DisplayText);
        GameContext.Settings.Language = GameText.English;
        Assert.Equal("Start game", start.DisplayText);
    }

    /// <summary>
    /// The whole tag counts, attributes too: "&lt;color='#55FF00'&gt;3%&lt;/color&gt;" gives two
    /// marks, and another colour in the English would differ.
    /// </summary>
    static IEnumerable<string> Marks(string s) => System.Text.RegularExpressions.Regex.Matches(s, "<[^>]*>").Select(m => m.Value);

    /// <summary>
    /// A set, so a placeholder used twice counts once.
    /// </summary>
    static HashSet<string> Placeholders(string s) => System.Text.RegularExpressions.Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).ToHashSet();
}
