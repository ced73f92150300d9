using NovaPatrol.Desktop;
using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The player's music and effects volumes on their way to the sound output. The window builds its
/// session while the sound device is still opening, so the volumes the session reads at its start
/// must wait in the relay and reach the output once it is there.
/// </summary>
public sealed class SoundVolumeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-volumes-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    sealed class Output : IAudioSink
    {
        public (float Music, float Effects)? Volumes;
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void SetVolumes(float music, float effects) => Volumes = (music, effects);
    }

    sealed class Device : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool Ready => true;
        public void Play(AudioSource source) => Calls.Add("play " + source.Clip!.Name);
        public void Stop(AudioSource source) => Calls.Add("stop " + source.Clip!.Name);
        public void SetVolumes(float music, float effects) => Calls.Add($"volumes {music} {effects}");
        public void Update() => Calls.Add("update");
        public void Dispose() { }
    }

    static AudioSource Playing(string clip, bool loop)
    {
        var source = new AudioSource { Clip = new AudioClip(clip, 1f), Loop = loop };
        source.Play();
        return source;
    }

    [Fact]
    public void Before_the_device_is_open_the_volumes_and_a_loop_wait_for_it_and_short_sounds_are_let_go()
    {
        var device = new Device();
        var opened = new ManualResetEventSlim();
        var late = new LateAudio(() => { opened.Wait(); return device; });
        try
        {
            // A game started in the first frames: its music, a shot, and a loop already stopped again.
            late.SetVolumes(0.3f, 0.6f);
            late.Play(Playing("myMusic", loop: true));
            late.Play(Playing("singBullet", loop: false));
            var stopped = Playing("other", loop: true);
            late.Play(stopped);
            late.Stop(stopped);
            late.Update();
            Assert.Empty(device.Calls);

            opened.Set();
            Assert.True(SpinWait.SpinUntil(() => late.Device != null, 10_000));
            late.Update();
            late.Update();
            Assert.Equal(["volumes 0.3 0.6", "play myMusic", "update", "update"], device.Calls);
        }
        finally
        {
            opened.Set();
            late.Dispose();
        }
    }

    [Fact]
    public void The_stored_volumes_reach_an_output_that_joins_after_the_session_and_each_new_world_hands_on_its_own()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, """{"consentAnswered": 1, "musicVolume": 40, "effectsVolume": 70}""");
        var log = new MemoryErrorLog();
        var relay = new AudioRelay();
        GameSession Session() => new(new GameOptions { Seed = 5, SeedGiven = true, PrefsPath = prefs }, DeviceProfile.Headless(false),
            new PlatformParts { Log = log, Audio = relay });

        using (var first = Session())
        {
            var output = new Output();
            relay.Target = output;
            Assert.Equal((0.4f, 0.7f), output.Volumes);

            // The next game's world reads the volumes as stored since and hands them to the output it shares.
            first.World.Services.Prefs.SetInt("musicVolume", 25);
            using (Session()) Assert.Equal((0.25f, 0.7f), output.Volumes);
        }
        Assert.Empty(log.Warnings);
    }
}
