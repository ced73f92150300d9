using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Textured quads written straight into a vertex buffer of the renderer's own and drawn with one
/// call for each run of quads on one texture. raylib's own way makes five native calls per vertex
/// and keeps four attributes in four buffers; here a quad is four plain stores of 20 bytes each, one
/// upload per flush, and the vertices hold only what raylib's default shader reads. The corners,
/// texture coordinates and colours are exactly those raylib's DrawTexturePro makes, so a sprite
/// looks the same either way; drawn with raylib's default shader and plain GL 3.3 buffer calls.
/// </summary>
/// <remarks>
/// Quads waiting here are not in raylib's batch: whoever draws through raylib between them calls
/// <see cref="Flush"/> first, and a flush first sends what raylib holds, so the order on screen is
/// the order of the calls.
/// </remarks>
sealed unsafe partial class QuadBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    internal struct Vertex
    {
        public float X, Y, U, V;
        public Color Color;
    }

    /// <summary>Quads held before a flush: the busiest frames of the game stay well below it.</summary>
    public const int Capacity = 4096;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    Vertex* vertices;
    int count;
    // Runs of quads on one texture: the texture and the quad count at the run's end.
    uint[] runTexture = new uint[32];
    int[] runEnd = new int[32];
    int runs;
    uint vao, vbo, ebo;

    public QuadBatch() => vertices = (Vertex*)NativeMemory.Alloc(Capacity * 4, (nuint)sizeof(Vertex));

    /// <summary>Quads waiting for <see cref="Flush"/>.</summary>
    public int Pending => count;

    /// <summary>Draw calls made since this was last set to 0.</summary>
    public int DrawCalls { get; set; }

    /// <summary>A textured quad as DrawTexturePro takes it: source in texels (negative to mirror), dest centred on origin, turned by rotation degrees.</summary>
    public void Draw(in Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        if (texture.Id == 0) return;
        if (count == Capacity) Flush();
        if (runs == 0 || runTexture[runs - 1] != texture.Id)
        {
            if (runs == runTexture.Length)
            {
                Array.Resize(ref runTexture, runs * 2);
                Array.Resize(ref runEnd, runs * 2);
            }
            runTexture[runs++] = texture.Id;
        }
        Write(new Span<Vertex>(vertices + count * 4, 4), texture.Width, texture.Height, source, dest, origin, rotation, tint);
        runEnd[runs - 1] = ++count;
    }

    /// <summary>
    /// The four corners of a quad in raylib's order (top left, bottom left, bottom right, top right),
    /// by DrawTexturePro's own arithmetic, step for step, so that the same floats come out.
    /// </summary>
    internal static void Write(Span<Vertex> quad, int textureWidth, int textureHeight, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        float width = textureWidth, height = textureHeight;
        bool flipX = false;
        if (source.Width < 0) { flipX = true; source.Width *= -1; }
        if (source.Height < 0) source.Y -= source.Height;
        if (dest.Width < 0) dest.Width *= -1;
        if (dest.Height < 0) dest.Height *= -1;

        Vector2 topLeft, topRight, bottomLeft, bottomRight;
        if (rotation == 0.0f)
        {
            float x = dest.X - origin.X;
            float y = dest.Y - origin.Y;
            topLeft = new Vector2(x, y);
            topRight = new Vector2(x + dest.Width, y);
            bottomLeft = new Vector2(x, y + dest.Height);
            bottomRight = new Vector2(x + dest.Width, y + dest.Height);
        }
        else
        {
            float sinRotation = MathF.Sin(rotation * DegToRad);
            float cosRotation = MathF.Cos(rotation * DegToRad);
            float x = dest.X;
            float y = dest.Y;
            float dx = -origin.X;
            float dy = -origin.Y;
            topLeft = new Vector2(x + dx * cosRotation - dy * sinRotation, y + dx * sinRotation + dy * cosRotation);
            topRight = new Vector2(x + (dx + dest.Width) * cosRotation - dy * sinRotation, y + (dx + dest.Width) * sinRotation + dy * cosRotation);
            bottomLeft = new Vector2(x + dx * cosRotation - (dy + dest.Height) * sinRotation, y + dx * sinRotation + (dy + dest.Height) * cosRotation);
            bottomRight = new Vector2(x + (dx + dest.Width) * cosRotation - (dy + dest.Height) * sinRotation, y + (dx + dest.Width) * sinRotation + (dy + dest.Height) * cosRotation);
        }

        float left = source.X / width, right = (source.X + source.Width) / width;
        float top = source.Y / height, bottom = (source.Y + source.Height) / height;
        if (flipX) (left, right) = (right, left);
        quad[0] = new Vertex { X = topLeft.X, Y = topLeft.Y, U = left, V = top, Color = tint };
        quad[1] = new Vertex { X = bottomLeft.X, Y = bottomLeft.Y, U = left, V = bottom, Color = tint };
        quad[2] = new Vertex { X = bottomRight.X, Y = bottomRight.Y, U = right, V = bottom, Color = tint };
        quad[3] = new Vertex { X = topRight.X, Y = topRight.Y, U = right, V = top, Color = tint };
    }

    // raylib's DEG2RAD: pi and the division both in single precision.
    const float DegToRad = MathF.PI / 180.0f;

    /// <summary>Draws every quad waiting, after what raylib's own batch holds.</summary>
    public void Flush()
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (vao == 0) MakeBuffers();
        Rlgl.UpdateVertexBuffer(vbo, vertices, count * 4 * sizeof(Vertex), 0);
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // raylib's model-view-projection, with depth moved off the near plane: quads here have no
        // depth of their own (and the 2D frame tests none), while raylib's own sit between -1 and 0.
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        mvp.M34 = 0;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        for (int r = 0, start = 0; r < runs; r++)
        {
            Rlgl.EnableTexture(runTexture[r]);
            rlDrawVertexArrayElements(start * 6, (runEnd[r] - start) * 6, null);
            start = runEnd[r];
        }
        DrawCalls += runs;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        count = 0;
        runs = 0;
    }

    /// <summary>One vertex buffer of interleaved position, texture coordinates and colour, and the quads' fixed indices.</summary>
    void MakeBuffers()
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, Capacity * 4 * sizeof(Vertex), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        var indices = (ushort*)NativeMemory.Alloc(Capacity * 6, sizeof(ushort));
        try
        {
            for (int k = 0; k < Capacity; k++)
            {
                ushort i = (ushort)(4 * k);
                var at = indices + 6 * k;
                at[0] = i; at[1] = (ushort)(i + 1); at[2] = (ushort)(i + 2);
                at[3] = i; at[4] = (ushort)(i + 2); at[5] = (ushort)(i + 3);
            }
            ebo = Rlgl.LoadVertexBufferElement(indices, Capacity * 6 * sizeof(ushort), false);
        }
        finally { NativeMemory.Free(indices); }
        Rlgl.DisableVertexArray();
    }

    static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    // In raylib but not in its C# binding: glDrawElements of 16-bit indices, offset in indices.
    [LibraryImport("raylib")]
    private static partial void rlDrawVertexArrayElements(int offset, int count, void* buffer);

    public void Dispose()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
            vao = 0;
        }
        NativeMemory.Free(vertices);
        vertices = null;
        count = 0;
    }
}
