/*
 * Checks SoundMixer without booting the game, by the volumes it sends to a RecordingAudioOutput.
 * Source 1 is the music and source 2 any other channel; one test plays both, pauses, resumes and
 * then stops source 2.
 */
using System.Numerics;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;

namespace Vellomar.Game.Tests.Settings;

/// <summary>What the mixer sends to the device for music, effect channels and one-shots.</summary>
public sealed class SoundMixerTests
{
    readonly RecordingAudioOutput _out = new();
    readonly SoundMixer _mixer;
    readonly AudioClip _clip = new("tone", "tone.wav", 1f);

    public SoundMixerTests() => _mixer = new SoundMixer(_out) { MusicSourceId = 1 };

    float Last(int source) => _out.Events.Last(e => e.SourceId == source).Volume;

    [Fact]
    public void A_pause_lowers_the_music_silences_the_other_channels_keeps_one_shots_and_gives_all_back()
    {
        _mixer.Apply(new GameSettings { MasterVolume = 50 });
        _mixer.Play(1, _clip, loop: true, 0.4f);
        _mixer.Play(2, _clip, loop: true, 0.4f);
        // 0.4 × master 0.5 = 0.2 for both, as the other volumes are at 100.
        Assert.Equal((0.2f, 0.2f), (Last(1), Last(2)));

        _mixer.Paused = true;
        _mixer.PlayOneShot(_clip, 1f, Vector3.Zero);
        // The one-shot is 1 × 0.5 = 0.5: the master volume counts, the pause does not.
        Assert.Equal((0.2f * SoundMixer.PausedMusic, 0f, 0.5f), (Last(1), Last(2), _out.Events[^1].Volume));

        _mixer.Paused = false;
        Assert.Equal((0.2f, 0.2f), (Last(1), Last(2)));
        // A stopped channel is left alone by later changes.
        _mixer.Stop(2);
        int count = _out.Events.Count;
        _mixer.Apply(new GameSettings { MasterVolume = 10 });
        // One new event, for source 1; a second would mean that the stopped source 2 was still
        // being updated.
        Assert.Equal(count + 1, _out.Events.Count);
    }
}
