using System.Collections.Concurrent;
using NovaPatrol.Assets;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Pictures for the renderer: an artist's PNG in assets/art when there is one, else the generated
/// sprite. Each picture is made once; <see cref="Prefetch"/> makes them all on worker threads so the
/// first frames do not stall on the big backdrop.
/// </summary>
public sealed class GameImageSource : IImageSource
{
    readonly AssetFolder assets;
    readonly Func<string, ImageData?>? readPng;
    readonly IErrorLog log;
    readonly ConcurrentDictionary<string, Lazy<ImageData?>> made = new(StringComparer.Ordinal);
    readonly Func<string, Lazy<ImageData?>> makeEntry;

    /// <param name="readPng">Reads a PNG file (the desktop backend's decoder); null where pictures are never shown.</param>
    public GameImageSource(AssetFolder assets, Func<string, ImageData?>? readPng, IErrorLog log)
    {
        this.assets = assets;
        this.readPng = readPng;
        this.log = log;
        makeEntry = name => new Lazy<ImageData?>(() => Make(name), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public ImageData? Load(string name) => made.GetOrAdd(name, makeEntry).Value;

    public void Prefetch()
    {
        var names = ArtLibrary.SpriteNames;
        for (int i = 0; i < names.Count; i++)
        {
            var entry = made.GetOrAdd(names[i], makeEntry);
            ThreadPool.QueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
        }
    }

    ImageData? Make(string name)
    {
        if (readPng != null && assets.ArtOverride(name) is string file)
        {
            var image = readPng(file);
            if (image != null) return image;
            log.Warn($"cannot read {file}; using the generated picture");
        }
        if (!ArtLibrary.Has(name)) return null;
        var s = ArtLibrary.Generate(name);
        return new ImageData(s.Width, s.Height, s.Rgba, Math.Max(1, s.Frames));
    }
}
