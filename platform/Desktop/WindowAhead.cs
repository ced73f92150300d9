using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>
/// What the window's first frame needs that takes no window: the font's glyphs and the first
/// frame's pictures, made on workers from the moment this is made, so made while the window opens.
/// </summary>
public sealed class WindowAhead
{
    internal readonly Task<TextCache.Prepared> Font;
    internal readonly TextureCache Textures;

    /// <param name="images">Where the pictures come from.</param>
    /// <param name="first">Pictures the first frame draws.</param>
    public WindowAhead(string? fontsDir, IImageSource? images, IEnumerable<string>? first)
    {
        Font = Task.Run(() => TextCache.Prepare(fontsDir));
        Textures = new TextureCache { Images = images };
        if (first != null) Textures.Prepare(first);
    }
}
