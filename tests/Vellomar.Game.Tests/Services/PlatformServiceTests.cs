/*
 * Boots a game for each test and checks what its platform services did through the host's recorded
 * calls, the audio events, the journal and the files in the data folder. The ad tests switch the
 * static environment setting after the boot, because in the test environment an offer is paid at
 * once without asking a host. The sound and table tests need no host and use the game as it
 * starts.
 */
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Services;

/// <summary>The ad bridge towards a host, the sound player and the side tables on a booted game.</summary>
public class PlatformServiceTests
{
    [Fact]
    public void Without_a_host_the_bridge_logs_and_drops_requests()
    {
        using var game = new GameBoot();
        Assert.Contains(game.Journal.Events, e => e.Contains("AndroidSDK初始化错误：") && e.Contains(SDKManager.HostClass));
        Config.Intance._environment = Config.Environment.正常;
        GameManager._type = VideoType.add_gem_main;
        SDKManager.Instance!.PlayRewardVideo();
        // No host can confirm the video, so the gem offer chosen above pays nothing.
        Assert.Equal(0, game.Save.Gem);
    }

    [Fact]
    public void With_a_host_requests_carry_the_kind_and_a_show_flag()
    {
        var host = new RecordingHostBridge();
        // The host object must be registered before the boot, since the bridge looks it up while
        // the game starts and logs an error if it is absent.
        host.AddObject(SDKManager.HostClass, SDKManager.HostField);
        using var game = new GameBoot(host: host);
        Config.Intance._environment = Config.Environment.正常;
        var sdk = SDKManager.Instance!;

        sdk.PlayRewardVideo();
        sdk.StopBanne();
        sdk.PlayFullVideo();
        sdk.PlayInterstitialAd(); // spaced, never sent

        // Each call is joined as kind and flag. The banner request has an empty flag, and a call
        // to any other method would appear as a question mark and fail.
        Assert.Equal(new[] { "ReawrdVideo|true", "Banner|", "FullVideo|true" },
            host.Calls.Select(c => c.Method == SDKManager.RequestMethod ? string.Join('|', c.Args) : "?"));
        Assert.Equal(AdType.FullVideo, sdk.m_adType);
        Assert.True(game.Journal.Contains("host", "OnTabixReq"));
    }

    [Fact]
    public void The_sound_player_knows_every_name_and_starts_music_quietly()
    {
        using var game = new GameBoot();
        var music = Global.musicManger;
        Assert.Equal(0.4f, music.Music.Volume);
        // Exactly one Play event may exist after the boot, so a second music start would fail
        // here.
        var menuLoop = Assert.Single(game.Audio.Events, e => e.Kind == AudioEventKind.Play);
        Assert.Equal(("bgm_0", true, 0.4f), (menuLoop.Clip!.Name, menuLoop.Loop, menuLoop.Volume));
        foreach (var name in MusicManger.SoundNames)
        {
            // FindSound returns the list's length for an unknown name, so a smaller index means
            // the name was found.
            Assert.True(music.FindSound(name) < music.sound_List.Count, name);
            music.PlaySound(name);
        }
        Assert.Equal(MusicManger.SoundNames, game.Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot).Select(e => e.Clip!.Name));

        music.Voice.Volume = 0.25f;
        music.PlaySound("click");
        // Effects take the volume the Voice source has when they are played, not a fixed one.
        Assert.Equal(0.25f, game.Audio.Events[^1].Volume);

        music.PlayBgm(1);
        var play = game.Audio.Events[^1];
        Assert.Equal((AudioEventKind.Play, "bgm_1", true), (play.Kind, play.Clip!.Name, play.Loop));
        Assert.Equal(music.sound_List.Count, music.FindSound("Click")); // names are case-sensitive
    }

    [Fact]
    public void Side_tables_load_and_the_keyed_file_is_made_once()
    {
        using var game = new GameBoot();
        game.Frames(1);
        var grid = ExcelTabix.ExcMgr!._pathData;
        Assert.True(grid.GetLength(0) > 1 && grid.GetLength(1) > 1);
        Assert.Same(TxtRead.TxtMgr!._pathData, ExcelTabix.ExcMgr.getExcelData(1));
        Assert.True(TxtRead.TxtMgr._pathData.GetLength(0) > 1);

        var txt = TxtRead.TxtMgr;
        // The first load reads the built-in resource, writes the keyed file to the data folder and
        // sets the first-start mark.
        var first = txt.LoadTxt("petlockinfo");
        Assert.NotEmpty(first);
        Assert.Equal(1, game.World.Store.GetInt("FirstGame_v9"));
        string file = Path.Combine(game.DataDir, TxtRead.KeyedFileName);
        Assert.True(File.Exists(file));
        Assert.Contains(game.Journal.Events, e => e.Contains("读的Resources"));

        // Writing replaces the whole file, so the single pair given is all that remains.
        txt.WriteText(new Dictionary<string, (string, string)> { ["k"] = ("a", "b") });
        Assert.Equal("k,a,b\n", File.ReadAllText(file));
        // The loaded table is emptied first, so the pair read next must come from what WriteText
        // stored.
        txt.allpetlockInfo.Clear();
        Assert.Equal(("a", "b"), txt.LoadTxt("petlockinfo")["k"]);
        Assert.Contains(game.Journal.Events, e => e.Contains("读的内存"));
    }
}
