/*
 * Tests the sound channel against the silent backend, which lists its voices without needing a
 * sound device. Spawn sets up a channel on a template and returns the one on the live copy; the
 * tests then play it, run frames and compare the channel's own state with the backend's voices.
 * Checking both sides matters, because a channel that reports it has stopped could still leave a
 * voice behind. Expected durations come from the half-second clip, which is 30 frames at normal
 * pitch.
 */
using Quorvath.Platform;
using Quorvath.Platform.Audio;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Audio;

public class AudioChannelTests
{
    /// <summary>
    /// One shared instance, so the copy test can check that a copied channel refers to the same
    /// clip.
    /// </summary>
    private static readonly AudioClip HalfSecond = PcmClip.Silence(0.5f);

    /// <summary>
    /// The setup runs on the template after the clip is assigned, so it can replace the clip, even
    /// with null. Its settings are in place before the object goes live, which play on start needs.
    /// </summary>
    private static AudioChannel Spawn(TestHost t, Action<AudioChannel>? setup = null)
    {
        var o = new SceneObject("sound");
        var c = o.AddComponent<AudioChannel>();
        c.Clip = HalfSecond;
        setup?.Invoke(c);
        return t.Scene.Spawn(o).GetComponent<AudioChannel>()!;
    }

    private static NullAudioBackend Silent(TestHost t) => (NullAudioBackend)t.Host.Services.Audio;

    /// <summary>
    /// Runs at least one frame and returns the number of the first after which the channel is
    /// silent. It gives -1 if the channel still plays after 9,999 frames, so a sound that does not
    /// end fails the comparison instead of hanging the test.
    /// </summary>
    private static int FramesUntilStopped(TestHost t, AudioChannel c)
    {
        for (var frames = 1; frames < 10_000; frames++)
        {
            t.RunFrames(1);
            if (!c.IsPlaying) return frames;
        }
        return -1;
    }

    /// <summary>
    /// Frames are 0.5 s divided by the pitch, times 60: pitch 2 gives 15 and pitch 0.5 gives 60.
    /// With the time scale at 0.01 the count stays 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)]
    [InlineData(0.5f, 1f, 60)]
    // The pause slows game time, not sound.
    [InlineData(1f, 0.01f, 30)]
    public void A_one_shot_plays_for_its_clip_length_over_its_pitch(float pitch, float timeScale, int frames)
    {
        using var t = new TestHost();
        t.Host.Clock.TimeScale = timeScale;
        var c = Spawn(t, c => c.Pitch = pitch);
        c.Play();
        Assert.True(c.IsPlaying);
        Assert.Single(Silent(t).Voices);
        Assert.Equal(frames, FramesUntilStopped(t, c));
        // The voice and the system's entry must be gone in the same frame in which the channel
        // stops, as no further frame is run.
        Assert.Empty(Silent(t).Voices);
        Assert.Empty(t.Scene.GetSystem<AudioSystem>().Playing);
    }

    [Fact]
    public void A_looping_channel_never_ends_and_keeps_one_voice()
    {
        using var t = new TestHost();
        var c = Spawn(t, c => c.Loop = true);
        c.Play();
        // 10.1 s is twenty rounds and a fifth of another. The position must stay within one clip
        // length, and a new round must not add a voice.
        t.RunSeconds(10.1);
        Assert.True(c.IsPlaying);
        Assert.InRange(c.Time, 0f, 0.5f);
        var voice = Assert.Single(Silent(t).Voices);
        Assert.True(voice.Loop);
    }

    [Fact]
    public void Loop_can_be_switched_while_playing()
    {
        using var t = new TestHost();
        var c = Spawn(t);
        c.Play();
        t.RunSeconds(0.25);
        c.Loop = true;
        t.RunSeconds(1);
        Assert.True(c.IsPlaying);
        Assert.True(Assert.Single(Silent(t).Voices).Loop);
        c.Loop = false;
        // With Loop off, the current round plays to its end, which takes at most 30 frames; one
        // more is allowed for rounding.
        Assert.InRange(FramesUntilStopped(t, c), 1, 31);
        Assert.Empty(Silent(t).Voices);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_stop_silences()
    {
        using var t = new TestHost();
        var c = Spawn(t);
        c.Play();
        t.RunSeconds(0.3);
        Assert.True(c.Time > 0.25f);
        c.Play();
        // Play resets the position at once, before a frame runs. The full 30 frames that follow
        // show that the new run does not inherit the 0.3 s already played.
        Assert.Equal(0f, c.Time);
        Assert.Single(Silent(t).Voices);
        Assert.Equal(30, FramesUntilStopped(t, c));

        c.Play();
        c.Stop();
        Assert.False(c.IsPlaying);
        Assert.Empty(Silent(t).Voices);
    }

    [Fact]
    public void Volume_and_pitch_reach_the_playing_voice_and_are_kept_in_range()
    {
        using var t = new TestHost();
        var c = Spawn(t, c => c.Loop = true);
        c.Play();
        c.Volume = 0.25f;
        c.Pitch = 1.5f;
        var v = Assert.Single(Silent(t).Voices);
        Assert.Equal(0.25f, v.Volume);
        Assert.Equal(1.5f, v.Pitch);
        // 0.25 times 8 is 2, which is held to 1. A volume that is not a number becomes 0, and a
        // negative pitch becomes the lowest allowed one.
        c.Volume *= 8;
        Assert.Equal(1f, c.Volume);
        c.Volume = float.NaN;
        Assert.Equal(0f, c.Volume);
        c.Pitch = -3;
        Assert.Equal(AudioChannel.MinPitch, c.Pitch);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_on_an_inactive_object_and_changing_the_clip_stops()
    {
        using var t = new TestHost();
        var c = Spawn(t, c => c.Clip = null);
        c.Play();
        Assert.False(c.IsPlaying);

        c.Clip = HalfSecond;
        c.Object.SetActive(false);
        c.Play();
        Assert.False(c.IsPlaying);

        c.Object.SetActive(true);
        c.Play();
        // Assigning another clip stops playback and releases the voice at once; the new clip does
        // not start by itself.
        c.Clip = PcmClip.Silence(2);
        Assert.False(c.IsPlaying);
        Assert.Empty(Silent(t).Voices);
    }

    [Fact]
    public void Play_on_start_plays_on_each_activation_and_deactivation_stops()
    {
        using var t = new TestHost();
        // The sound loops, so any stop below comes from deactivation or removal and not from the
        // clip running out.
        var c = Spawn(t, c => { c.PlayOnStart = true; c.Loop = true; });
        Assert.True(c.IsPlaying);
        c.Object.SetActive(false);
        Assert.False(c.IsPlaying);
        Assert.Empty(Silent(t).Voices);
        c.Object.SetActive(true);
        Assert.True(c.IsPlaying);

        t.Scene.Destroy(c.Object);
        t.RunFrames(1);
        Assert.Empty(Silent(t).Voices);
    }

    [Fact]
    public void A_copy_carries_the_settings_but_not_the_playback()
    {
        using var t = new TestHost();
        var c = Spawn(t, c => { c.Loop = true; c.Volume = 0.4f; c.Pitch = 1.2f; });
        c.Play();
        // The copy is taken from a channel that is playing, so the test shows that settings are
        // copied while the copy itself starts silent.
        var copy = t.Scene.Spawn(c.Object).GetComponent<AudioChannel>()!;
        Assert.Same(HalfSecond, copy.Clip);
        Assert.Equal((true, 0.4f, 1.2f), (copy.Loop, copy.Volume, copy.Pitch));
        Assert.False(copy.IsPlaying);
    }

    /// <summary>The fire-and-forget pattern: play on start, remove the object once the channel has finished.</summary>
    private sealed class SelfRemovingSound : Component
    {
        /// <summary>
        /// Set in OnStart and read in OnFrame, so it relies on the start call coming before the
        /// first frame call.
        /// </summary>
        private AudioChannel _channel = null!;
        protected override void OnStart()
        {
            _channel = GetComponent<AudioChannel>()!;
            _channel.Play();
        }
        protected override void OnFrame()
        {
            if (!_channel.IsPlaying) Host.Destroy(Object);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_self_removing_sound_object_goes_when_a_one_shot_ends_and_a_loop_stays(bool loop, bool removed)
    {
        using var t = new TestHost();
        var template = new SceneObject("sfx");
        template.AddComponent<AudioChannel>().Clip = HalfSecond;
        template.GetComponent<AudioChannel>()!.Loop = loop;
        template.AddComponent<SelfRemovingSound>();
        var copy = t.Scene.Spawn(template);
        // 0.45 s is just short of the clip's end, so both objects must still exist. Five more
        // seconds leave ample time for the one-shot to finish and be removed.
        t.RunSeconds(0.45);
        Assert.False(copy.IsDestroyed);
        t.RunSeconds(5);
        Assert.Equal(removed, copy.IsDestroyed);
    }
}
