/*
 * Plays music, effects and voice clips through two audio sources that OnCreated puts in place.
 * Find turns a name into a list index, which is checked against the list's length before a clip is
 * taken. Effects go out as separate clips at a point, while music and voice each replace the clip
 * on their own source. PlaySound and PlayBgm write to the journal before that check, so requests
 * that fail are recorded too.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>The game's one sound player: music on a looping channel, effects as one-shots whose
/// loudness is the second channel's volume. Everything is played by name.</summary>
[CreationOrder(-50)]
public sealed class MusicManger : Component
{
    /// <summary>Every effect name the game plays; the scene fills <see cref="sound_List"/> with these.</summary>
    public static readonly string[] SoundNames =
    {
        "click", "open", "zhuangji", "monster_fly", "player_up", "player_shoot", "boss_enter", "boss_atk",
        "prop_up", "prop_ref", "victory", "defeat",
    };

    /// <summary>Music clips by index: 0 the menu loop, 1 the run loop.</summary>
    public static readonly string[] MusicNames = { "bgm_0", "bgm_1" };

    public List<SoundGroup> bgm_List = new();
    public List<SoundGroup> sound_List = new();
    public static MusicManger? Instance;
    public AudioSource? music;
    public AudioSource? voice;

    public AudioSource Music => music!;
    public AudioSource Voice => voice!;

    protected override void OnCreated()
    {
        Global.musicManger = this;
        Instance = this;
        // A source assigned beforehand is kept, but the music volume is set to 0.4 either way.
        music ??= Object.AddComponent<AudioSource>();
        music.Volume = 0.4f;
        voice ??= Object.AddComponent<AudioSource>();
    }

    public int FindSound(string name) => Find(sound_List, name);

    public int FindBgm(string name) => Find(bgm_List, name);

    static int Find(List<SoundGroup> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].soundName, name, StringComparison.Ordinal)) return i;
        // The list's length, not -1, means "not found", and callers test for it. Names are
        // case-sensitive, and the first of two equal names wins.
        return list.Count;
    }

    public void PlaySound(string name) => PlaySound(name, Transform.WorldPosition);

    public void PlaySound(string name, Vector3 pos)
    {
        GameContext.Journal.Add("sound", name);
        int i = FindSound(name);
        if (i >= sound_List.Count)
        {
            World.Log.Error("没有这个音效：" + name);
            return;
        }
        AudioSource.PlayClipAtPoint(World, sound_List[i].audioClip, pos, Voice.Volume);
    }

    public void PlayBgm(string name)
    {
        GameContext.Journal.Add("music", name);
        StartMusic(FindBgm(name), name);
    }

    public void PlayBgm(int index)
    {
        GameContext.Journal.Add("music", index);
        StartMusic(index, Global.Str(index));
    }

    void StartMusic(int index, string what)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects negative indexes as well as
        // those past the end, including the length Find returns for an unknown name.
        if ((uint)index >= (uint)bgm_List.Count)
        {
            World.Log.Error("没有这个音乐：" + what);
            return;
        }
        Music.Clip = bgm_List[index].audioClip;
        Music.Loop = true;
        Music.Play();
    }

    public void StopBgm() => Music.Stop();

    public void PlayVoice(string name)
    {
        // Stopping comes before the lookup, so an unknown name leaves the voice source silent. The
        // name is sought in bgm_List, not in sound_List.
        Voice.Stop();
        int i = FindBgm(name);
        if (i >= bgm_List.Count) return;
        Voice.Clip = bgm_List[i].audioClip;
        Voice.Loop = true;
        Voice.Play();
    }

    public void StopVoice(string name)
    {
        // The name only decides which clip is left on the source; the voice stops whether or not
        // it is found.
        int i = FindBgm(name);
        if (i < bgm_List.Count) Voice.Clip = bgm_List[i].audioClip;
        Voice.Stop();
    }
}
