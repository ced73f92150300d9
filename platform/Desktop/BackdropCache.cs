using System.Numerics;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// The covering backdrop as the window shows it, drawn once into a picture of the window's size and
/// after that copied pixel for pixel each frame. The backdrop is magnified and filtered: on software
/// GL filtering it anew every frame cost about as much as all the sprites together, and a straight
/// copy costs half of that. It is drawn again only when what it shows changes (the level's tint, the
/// window's size). Where the GL cannot make the picture or compile the copy, <see cref="Draw"/>
/// says so and the backdrop is drawn the plain way, as before.
/// </summary>
sealed class BackdropCache : IDisposable
{
    // The picture has the window's size and layout, so a fragment's own position is its texel.
    const string CopyShader =
        "#version 330\n" +
        "uniform sampler2D texture0;\n" +
        "out vec4 finalColor;\n" +
        "void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0); }\n";

    /// <summary>Everything the picture depends on: when any of it changes, it is drawn again.</summary>
    internal readonly record struct Key(
        uint Texture, float SrcX, float SrcY, float SrcW, float SrcH,
        float AtX, float AtY, float W, float H, uint Tint,
        int WindowW, int WindowH, int BoxX, int BoxY, int BoxW, int BoxH);

    /// <summary>Set to make the window draw the backdrop the plain way (to compare, or for a GL that misdraws the copy).</summary>
    public const string PlainVariable = "NOVAPATROL_PLAIN_BACKDROP";

    bool failed = Environment.GetEnvironmentVariable(PlainVariable) is { Length: > 0 } v && v != "0";
    Shader copy;
    RenderTexture2D target;
    Key drawn;
    bool valid, begun;

    /// <summary>
    /// Puts the backdrop on the window, unblended, as <c>DrawTexturePro</c> would with these values
    /// inside the letterbox's scissor. False when it cannot (nothing drawn): draw it plainly then.
    /// </summary>
    public bool Draw(Texture2D texture, Rectangle src, Rectangle dest, Color tint, Letterbox box)
    {
        if (failed) return false;
        // The window's first frame is drawn the plain way: compiling the copy and making the
        // picture would hold up the start, which a player sees, for a saving of one frame.
        if (!begun)
        {
            begun = true;
            return false;
        }
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        if (ww <= 0 || wh <= 0) return false;
        if (copy.Id == 0 && !LoadShader()) return false;
        var key = KeyOf(texture.Id, src, dest, tint, ww, wh, box);
        Rlgl.DrawRenderBatchActive();
        if (!valid || key != drawn)
        {
            if (!Remake(ww, wh)) return false;
            // The same draw as the plain way, under the same scissor (the picture has the window's
            // size, so the scissor set for the window cuts it alike): the same pixels.
            Raylib.BeginTextureMode(target);
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture, src, dest, new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), 0, tint);
            Raylib.EndTextureMode();
            drawn = key;
            valid = true;
        }
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(copy);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, ww, wh), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        return true;
    }

    internal static Key KeyOf(uint texture, Rectangle src, Rectangle dest, Color tint, int windowW, int windowH, Letterbox box) =>
        new(texture, src.X, src.Y, src.Width, src.Height, dest.X, dest.Y, dest.Width, dest.Height,
            (uint)(tint.R | tint.G << 8 | tint.B << 16 | tint.A << 24), windowW, windowH, box.X, box.Y, box.Width, box.Height);

    bool LoadShader()
    {
        var s = Raylib.LoadShaderFromMemory(null, CopyShader);
        // raylib hands back its default shader when one does not compile or link.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            return false;
        }
        copy = s;
        return true;
    }

    /// <summary>A colour-only target of the window's size (no depth buffer: the backdrop needs none).</summary>
    bool Remake(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        FreeTarget();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Fail();
        unsafe
        {
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
            if (colour == 0) return Fail();
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        return Rlgl.FramebufferComplete(fbo) || Fail();
    }

    bool Fail()
    {
        FreeTarget();
        failed = true;
        return false;
    }

    void FreeTarget()
    {
        valid = false;
        if (target.Texture.Id != 0) Rlgl.UnloadTexture(target.Texture.Id);
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }

    public void Dispose()
    {
        FreeTarget();
        if (copy.Id != 0) Raylib.UnloadShader(copy);
        copy = default;
    }
}
