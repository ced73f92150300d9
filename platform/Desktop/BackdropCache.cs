using System.Numerics;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// The covering backdrop as the window shows it, drawn once into a picture of the window's size and
/// after that copied pixel for pixel each frame. The backdrop is magnified and filtered: on software
/// GL filtering it anew every frame cost about as much as all the sprites together, and a straight
/// copy costs half of that. It is drawn again only when what it shows changes (the level's tint, the
/// window's size). The copy is a framebuffer blit where the GL has one: with the picture stored in
/// the window's texel order and way up, software GL does it as a memory copy, where drawing the copy
/// shades every pixel. Where a blit is refused the copy is drawn with a shader; where the GL cannot
/// make the picture or compile the shader, <see cref="Draw"/> says so and the backdrop is drawn the
/// plain way, as before.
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

    /// <summary>Set to copy the picture with the shader rather than a blit (to compare, or for a GL that misdraws the blit).</summary>
    public const string ShaderVariable = "NOVAPATROL_SHADER_BACKDROP";

    bool failed = IsSet(PlainVariable);
    bool noBlit = IsSet(ShaderVariable) || !RlglExtras.Blits(Rlgl.GetVersion());
    Shader copy;
    RenderTexture2D target;
    Key drawn;
    bool valid, begun;
    // The picture is stored as the window is, top row first (for the blit).
    bool flipped;

    static bool IsSet(string variable) => Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && v != "0";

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
        bool blit = !noBlit;
        if (!blit && copy.Id == 0 && !LoadShader()) return false;
        var key = KeyOf(texture.Id, src, dest, tint, ww, wh, box);
        Rlgl.DrawRenderBatchActive();
        if (!valid || key != drawn || flipped != blit)
        {
            if (!Remake(ww, wh)) return false;
            Raylib.BeginTextureMode(target);
            if (blit) TopRowFirst(ww, wh);
            // Otherwise the same draw as the plain way, under the same scissor (the picture has the
            // window's size, so the scissor set for the window cuts it alike): the same pixels.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture, src, dest, new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), 0, tint);
            Raylib.EndTextureMode();
            Rlgl.EnableColorBlend();
            if (blit)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableScissorTest();
            }
            drawn = key;
            valid = true;
            flipped = blit;
        }
        if (blit) return Blit(wh, box);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(copy);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, ww, wh), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        return true;
    }

    /// <summary>
    /// Draws into the picture upside down in GL's terms: a framebuffer's first row is its bottom,
    /// the window's is its top, so the blit that turns it over again copies rows straight, which
    /// software GL does without drawing. Uncut: only the letterbox is copied.
    /// </summary>
    static void TopRowFirst(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Turned over, the quad winds the other way.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Copies the letterbox's part of the picture to the window, outside the scissor (a blit cut by
    /// one is drawn). A GL that refuses it gets the shader's copy from the next frame on, and this
    /// frame's backdrop is drawn the plain way.
    /// </summary>
    bool Blit(int windowH, Letterbox box)
    {
        RlglExtras.TakeErrors();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(RlglExtras.ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(RlglExtras.DrawFramebuffer, 0);
        int x0 = box.X, x1 = box.X + box.Width;
        RlglExtras.BlitColour(x0, box.Y, x1, box.Y + box.Height, x0, windowH - box.Y, x1, windowH - box.Y - box.Height);
        Rlgl.BindFramebuffer(RlglExtras.Framebuffer, 0);
        // The backdrop is drawn within the letterbox's scissor.
        Rlgl.EnableScissorTest();
        if (RlglExtras.TakeErrors() == 0) return true;
        noBlit = true;
        return false;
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
            // In the window's own order software GL copies the picture to the window without drawing.
            if (colour != 0) RlglExtras.StoreInWindowOrder(colour, width, height);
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
