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
        var leg = TourLeg.All().Single(l => l.Name == name);
        using var work = new TempDir();
        var host = new EnglishHost();
        int exit = HeadlessRunner.Run(leg.Prepare(work.Path), leg.ScriptPath, TextWriter.Null, host.Errors, host);

        Assert.True(exit == 0, host.Errors.ToString());
        Assert.NotEmpty(host.Screens);
        Assert.True(host.Missing.Count == 0, "no English for:\n" + string.Join("\n", host.Missing.Distinct()));
        Assert.True(host.Problems.Count == 0, string.Join("\n", host.Problems));
    }

    sealed class EnglishHost : IScriptHost
    {
        readonly HeadlessScriptHost _inner = new();
        public List<string> Missing { get; } = new();
        public List<string> Problems { get; } = new();
        public List<string> Screens { get; } = new();
        public StringWriter Errors { get; } = new();

        public GameSession Start(GameSessionOptions options)
        {
            var session = _inner.Start(options);
            GameText.Apply(session.World, GameText.English);
            return session;
        }

        public void Stop(GameSession session) => _inner.Stop(session);
        public bool Step(GameSession session, float deltaSeconds, in InputFrame input) => _inner.Step(session, deltaSeconds, input);

        public string? Screenshot(GameSession session, string path)
        {
            string screen = Path.GetFileNameWithoutExtension(path);
            Screens.Add(screen);
            var list = new UIDrawList();
            list.Rebuild(session.World);
            foreach (var item in list.Items)
                if (item.Graphic is UIText text && text.Color.A >= 0.05f && GameText.ToEnglish(text.Text) == null)
                    Missing.Add(GameText.Pattern(text.Text)!.Replace("\n", "\\n"));
            Problems.AddRange(TextCheck.Problems(session.World, screen));
            return null;
        }
    }
}
