using System.Runtime.InteropServices;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// GL calls the backdrop's copy needs that Raylib-cs does not offer as such: rlgl's framebuffer
/// blit (the binding declares it without its arguments), and, where raylib's library exports the GL
/// entry points it loaded, a texture stored blue, green, red, alpha (the window's own order, which
/// software GL copies to the window without drawing) and the GL's error flag.
/// </summary>
static unsafe partial class RlglExtras
{
    internal const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const int ColorBufferBit = 0x4000;
    const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Copies a rectangle of the bound read framebuffer's colour to the draw framebuffer, texel for texel (nearest).</summary>
    internal static void BlitColour(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1) =>
        BlitFramebuffer(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, ColorBufferBit);

    /// <summary>True for the GL versions raylib may run on that blit between framebuffers.</summary>
    internal static bool Blits(GlVersion version) => version is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    static bool looked;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    static delegate* unmanaged<uint, uint, void> bindTexture;
    static delegate* unmanaged<uint> getError;

    /// <summary>
    /// raylib's loader keeps each GL function it found in an exported variable (on Linux; the
    /// Windows library exports none): read once, after the window made its context.
    /// </summary>
    static void Look()
    {
        if (looked) return;
        looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint lib)) return;
        texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Entry(lib, "glad_glTexImage2D");
        bindTexture = (delegate* unmanaged<uint, uint, void>)Entry(lib, "glad_glBindTexture");
        getError = (delegate* unmanaged<uint>)Entry(lib, "glad_glGetError");
    }

    static nint Entry(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out nint variable) ? *(nint*)variable : 0;

    /// <summary>
    /// Gives the texture blank storage of this size, its texels kept in the window's order. False
    /// (the texture as it was) where the GL's entry points are not at hand.
    /// </summary>
    internal static bool StoreInWindowOrder(uint texture, int width, int height)
    {
        Look();
        if (texImage2D == null || bindTexture == null) return false;
        bindTexture(Texture2D, texture);
        // An unsized format with the data's own order lets the GL keep the texels as they come.
        texImage2D(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);
        bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>The GL's error flags, cleared: 0 when there were none (or the GL's error call is not at hand).</summary>
    internal static uint TakeErrors()
    {
        Look();
        if (getError == null) return 0;
        uint first = getError();
        // Each flag is given once; a GL may hold a few.
        for (int i = 0; i < 8 && getError() != 0; i++) { }
        return first;
    }
}
