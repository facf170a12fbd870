using Vellomar.Desktop.Tests.Support;
using Vellomar.Engine.Services;
using Vellomar.Game;

namespace Vellomar.Desktop.Tests.Rendering;

/// <summary>What the window readies ahead at start-up: without it the menu stalls on its textures as it appears.</summary>
public sealed class SpritesAheadTests
{
    [Fact]
    public void The_loading_screen_lists_its_own_sprites_and_those_the_menu_shows_when_it_appears()
    {
        using var data = new TempFolder();
        var options = new GameSessionOptions { DataDir = data.Path, ResourcesDir = Repo.GameResources, Seed = 1, ClockUnixSeconds = 1750000000, InWindow = true };
        var session = GameSession.Create(options, new SilentAudioOutput(), new NoHostBridge());
        try
        {
            var onShow = new List<Engine.Assets.Sprite>();
            var next = new List<Engine.Assets.Sprite>();
            new GameSource(session).SpritesAhead(onShow, next);
            var shown = onShow.Select(s => s.Name).ToList();
            var coming = next.Select(s => s.Name).ToList();

            Assert.Contains("Kit/loading_bg", shown);
            Assert.DoesNotContain("Kit/menu_bg", shown);
            // The menu's background, its start button and the HUD's bar beneath it; not the wheel of a tab not on show.
            Assert.Contains("Kit/menu_bg", coming);
            Assert.Contains("Kit/btn_wide_orange", coming);
            Assert.Contains("Kit/panel_dark", coming);
            Assert.DoesNotContain("Kit/wheel_highlight", coming);
            Assert.All(onShow.Concat(next), s => Assert.True(File.Exists(s.Path), s.Path));
        }
        finally
        {
            session.Shutdown();
        }
    }
}
