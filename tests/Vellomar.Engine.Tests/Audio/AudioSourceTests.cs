/*
 * Checks which sound events an audio source sends to the world's output, using an output that
 * records them instead of playing them. Make wires that recorder into a new world and puts one
 * source at a known position. The tests then switch, play and step the source and compare the
 * recorded list, where both order and values count. Looped and single sounds carry the id of their
 * source, while one-shots carry -1 and a position.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;

namespace Vellomar.Engine.Tests.Audio;

public class AudioSourceTests
{
    static readonly AudioClip Bgm = new("bgm_1", "bgm_1.ogg", 30f);
    static readonly AudioClip Click = new("click", "click.wav", 0.2f);

    static (World world, RecordingAudioOutput output, AudioSource source) Make()
    {
        var output = new RecordingAudioOutput();
        var world = new World { Audio = output };
        var o = world.CreateObject("MusicManger");
        // No coordinate is zero, so a one-shot that ignored the source's position would be
        // noticed.
        o.Transform.Position = new Vector3(1, 2, 3);
        return (world, output, o.AddComponent<AudioSource>());
    }

    [Fact]
    public void Play_volume_and_stop_reach_the_output_under_the_source_id_and_switching_off_stops_the_sound()
    {
        var (world, output, music) = Make();
        music.Clip = Bgm;
        music.Loop = true;
        music.Volume = 0.4f;
        music.Play();
        // Only a volume set during play sends an event. The 0.4 set earlier travels with the first
        // Play, and the second Play carries the 0.5 set here.
        music.Volume = 0.5f;
        Assert.True(music.IsPlaying);
        music.Object.SetActive(false);
        Assert.False(music.IsPlaying);
        // Switching the object on again sends nothing by itself, since PlayOnEnable was not set;
        // the sound returns only with the next Play.
        music.Object.SetActive(true);
        music.Play();
        music.Enabled = false;

        int id = music.SourceId;
        Assert.Equal(new[]
        {
            new AudioEvent(AudioEventKind.Play, id, Bgm, true, 0.4f, default),
            new AudioEvent(AudioEventKind.SetVolume, id, null, false, 0.5f, default),
            new AudioEvent(AudioEventKind.Stop, id, null, false, 0f, default),
            new AudioEvent(AudioEventKind.Play, id, Bgm, true, 0.5f, default),
            new AudioEvent(AudioEventKind.Stop, id, null, false, 0f, default),
        }, output.Events);
        Assert.NotEqual(id, world.CreateObject("voice").AddComponent<AudioSource>().SourceId);
    }

    [Fact]
    public void A_source_set_to_play_on_enable_sounds_whenever_it_is_switched_on()
    {
        var (_, output, run) = Make();
        // Switched off before the setup, so that the first Play in the list comes from enabling
        // the source below. Nothing is sounding yet, so this sends no Stop.
        run.Enabled = false;
        run.Clip = Click;
        run.Loop = true;
        run.PlayOnEnable = true;
        run.Enabled = true;
        run.Enabled = false;
        run.Enabled = true;
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play }, output.Events.Select(e => e.Kind));
    }

    [Fact]
    public void One_shots_overlap_at_the_source_or_a_point_and_a_single_pass_ends_after_its_length()
    {
        var (world, output, voice) = Make();
        voice.Volume = 0.5f;
        voice.PlayOneShot(Click);
        // The scale multiplies the source's volume: 0.5 * 0.5 = 0.25. PlayClipAtPoint has no
        // source, so its 0.7 arrives unchanged.
        voice.PlayOneShot(Click, 0.5f);
        AudioSource.PlayClipAtPoint(world, Click, new Vector3(0, 0, 9), 0.7f);
        Assert.Equal(new[]
        {
            new AudioEvent(AudioEventKind.OneShot, -1, Click, false, 0.5f, new Vector3(1, 2, 3)),
            new AudioEvent(AudioEventKind.OneShot, -1, Click, false, 0.25f, new Vector3(1, 2, 3)),
            new AudioEvent(AudioEventKind.OneShot, -1, Click, false, 0.7f, new Vector3(0, 0, 9)),
        }, output.Events);

        voice.Clip = Click;
        voice.Play();
        // The clip lasts 0.2 s, or 12 frames at 60 fps. After 6 frames it is still playing, and
        // after 16 it is over because Loop was left off.
        for (int i = 0; i < 6; i++) world.Step(1 / 60f);
        Assert.True(voice.IsPlaying);
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_source_that_is_off_or_has_no_clip_plays_nothing_and_says_so()
    {
        var (world, output, source) = Make();
        var warnings = new List<string>();
        using var _ = world.Log.SubscribeAnyThread(m => warnings.Add(m.Text));
        // One warning is due for each refused call: no clip here, then Play and PlayOneShot on an
        // inactive object.
        source.Play();
        source.Clip = Click;
        source.Object.SetActive(false);
        source.Play();
        source.PlayOneShot(Click);
        Assert.Empty(output.Events);
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("MusicManger", w));
    }
}
