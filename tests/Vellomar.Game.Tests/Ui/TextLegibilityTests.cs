using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Ui;

/// <summary>
/// Every screen of the tour, headless: a battle picture shows the boss it is named after, and at each
/// screenshot line every text drawn is at least
/// <see cref="MinimumHeight"/> canvas units tall, lies inside its own box (long texts wrap) and inside
/// the panel or button behind it.
/// </summary>
public class TextLegibilityTests
{
    /// <summary>About 16 pixels in the default 540 × 960 window.</summary>
    public const float MinimumHeight = 22f;
    public static TheoryData<string> Legs()
    {
        var data = new TheoryData<string>();
        foreach (var leg in TourLeg.All()) data.Add(leg.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Legs))]
    public void Every_text_of_the_leg_is_legible_and_inside_its_box_and_panel(string name)
    {
        var leg = TourLeg.All().Single(l => l.Name == name);
        using var work = new TempDir();
        var host = new CheckingHost();
        int exit = HeadlessRunner.Run(leg.Prepare(work.Path), leg.ScriptPath, TextWriter.Null, host.Errors, host);

        Assert.True(exit == 0, host.Errors.ToString());
        Assert.NotEmpty(host.Screens);
        Assert.True(host.Problems.Count == 0, string.Join("\n", host.Problems));
    }

    [Fact]
    public void The_checker_finds_small_overflowing_and_outside_texts()
    {
        var world = new World(1, new Log());
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = UiKit.Image(canvas.Transform, "panel", "none", 375, 400, 300, 200);
        UiKit.Text(panel.Transform, "fine", "正常", 375, 400, 200, 40, 28);
        UiKit.Text(panel.Transform, "tiny", "小字", 375, 350, 200, 40, 18);
        var longLine = UiKit.Text(panel.Transform, "long", "一行放不下的很长很长的文字", 375, 450, 200, 40, 28);
        longLine.Wrap = false;
        UiKit.Text(panel.Transform, "edge", "出界", 500, 400, 100, 40, 28);
        panel.Sprite = new Vellomar.Engine.Assets.Sprite("none", "none.png", 4, 4);

        var problems = TextCheck.Problems(world, "fixture");

        Assert.Contains(problems, p => p.Contains("tiny") && p.Contains("18"));
        Assert.Contains(problems, p => p.Contains("long") && p.Contains("its box"));
        Assert.Contains(problems, p => p.Contains("edge") && p.Contains("panel"));
        Assert.DoesNotContain(problems, p => p.Contains("fine"));
    }

    /// <summary>A headless host whose screenshot checks the texts instead of saving a picture.</summary>
    sealed class CheckingHost : IScriptHost
    {
        readonly HeadlessScriptHost _inner = new();
        public List<string> Problems { get; } = new();
        public List<string> Screens { get; } = new();
        public StringWriter Errors { get; } = new();

        public GameSession Start(GameSessionOptions options) => _inner.Start(options);
        public void Stop(GameSession session) => _inner.Stop(session);
        public bool Step(GameSession session, float deltaSeconds, in InputFrame input) => _inner.Step(session, deltaSeconds, input);

        public string? Screenshot(GameSession session, string path)
        {
            string screen = Path.GetFileNameWithoutExtension(path);
            Screens.Add(screen);
            Problems.AddRange(TextCheck.Problems(session.World, screen));
            // A battle picture is named after the boss it shows; content changes must not quietly swap it.
            int named = screen.IndexOf("battle-", StringComparison.Ordinal);
            if (named >= 0)
            {
                string boss = screen[(named + 7)..];
                string? fought = Global.battleController?.currTarget?.Object.Name;
                if (fought != boss + "(Clone)") Problems.Add(screen + ": the battle is against " + (fought ?? "nobody"));
            }
            return null;
        }
    }
}

/// <summary>What is wrong with the texts a frame draws.</summary>
public static class TextCheck
{
    const float Slack = 1.5f;

    public static List<string> Problems(World world, string screen)
    {
        var problems = new List<string>();
        var list = new UIDrawList();
        list.Rebuild(world);
        var canvasArea = new RectF(0, 0, MenuSceneBuilder.Width, MenuSceneBuilder.Height);
        var items = list.Items;
        for (int index = 0; index < items.Count; index++)
        {
            var item = items[index];
            if (item.Graphic is not UIText text || text.Color.A < 0.05f || string.IsNullOrWhiteSpace(text.DisplayText)) continue;
            var glyphs = text.Glyphs;
            if (glyphs.Count == 0) continue;
            var ink = Ink(glyphs, text.FontSize, item.ToCanvas);
            // Scrolled out of its list, or off the canvas: not drawn where anyone sees it.
            if (item.Clipped && !Overlaps(ink, item.Clip)) continue;
            if (!Overlaps(ink, canvasArea)) continue;

            string where = screen + ": \"" + Short(text.DisplayText) + "\" (" + text.Object.PathName + ")";
            float scale = new Vector2(item.ToCanvas.M21, item.ToCanvas.M22).Length();
            float height = text.FontSize * scale;
            if (height < TextLegibilityTests.MinimumHeight - 0.01f)
                problems.Add(where + " is " + height.ToString("0.#") + " units tall");

            var box = item.LocalRect.Transform(item.ToCanvas);
            if (!Inside(ink, box)) problems.Add(where + " runs out of its box " + Show(box) + ": " + Show(ink));

            if (Backing(items, index, box) is var (panel, back))
            {
                var inner = Deflate(back, Margin(back));
                if (!Inside(ink, inner)) problems.Add(where + " sticks out of its panel " + panel.Object.PathName + " " + Show(inner) + ": " + Show(ink));
            }
        }
        return problems;
    }

    // The glyphs' ink: each glyph's advance wide and one em tall, centred in its line.
    static RectF Ink(IReadOnlyList<TextGlyph> glyphs, float size, Matrix3x2 toCanvas)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in glyphs)
        {
            float lead = (g.Box.Height - size) / 2f;
            var r = new RectF(g.Box.X, g.Box.Y + lead, g.Box.Width, size).Transform(toCanvas);
            x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The panel or button the text is written on: the last picture drawn before it under the middle of its
    /// box that has room for the box (an icon smaller than its caption is not the caption's panel).
    /// </summary>
    static (UIImage Image, RectF Rect)? Backing(IReadOnlyList<UIDrawItem> items, int index, RectF box)
    {
        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        for (int i = index - 1; i >= 0; i--)
        {
            if (items[i].Graphic is not UIImage image || image.Sprite == null || image.Color.A <= 0.05f) continue;
            var rect = items[i].LocalRect.Transform(items[i].ToCanvas);
            if (rect.Contains(centre) && rect.Width + Slack >= box.Width && rect.Height + Slack >= box.Height) return (image, rect);
        }
        return null;
    }

    /// <summary>How far text keeps from the edge of the panel it is written on, clear of its frame: 10 units, less on a thin bar.</summary>
    static float Margin(RectF panel) => MathF.Min(10f, 0.1f * MathF.Min(panel.Width, panel.Height));

    static RectF Deflate(RectF r, float by) => new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2 * by), MathF.Max(0f, r.Height - 2 * by));

    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static string Show(RectF r) => FormattableString.Invariant($"[{r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}]");

    static string Short(string s) => s.Length <= 24 ? s.Replace('\n', ' ') : s[..24].Replace('\n', ' ') + "…";
}
