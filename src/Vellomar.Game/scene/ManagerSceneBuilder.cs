using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// The managers: the battle controller, the object pool, sound, the ad bridge, the side tables and
/// the game manager. They are built under an inactive root and switched on together, so their
/// creation runs in one batch in <see cref="CreationOrderAttribute"/> order and the game manager's
/// start-up finds everything it builds the level with already registered.
/// </summary>
public static class ManagerSceneBuilder
{
    public const string RootName = "Managers";

    internal static GameManager Build(World world, MenuSceneBuilder.MenuScene menu)
    {
        var root = world.CreateObject(RootName);
        root.SetActive(false);

        BattleSceneBuilder.Build(world, root.Transform);

        var poolObject = world.CreateObject("ObjectPool", root.Transform);
        var recovery = world.CreateObject("recovery", poolObject.Transform);
        poolObject.AddComponent(new ObjectPool { recovery = recovery.Transform });

        var sound = world.CreateObject("MusicManger", root.Transform);
        // The menu loop plays from the start; a run switches the channel to the run loop.
        var menuMusic = sound.AddComponent<AudioSource>();
        menuMusic.Clip = world.Resources.LoadClip(MusicManger.MusicNames[0]);
        menuMusic.Loop = true;
        menuMusic.PlayOnEnable = true;
        // The music volume acts on this channel alone; every other sound is an effect.
        if (GameContext.Mixer is { } mixer) mixer.MusicSourceId = menuMusic.SourceId;
        var music = sound.AddComponent<MusicManger>();
        music.music = menuMusic;
        for (int i = 0; i < MusicManger.MusicNames.Length; i++)
            music.bgm_List.Add(new SoundGroup(world.Resources.LoadClip(MusicManger.MusicNames[i]), MusicManger.MusicNames[i]));
        for (int i = 0; i < MusicManger.SoundNames.Length; i++)
            music.sound_List.Add(new SoundGroup(world.Resources.LoadClip(MusicManger.SoundNames[i]), MusicManger.SoundNames[i]));

        world.CreateObject("SDKManager", root.Transform).AddComponent<SDKManager>();

        var tables = world.CreateObject("Tables", root.Transform);
        tables.AddComponent<TxtRead>();
        tables.AddComponent<ExcelTabix>();

        var gm = world.CreateObject("GameManager", root.Transform).AddComponent<GameManager>();
        var t = menu.Texts;
        gm.Gold = t["Gold"];
        gm.gold = t["gold"];
        gm.tf_gold = t["tf_gold"];
        gm.Gem = t["Gem"];
        gm.gem = t["gem"];
        gm.tf_gem = t["tf_gem"];
        gm.tili_text = t["tili_text"];
        gm.tili = t["tili"];
        gm.gq = t["gq"];
        gm.countDown = t["countDown"];
        gm.level = t["level"];
        gm.exp_num = t["exp_num"];
        gm.exp_image = menu.ExpBar;
        gm.run_gq = t["run_gq"];
        gm.run_level = t["run_level"];
        gm.run_exp_num = t["run_exp_num"];
        gm.run_exp_image = menu.RunExpBar;
        gm.PtipText = menu.TipTemplate;
        gm.TipRoot = menu.TipRoot;

        root.SetActive(true);
        return gm;
    }
}
