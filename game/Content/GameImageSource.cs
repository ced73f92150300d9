using System.Collections.Concurrent;
using NovaPatrol.Assets;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// Pictures for the renderer: an artist's PNG in assets/art when there is one, else the generated
/// sprite. Each picture is made once and kept until the renderer releases it; <see cref="Prefetch"/>
/// makes them all on worker threads so the first frames do not stall on the big backdrop.
/// </summary>
public sealed class GameImageSource : IImageSource
{
    readonly AssetFolder assets;
    readonly Func<string, ImageData?>? readPng;
    readonly IErrorLog log;
    readonly ConcurrentDictionary<string, Lazy<ImageData?>> made = new(StringComparer.Ordinal);
    readonly Func<string, Lazy<ImageData?>> makeEntry;
    readonly string? shipped;

    /// <summary>Where the build puts the pictures it drew (see <see cref="PictureFile"/>).</summary>
    public static string ShippedDir => Path.Combine(AppContext.BaseDirectory, "pictures");

    /// <param name="readPng">Reads a PNG file (the desktop backend's decoder); null where pictures are never shown.</param>
    /// <param name="shipped">A folder of pictures drawn at build time, read instead of drawing them again; null to draw every picture.</param>
    public GameImageSource(AssetFolder assets, Func<string, ImageData?>? readPng, IErrorLog log, string? shipped = null)
    {
        this.assets = assets;
        this.readPng = readPng;
        this.log = log;
        this.shipped = shipped;
        makeEntry = name => new Lazy<ImageData?>(() => Make(name), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public ImageData? Load(string name) => made.GetOrAdd(name, makeEntry).Value;

    /// <summary>Forgets a picture the renderer has taken: about 19 MB of pixels would otherwise stay for the whole run.</summary>
    public void Release(string name) => made.TryRemove(name, out _);

    /// <summary>What the first frame shows: made first, while the window opens.</summary>
    public static readonly string[] TitleSet =
    [
        "background", "starsFar", "starsNear", "title", "myShip", "lifeIcon", "gaugeFrame", "gaugeFill", "bombIcon", "engines",
    ];

    /// <summary>
    /// The pictures the build draws and ships (game/ShippedPictures.targets): the title screen's, and
    /// the full-window house ad, whose drawing would need about 15 MB for a moment while the window runs.
    /// </summary>
    public static readonly string[] ShippedSet = [.. TitleSet, "houseAd"];

    /// <summary>Makes the title screen's pictures on worker threads.</summary>
    public void PrefetchTitle()
    {
        foreach (var name in TitleSet) Queue(name);
    }

    /// <summary>
    /// Makes every picture on worker threads, in the order the game needs them: the title screen,
    /// then the aliens of the demonstration (the first arrive after about a second), then the rest;
    /// the full-screen house ad, which shows a minute in at the earliest, last.
    /// </summary>
    public void Prefetch()
    {
        PrefetchTitle();
        foreach (var group in PlayGroups)
            foreach (var n in group) Queue(n);
    }

    /// <summary>The pictures after the title screen's, in the groups and the order <see cref="Prefetch"/> makes them.</summary>
    public static readonly IReadOnlyList<string[]> PlayGroups = Groups();

    /// <summary>
    /// Which of <see cref="PlayGroups"/> the game draws at under two thirds of their pictures' size
    /// in a window of the usual sizes: the aliens (at about a third) and their shots (about a half).
    /// Their page then leaves out its full-size level.
    /// </summary>
    public static readonly bool[] PlayGroupDrawnSmall = [true, false, false];

    /// <summary>
    /// Waves that scale their aliens up by more than this draw them at over two thirds of their
    /// pictures' size in a window up to a full-screen 1080 lines: those go on the page with every level.
    /// </summary>
    const float LargestScaleDrawnSmall = 1.6f;

    /// <summary>The aliens some wave draws more than <see cref="LargestScaleDrawnSmall"/> times their size.</summary>
    internal static HashSet<string> GrownAliens()
    {
        var grown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in WaveTable.Levels)
            foreach (var row in level)
                for (int k = 0; k < row.Waves; k++)
                {
                    if (row.Scale.Largest(k) <= LargestScaleDrawnSmall) continue;
                    for (int a = (int)row.WhichAlien.Smallest(k); a <= (int)row.WhichAlien.Largest(k); a++) grown.Add("alien" + a);
                }
        return grown;
    }

    static string[][] Groups()
    {
        var names = ArtLibrary.SpriteNames;
        var grown = GrownAliens();
        var groups = new string[3][];
        for (int pass = 0; pass < 3; pass++)
        {
            var group = new List<string>();
            for (int i = 0; i < names.Count; i++)
            {
                string n = names[i];
                if (Array.IndexOf(TitleSet, n) >= 0) continue;
                int rank = n.StartsWith("alien", StringComparison.Ordinal) && !grown.Contains(n) ? 0 : n == "houseAd" ? 2 : 1;
                if (rank == pass) group.Add(n);
            }
            groups[pass] = [.. group];
        }
        return groups;
    }

    void Queue(string name)
    {
        var entry = made.GetOrAdd(name, makeEntry);
        if (entry.IsValueCreated) return;
        ThreadPool.QueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
    }

    ImageData? Make(string name)
    {
        if (readPng != null && assets.ArtOverride(name) is string file)
        {
            string why = "it cannot be read";
            try
            {
                var image = readPng(file);
                if (image != null) return image;
            }
            catch (InvalidDataException e) { why = e.Message; }
            log.Warn($"cannot use {file} ({why}); using the generated picture");
        }
        if (!ArtLibrary.Has(name)) return null;
        if (shipped != null && PictureFile.Read(PictureFile.PathOf(shipped, name), out int w, out int h, out int frames) is byte[] rgba)
            return new ImageData(w, h, rgba, frames);
        var s = ArtLibrary.Generate(name);
        return new ImageData(s.Width, s.Height, s.Rgba, Math.Max(1, s.Frames));
    }
}
