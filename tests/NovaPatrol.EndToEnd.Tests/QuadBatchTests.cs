using System.Numerics;
using System.Runtime.InteropServices;
using NovaPatrol.Desktop;
using Raylib_cs;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The renderer's own quad batch against raylib, in a real GL context on a private X server: each
/// quad must carry exactly the corners, texture coordinates and colour that raylib's DrawTexturePro
/// puts into raylib's own batch (so a sprite looks the same), and a full batch or a change of
/// picture must not lose or reorder quads.
/// </summary>
public sealed unsafe partial class QuadBatchTests
{
    const int TextureWidth = 256, TextureHeight = 128;

    // What the renderer draws: upright and turned sprites, frames cut from a strip, mirrored either
    // way (negative source or destination sizes), particles at fractional places.
    static readonly (string Name, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, Color Tint)[] Quads =
    [
        ("upright", new(0, 0, 64, 64), new(100, 200, 78, 78), new(39, 39), 0, Color.White),
        ("turned", new(0, 0, 64, 64), new(100.25f, 200.5f, 78, 78), new(39, 39), -37.5f, new Color(10, 20, 30, 40)),
        ("turned a long way", new(0, 0, 64, 64), new(330, 41, 20, 60), new(10, 30), 217.25f, Color.Red),
        ("second frame of a strip", new(64, 0, 64, 64), new(5, 5, 30, 30), new(15, 15), 90, Color.White),
        ("mirrored across", new(64, 0, -64, 64), new(50, 60, 30, 30), new(15, 15), 0, Color.White),
        ("mirrored upside down", new(0, 32, 64, -32), new(50, 60, 30, 15), new(15, 7.5f), 12, Color.Blue),
        ("mirrored both ways, turned", new(128, 64, -100, -50), new(300.7f, 400.3f, 33.3f, 16.65f), new(16.65f, 8.325f), -301, new Color(255, 128, 0, 0)),
        ("cut off the picture's middle", new(17.5f, 3.25f, 40.5f, 11), new(0, 0, 81, 22), Vector2.Zero, 0, Color.White),
        ("negative destination", new(0, 0, 64, 64), new(70, 80, -40, -40), new(20, 20), 45, Color.White),
    ];

    [WindowFact]
    public void Quads_carry_what_raylib_would_draw_and_flush_in_order()
    {
        using var x = new XSession();
        setenv("DISPLAY", x.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "quads");
        try
        {
            SameAsRaylib();
            FullBatchesAndTextureRuns();
            DrawnInTheOrderOfTheCalls();
        }
        finally { Raylib.CloseWindow(); }
    }

    static void SameAsRaylib()
    {
        var batch = Rlgl.LoadRenderBatch(1, 64);
        Rlgl.SetRenderBatchActive(&batch);
        var texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = TextureWidth, Height = TextureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var ours = new QuadBatch.Vertex[4];
        var wrong = new List<string>();
        foreach (var (name, source, dest, origin, rotation, tint) in Quads)
        {
            Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
            QuadBatch.Write(ours, TextureWidth, TextureHeight, source, dest, origin, rotation, tint);
            var theirs = batch.VertexBuffer[0];
            for (int v = 0; v < 4; v++)
            {
                var o = ours[v];
                (float X, float Y, float U, float V) r = (theirs.Vertices[3 * v], theirs.Vertices[3 * v + 1], theirs.TexCoords[2 * v], theirs.TexCoords[2 * v + 1]);
                var c = new Color(theirs.Colors[4 * v], theirs.Colors[4 * v + 1], theirs.Colors[4 * v + 2], theirs.Colors[4 * v + 3]);
                if (r != (o.X, o.Y, o.U, o.V) || !c.Equals(o.Color))
                    wrong.Add($"{name}, corner {v}: raylib {r} {c}, ours {(o.X, o.Y, o.U, o.V)} {o.Color}");
            }
            // Sent (and so emptied) before the next case.
            Rlgl.DrawRenderBatch(&batch);
        }
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(batch);
        Assert.Empty(wrong);
    }

    static void FullBatchesAndTextureRuns()
    {
        using var quads = new QuadBatch();
        var a = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 8, Height = 8 };
        var red = Raylib.GenImageColor(8, 8, Color.Red);
        var b = a with { Id = Raylib.LoadTextureFromImage(red).Id };
        Raylib.UnloadImage(red);
        var quad = new Rectangle(0, 0, 8, 8);
        // Runs of one picture are one call each; going back to a picture is a new run.
        quads.Draw(a, quad, quad, Vector2.Zero, 0, Color.White);
        quads.Draw(a, quad, quad, Vector2.Zero, 0, Color.White);
        quads.Draw(b, quad, quad, Vector2.Zero, 0, Color.White);
        quads.Draw(a, quad, quad, Vector2.Zero, 0, Color.White);
        quads.Flush();
        Assert.Equal((0, 3), (quads.Pending, quads.DrawCalls));

        // A full buffer is drawn as it stands, and the quad that did not fit starts the next.
        quads.DrawCalls = 0;
        for (int i = 0; i < QuadBatch.Capacity + 3; i++) quads.Draw(i < QuadBatch.Capacity ? a : b, quad, quad, Vector2.Zero, 0, Color.White);
        Assert.Equal((3, 1), (quads.Pending, quads.DrawCalls));
        quads.Flush();
        Assert.Equal((0, 2), (quads.Pending, quads.DrawCalls));
        Rlgl.UnloadTexture(b.Id);
    }

    /// <summary>A quad over a rectangle raylib still holds in its batch covers it, as the calls were made.</summary>
    static void DrawnInTheOrderOfTheCalls()
    {
        using var quads = new QuadBatch();
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangle(0, 0, 64, 64, Color.Red);
        quads.Draw(white, new Rectangle(0, 0, 1, 1), new Rectangle(16, 16, 32, 32), Vector2.Zero, 0, Color.Blue);
        quads.Flush();
        var screen = Raylib.LoadImageFromScreen();
        var (middle, corner) = (Raylib.GetImageColor(screen, 32, 32), Raylib.GetImageColor(screen, 2, 2));
        Raylib.UnloadImage(screen);
        Raylib.EndDrawing();
        Assert.Equal((Color.Blue, Color.Red), (middle, corner));
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
