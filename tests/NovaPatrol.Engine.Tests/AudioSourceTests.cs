/*
 * Checks when a playing AudioSource stops reporting that it plays, and which calls reach the audio
 * sink on the way. Each test builds a World around a recording Sink, adds an object carrying the
 * source, and steps the world by chosen frame times. The sink only notes calls and never reports
 * an end, so the flag has to fall through the stepped world or through Stop.
 */
namespace NovaPatrol.Engine.Tests;

public class AudioSourceTests
{
    sealed class Sink : IAudioSink
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource source) => Calls.Add("play " + source.Clip!.Name);
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetVolumes(float music, float effects) { }
    }

    /// <summary>Plays a one-second clip, then reports after how many 0.1 s frames the flag went down (or -1).</summary>
    [Theory]
    [InlineData(1f, false, 1f, 10)]
    [InlineData(2f, false, 1f, 5)]
    [InlineData(0.5f, false, 1f, 20)]
    [InlineData(-2f, false, 1f, 5)]
    [InlineData(1f, false, 0f, 10)]   // paused: the sound plays on
    [InlineData(1f, false, 3f, 10)]   // fast game time: the sound does not hurry
    [InlineData(1f, true, 1f, -1)]
    [InlineData(0f, false, 1f, -1)]   // a stalled source never ends
    public void The_playing_flag_follows_length_and_pitch_on_the_unscaled_clock(float pitch, bool loop, float timeScale, int framesPlaying)
    {
        var sink = new Sink();
        var world = new World(1, new Services { Audio = sink, Log = new MemoryErrorLog() });
        var go = TestWorld.Object("music");
        go.Audio = new AudioSource { Clip = new AudioClip("tune", 1f), Pitch = pitch, Loop = loop };
        world.Add(go);
        world.Time.TimeScale = timeScale;
        go.Audio.Play();
        Assert.Equal(["play tune"], sink.Calls);
        // Stays -1 if the flag is still up after 30 frames, or 3 s. That outlasts the slowest
        // ending case: pitch 0.5 stretches the 1 s clip to 2 s, which is 20 frames.
        int ended = -1;
        for (int f = 1; f <= 30 && ended < 0; f++)
        {
            world.Step(0.1f);
            if (!go.Audio.IsPlaying) ended = f;
        }
        Assert.Equal(framesPlaying, ended);
    }

    [Fact]
    public void Stop_ends_the_sound_and_play_starts_it_from_the_top()
    {
        var sink = new Sink();
        var world = new World(1, new Services { Audio = sink });
        var go = TestWorld.Object("ship");
        go.Audio = new AudioSource { Clip = new AudioClip("shot", 1f) };
        world.Add(go);
        var source = go.Audio;
        source.Play();
        world.Frames(2, 0.25f);
        source.Stop();
        Assert.False(source.IsPlaying);
        source.Play();
        // The first play had already run 0.5 s; if that carried over, these frames would bring it
        // to 1.25 s and the flag would be down.
        world.Frames(3, 0.25f);
        Assert.True(source.IsPlaying); // 0.75 s into the second play
        world.Frames(1, 0.25f);
        Assert.False(source.IsPlaying);
        Assert.Equal(["play shot", "stop", "play shot"], sink.Calls);

        // Without a clip the sink must not be called at all, so the count stays at three.
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(3, sink.Calls.Count);
    }
}
