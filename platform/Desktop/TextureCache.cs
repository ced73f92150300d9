using System.Collections.Concurrent;
using System.Runtime;
using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Sprite pictures on the GPU, uploaded on first use: the prepared ones packed into atlas pages
/// (<see cref="AtlasPage"/>), the large ones each a texture of its own, all with mipmap levels made
/// on the CPU (<see cref="MipChain"/>), so aliens turning at a fraction of their picture's size do
/// not shimmer, and premultiplied by alpha, so the renderer draws glowing and covering sprites in
/// one blend mode. Scrolling pictures (star layers) get a wrapping copy and their lit patches. A name
/// the image source does not know becomes a flat quad in a colour of its own.
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    public struct Entry
    {
        public Texture2D Texture;
        /// <summary>The whole picture (every frame of a strip) on its texture.</summary>
        public Rectangle Source;
        public int Frames;
        public bool Placeholder;
        public Color Tint;
        /// <summary>For a wrapping picture: the lit boxes (see <see cref="LitPatches"/>) for sampling the full-size level, and for blending in the next one; null where drawing the whole picture is as cheap.</summary>
        public Rectangle[]? Patches, WidePatches;
        /// <summary>Every texel fully covering (alpha 255): drawn over black, it hides all under it.</summary>
        public bool Opaque;
        /// <summary>On a texture of its own, not a shared atlas page: its sampling may be set for it alone.</summary>
        public bool OwnTexture;
        /// <summary>On an atlas page without its full-size level (see <see cref="AtlasPage.FullSizeLeftOut"/>): drawn large, see <see cref="Sharp"/>.</summary>
        public bool FullSizeLeftOut;
    }

    /// <summary>
    /// Texels of a picture's full size a pixel below which a sprite may read the full-size level:
    /// with one nearest level sampled, the GL reads it below √2 (a level of detail under a half);
    /// the margin is for the rounding of software GL's level of detail.
    /// </summary>
    public const float FullSizeReadBelow = 1.5f;

    readonly Dictionary<string, Entry> clamped = new(StringComparer.Ordinal);
    readonly Dictionary<string, Entry> wrapping = new(StringComparer.Ordinal);
    readonly List<Texture2D> own = new();
    readonly ConcurrentDictionary<string, Task<Levels?>> ahead = new(StringComparer.Ordinal);
    // The atlas page each prepared picture may go to, and the pages on the GPU.
    readonly ConcurrentDictionary<string, Task<AtlasPage?>> pageOf = new(StringComparer.Ordinal);
    readonly Dictionary<AtlasPage, Texture2D> pages = new();
    // Pages being built, uploaded between frames as soon as they are done (see UploadReady).
    readonly List<Task<AtlasPage?>> building = new();
    // Pictures asked for whose levels are still being made.
    int making;
    Task<AtlasPage?> previousPage = Task.FromResult<AtlasPage?>(null);
    // Workers for pictures wanted after the first frame.
    readonly TaskScheduler laterWorkers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, BackgroundWorkers).ConcurrentScheduler;
    const int BackgroundWorkers = 2;
    Entry white;
    bool whiteMade;

    /// <summary>A picture with its mipmap levels made, ready to upload, and its lit boxes.</summary>
    sealed record Levels(int Width, int Height, int Frames, NativeBuffer Data, int Count, Rectangle[]? Patches, Rectangle[]? WidePatches, bool Opaque);

    public IImageSource? Images { get; set; }

    /// <summary>A 1x1-looking white quad for bars and panels.</summary>
    /// <remarks>Made on first use, not with the cache: the cache is made, and its pictures prepared, before the window (and GL) is there.</remarks>
    public Entry White
    {
        get
        {
            if (whiteMade) return white;
            byte[] px = new byte[8 * 8 * 4];
            Array.Fill(px, (byte)255);
            white = Upload(new ImageData(8, 8, px), wrap: false, mipmaps: false);
            // Sample the middle of the block so filtering never reaches past its edge.
            white.Source = new Rectangle(2, 2, 4, 4);
            whiteMade = true;
            return white;
        }
    }

    /// <summary>
    /// Makes the pictures on a worker: those small enough packed into one atlas page with its mipmap
    /// levels, the others each with its own levels; their first use then only uploads them.
    /// </summary>
    /// <param name="background">Made by a few workers at a time: pictures wanted later, whose garbage,
    /// made on every core at once, would set the process's peak memory.</param>
    /// <param name="drawnSmall">Pictures drawn at under two thirds of their size at the window's usual
    /// sizes: their page leaves out its full-size level (a quarter of its memory, never read at such
    /// sizes), and gets it when one is drawn larger (see <see cref="Sharp"/>).</param>
    public void Prepare(IEnumerable<string> names, bool background = false, bool drawnSmall = false)
    {
        var scheduler = background ? laterWorkers : TaskScheduler.Default;
        var source = Images;
        if (source == null) return;
        var list = new List<string>();
        foreach (var n in names)
            if (!pageOf.ContainsKey(n) && !ahead.ContainsKey(n) && !list.Contains(n)) list.Add(n);
        var wanted = list.ToArray();
        if (wanted.Length == 0) return;
        // Each picture is made on a worker of its own; one too large for a page gets its levels there too.
        var loads = new Task<ImageData?>[wanted.Length];
        for (int i = 0; i < wanted.Length; i++)
        {
            string n = wanted[i];
            loads[i] = Task.Factory.StartNew(() => source.Load(n) is ImageData image && Usable(image) ? image : null,
                CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
            // A picture that cannot be made is met again, and told, when it is first drawn.
            Interlocked.Increment(ref making);
            ahead.TryAdd(n, loads[i].ContinueWith(t =>
            {
                try
                {
                    if (!t.IsCompletedSuccessfully || t.Result is not ImageData image || AtlasPage.Fits(image)) return null;
                    var levels = Make(image);
                    source.Release(n);
                    return levels;
                }
                finally { Interlocked.Decrement(ref making); }
            }, CancellationToken.None, TaskContinuationOptions.None, scheduler));
        }
        // Pages one at a time, in the order asked for: each page's pixels are let go of once it is up,
        // so building them side by side would only pile up memory.
        var before = previousPage;
        var page = previousPage = Task.WhenAll(loads).ContinueWith(_ =>
        {
            ((IAsyncResult)before).AsyncWaitHandle.WaitOne();
            var packed = new List<(string, ImageData)>();
            for (int i = 0; i < wanted.Length; i++)
                if (loads[i].IsCompletedSuccessfully && loads[i].Result is ImageData image && AtlasPage.Fits(image)) packed.Add((wanted[i], image));
            // Pictures a page could not take are drawn from textures of their own.
            AtlasPage? built;
            try { built = AtlasPage.Build(packed, leaveOutFullSize: drawnSmall); }
            catch (Exception) { return null; }
            if (background && built != null)
            {
                // The pictures and the garbage of making them go before the page meets its copy on
                // the GPU: the three side by side set the window's peak memory.
                foreach (var n in built.Places.Keys) source.Release(n);
                packed.Clear();
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
            return built;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        foreach (var n in wanted) pageOf.TryAdd(n, page);
        building.Add(page);
    }

    /// <summary>
    /// Uploads the atlas pages finished since the last frame and lets go of their pixels, here and in
    /// the image source: a page kept until its first sprite is drawn (the aliens' comes seconds after
    /// the title) would hold its levels and its pictures side by side at the busiest moment of the start.
    /// </summary>
    /// <summary>True once every picture asked for is made and every atlas page is on the GPU: what is left of the work is garbage.</summary>
    public bool Settled => building.Count == 0 && Volatile.Read(ref making) == 0;

    public void UploadReady()
    {
        for (int i = building.Count - 1; i >= 0; i--)
        {
            var task = building[i];
            if (!task.IsCompleted) continue;
            building.RemoveAt(i);
            if (task.IsCompletedSuccessfully && task.Result is AtlasPage page) UploadPage(page);
        }
    }

    Texture2D UploadPage(AtlasPage page)
    {
        if (pages.TryGetValue(page, out var texture)) return texture;
        texture = Upload(page.Width, page.Height, 1, page.Data.Pointer, page.Levels, wrap: false).Texture;
        pages[page] = texture;
        page.Dispose();
        if (Images is IImageSource source)
            foreach (var n in page.Places.Keys) source.Release(n);
        return texture;
    }

    static Levels Make(ImageData i)
    {
        var data = new NativeBuffer(MipChain.Size(i.Width, i.Height, out int n));
        i.Rgba.AsSpan(0, i.Width * i.Height * 4).CopyTo(data.Span);
        MipChain.BuildInPlace(data.Span, i.Width, i.Height);
        MipChain.Premultiply(data.Span);
        // Only a picture with little light is worth drawing in patches; the test is cheap beside the mip chain.
        var patches = LitPatches.Find(i.Width, i.Height, i.Rgba, 0.5f);
        return new Levels(i.Width, i.Height, i.Frames, data, n, patches, patches == null ? null : LitPatches.Find(i.Width, i.Height, i.Rgba, 3f), IsOpaque(i));
    }

    static bool IsOpaque(ImageData i)
    {
        var rgba = i.Rgba.AsSpan(0, i.Width * i.Height * 4);
        for (int o = 3; o < rgba.Length; o += 4)
            if (rgba[o] != 255) return false;
        return true;
    }

    static bool Usable(ImageData i) => i.Width > 0 && i.Height > 0 && i.Rgba.Length >= i.Width * i.Height * 4;

    public Entry Get(string name, bool wrap)
    {
        var table = wrap ? wrapping : clamped;
        if (table.TryGetValue(name, out var e)) return e;
        if (!wrap && pageOf.TryGetValue(name, out var pageTask) && pageTask.GetAwaiter().GetResult() is AtlasPage page
            && page.Places.TryGetValue(name, out var spot))
        {
            var texture = UploadPage(page);
            e = new Entry { Texture = texture, Source = spot.Place, Frames = spot.Frames, Tint = Color.White, FullSizeLeftOut = page.FullSizeLeftOut };
            table[name] = e;
            return e;
        }
        if (ahead.TryRemove(name, out var made) && made.GetAwaiter().GetResult() is Levels levels)
        {
            e = Upload(levels.Width, levels.Height, levels.Frames, levels.Data.Pointer, levels.Count, wrap);
            levels.Data.Dispose();
            e.Opaque = levels.Opaque;
            if (wrap) (e.Patches, e.WidePatches) = (levels.Patches, levels.WidePatches);
            table[name] = e;
            return e;
        }
        var image = Images?.Load(name);
        if (image == null || !Usable(image))
        {
            e = White;
            e.Placeholder = true;
            e.Tint = PlaceholderColour(name);
        }
        else
        {
            var levelsNow = Make(image);
            e = Upload(image.Width, image.Height, image.Frames, levelsNow.Data.Pointer, levelsNow.Count, wrap);
            levelsNow.Data.Dispose();
            e.Opaque = levelsNow.Opaque;
            if (wrap) (e.Patches, e.WidePatches) = (levelsNow.Patches, levelsNow.WidePatches);
            Images?.Release(name);
        }
        table[name] = e;
        return e;
    }

    /// <summary>
    /// The entry to draw a sprite from that shows this many of the entry's <see cref="Entry.Source"/>
    /// texels a pixel (the larger of its two axes, one frame's). A picture on a page without its
    /// full-size level that is drawn large enough to read it (a larger window than the usual, or a
    /// screen that shows the picture large) gets its page made again whole, at once, so no frame shows it
    /// coarser than before: a pause of some milliseconds, once for the page.
    /// </summary>
    public Entry Sharp(string name, in Entry e, float texelsPerPixel)
    {
        // The page's first level is half the picture's size: its texels count twice.
        if (!e.FullSizeLeftOut || !(texelsPerPixel * 2 < FullSizeReadBelow)) return e;
        foreach (var (page, texture) in pages)
            if (texture.Id == e.Texture.Id)
            {
                MakeWhole(page, texture);
                break;
            }
        return Get(name, false);
    }

    /// <summary>
    /// Counts the pages made again in place: the GL may give the new page the old one's texture
    /// name, so what was drawn from the old one is drawn afresh.
    /// </summary>
    public int Remade { get; private set; }

    /// <summary>Makes a page again with its full-size level from its pictures (made again by the source), in place of the one without it.</summary>
    void MakeWhole(AtlasPage page, Texture2D texture)
    {
        var pictures = new List<(string, ImageData)>();
        foreach (var n in page.Places.Keys)
            if (Images?.Load(n) is ImageData image && Usable(image)) pictures.Add((n, image));
        var whole = AtlasPage.Build(pictures);
        pages.Remove(page);
        own.Remove(texture);
        Raylib.UnloadTexture(texture);
        Remade++;
        foreach (var n in page.Places.Keys)
        {
            clamped.Remove(n);
            // A picture the source could no longer make is met again, and told, when it is drawn.
            pageOf[n] = Task.FromResult(whole);
        }
        if (whole != null) UploadPage(whole);
    }

    /// <summary>True when the source has a real picture of that name (not a placeholder).</summary>
    public bool Has(string name) => !Get(name, false).Placeholder;

    Entry Upload(ImageData image, bool wrap, bool mipmaps)
    {
        int levels = 1;
        byte[] data = mipmaps ? MipChain.Build(image.Width, image.Height, image.Rgba, out levels) : image.Rgba;
        if (mipmaps) MipChain.Premultiply(data);
        fixed (byte* p = data) return Upload(image.Width, image.Height, image.Frames, p, levels, wrap);
    }

    Entry Upload(int width, int height, int frames, byte* data, int levels, bool wrap)
    {
        var img = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        // With mipmap levels, bilinear samples the nearest level: half the work of blending two on
        // software GL, and the same look at the sizes the game draws its sprites.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrap ? TextureWrap.Repeat : TextureWrap.Clamp);
        own.Add(tex);
        return new Entry
        {
            Texture = tex,
            Source = new Rectangle(0, 0, width, height),
            Frames = Math.Max(1, frames),
            Tint = Color.White,
            OwnTexture = true,
        };
    }

    // Textures of their own now sampled from the full-size level only (see Magnified).
    readonly HashSet<uint> fullSizeOnly = new();

    /// <summary>
    /// Tells the cache whether a picture on a texture of its own is drawn magnified (a texel or
    /// less per pixel). Magnified, GL reads only the full-size level anyway, so the texture is then
    /// set to ignore its mipmap levels: the same pixels, and software GL's sampler no longer works
    /// out a level for every few pixels. Changes the texture's state only when this changes.
    /// </summary>
    public void Magnified(in Entry e, bool magnified)
    {
        if (!e.OwnTexture || e.Texture.Mipmaps <= 1) return;
        uint id = e.Texture.Id;
        if (magnified == fullSizeOnly.Contains(id)) return;
        if (magnified) fullSizeOnly.Add(id); else fullSizeOnly.Remove(id);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, magnified ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }

    /// <summary>A steady, saturated colour from the name, so each missing picture is told apart.</summary>
    static Color PlaceholderColour(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        float hue = (h % 360) / 60f;
        float x = 1 - MathF.Abs(hue % 2 - 1);
        (float r, float g, float b) = (int)hue switch
        {
            0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x),
        };
        return new Color((byte)(60 + r * 195), (byte)(60 + g * 195), (byte)(60 + b * 195), (byte)220);
    }

    public void Dispose()
    {
        foreach (var t in own) Raylib.UnloadTexture(t);
        own.Clear();
        // Pixels made ahead and never drawn.
        foreach (var made in ahead.Values) if (made.IsCompletedSuccessfully) made.Result?.Data.Dispose();
        foreach (var page in pageOf.Values) if (page.IsCompletedSuccessfully) page.Result?.Dispose();
    }
}
