using NovaPatrol.Assets;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>The clips the scene may name: an artist's WAV in assets/sound when there is one, else the synthesized sound; either at the clip's level in the mix.</summary>
public static class GameClips
{
    public static ClipLibrary Build(AssetFolder assets)
    {
        var library = new ClipLibrary();
        var names = SoundLibrary.ClipNames;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            if (assets.SoundOverride(name) is string file)
            {
                WavFile.Pcm pcm;
                try { pcm = WavFile.Read(file); }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    throw new RunFailure(ExitCodes.BadAssets, $"{file}: clip \"{name}\": {e.Message}");
                }
                library.Add(new AudioClip(name, pcm.Length, pcm.SampleRate, () => pcm.Samples, SoundLibrary.LevelOf(name)));
                continue;
            }
            library.Add(new AudioClip(name, SoundLibrary.LengthOf(name), 44100, () => SoundLibrary.Generate(name).Samples, SoundLibrary.LevelOf(name)));
        }
        return library;
    }

    /// <summary>Synthesizes every clip on a worker thread, so the first shot or the music never waits for it.</summary>
    public static void Prefetch(ClipLibrary library)
    {
        foreach (var clip in library.All)
            ThreadPool.QueueUserWorkItem(static c => _ = c.Samples, clip, preferLocal: false);
    }
}
