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
