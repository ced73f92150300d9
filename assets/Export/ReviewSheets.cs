/*
 * Builds two pictures in memory from sprites that are already drawn; the exporter encodes and
 * writes them. Both turn straight RGBA bytes back into premultiplied canvases with ToCanvas and
 * draw them on a sheet from PixelCanvas, where y runs from 0 at the top down to negative values.
 * Contact accepts whatever sprites it gets, while Tints looks up fixed names and throws if one is
 * missing.
 */
using System.Numerics;
using NovaPatrol.Assets.Art;

namespace NovaPatrol.Assets.Export;

/// <summary>Pictures for reviewing the art: every sprite on one sheet, and the backdrop under each tint.</summary>
internal static class ReviewSheets
{
    /// <summary>Back to a canvas (premultiplied) from straight RGBA bytes.</summary>
    public static Canvas ToCanvas(int w, int h, byte[] rgba)
    {
        var c = new Canvas(w, h);
        for (int k = 0; k < w * h; k++)
        {
            // Colour is multiplied by alpha, so a fully transparent pixel loses its colour here.
            float a = rgba[4 * k + 3] / 255f;
            c.Px[k] = new Vector4(rgba[4 * k] / 255f * a, rgba[4 * k + 1] / 255f * a, rgba[4 * k + 2] / 255f * a, a);
        }
        return c;
    }

    /// <summary>A canvas whose design units are its pixels: x right from the left edge, y up from the top edge (so y ≤ 0).</summary>
    static Canvas PixelCanvas(int w, int h)
    {
        var c = new Canvas(w, h);
        c.SetView(w * 0.5f, -h * 0.5f, w * 0.5f);
        return c;
    }

    public static Canvas Contact(SpriteAsset[] sprites)
    {
        const int Cell = 200, Label = 26, Cols = 8;
        // Rounds up, so 9 sprites take 2 rows.
        int rows = (sprites.Length + Cols - 1) / Cols;
        var sheet = PixelCanvas(Cols * Cell, rows * (Cell + Label));
        var dark = new Vector3(0.07f, 0.07f, 0.11f);
        var checkA = new Vector3(0.16f, 0.16f, 0.2f);
        sheet.Field((_, _, _) => new Vector4(0.03f, 0.03f, 0.05f, 1f));
        for (int n = 0; n < sprites.Length; n++)
        {
            var s = sprites[n];
            // The top left corner of the cell. Sprite 9 is in column 1 of row 1, so x0 is 200 and
            // y0 is -226.
            float x0 = n % Cols * Cell, y0 = -(n / Cols) * (Cell + Label);
            // additive art is judged on black, the rest on a checker that shows its transparency
            sheet.Field((x, y, _) =>
            {
                if (s.Additive) return new Vector4(dark * 0.4f, 1f);
                // Squares are 16 pixels wide, counted from the cell's own corner so that each cell
                // has the same pattern; the parity of column plus row picks the colour.
                bool odd = (((int)MathF.Floor((x - x0) / 16f) + (int)MathF.Floor((y0 - y) / 16f)) & 1) == 1;
                return new Vector4(odd ? checkA : dark, 1f);
            }, new Box(x0 + 2, y0 - Cell + 2, x0 + Cell - 2, y0 - 2));
            var src = ToCanvas(s.Width, s.Height, s.Rgba);
            // Leaves 6 pixels free on each side and keeps the proportions. A 400 by 100 sprite
            // gets min(0.47, 1.88) = 0.47 and is 188 wide; a 64 by 64 one would get 2.94, but the
            // cap below holds it at 2, so it is 128 wide.
            float fit = MathF.Min((Cell - 12f) / s.Width, (Cell - 12f) / s.Height);
            fit = MathF.Min(fit, 2f);
            sheet.Draw(src, x0 + Cell * 0.5f, y0 - Cell * 0.5f, s.Width * fit, 0f, 1f, s.Additive ? Blend.Add : Blend.Over);
            Font.Write(sheet, s.Name, x0 + Cell * 0.5f, y0 - Cell - Label + 6f, 14f, new Vector3(0.95f, 0.97f, 1f), 0.16f);
        }
        return sheet;
    }

    /// <summary>
    /// Red, green, blue and strength on a 0 to 255 scale, divided by 255 in Tints. Each entry adds
    /// one panel to the sheet.
    /// </summary>
    static readonly Vector4[] LevelTints =
    [
        new(255, 240, 176, 153), new(251, 120, 6, 153), new(178, 0, 216, 160), new(0, 216, 0, 153), new(216, 0, 0, 160),
    ];

    /// <summary>The backdrop as each level shows it: tinted nebula over black, both star layers, and some actors on top.</summary>
    public static Canvas Tints(SpriteAsset[] sprites)
    {
        // A linear search that takes the first match; renaming the backdrop, a star layer or a
        // listed actor without changing the name here makes Tints throw.
        SpriteAsset Find(string name)
        {
            foreach (var s in sprites) if (s.Name == name) return s;
            throw new ArgumentException(name);
        }
        var bg = Find("background");
        // Both star layers are read with the backdrop's width and height, so the three pictures
        // must have the same size.
        var far = ToCanvas(bg.Width, bg.Height, Find("starsFar").Rgba);
        var near = ToCanvas(bg.Width, bg.Height, Find("starsNear").Rgba);
        const int PanelW = 384;
        // Multiplying before dividing keeps the backdrop's proportions in whole numbers.
        int panelH = PanelW * bg.Height / bg.Width;
        var sheet = PixelCanvas(PanelW * LevelTints.Length, panelH);
        float scale = (float)bg.Width / PanelW;
        string[] actors = ["alien1", "alien18", "alien22", "alienShot1", "alienShot3", "alienShot5", "alienShot7", "alienShot9", "myShip", "myShot1", "b1", "g6"];
        for (int t = 0; t < LevelTints.Length; t++)
        {
            Vector4 tint = LevelTints[t] / 255f;
            int ox = t * PanelW;
            for (int j = 0; j < panelH; j++)
            {
                for (int i = 0; i < PanelW; i++)
                {
                    // Takes the nearest source pixel up and to the left, clamped so that rounding
                    // can't step past the last column or row.
                    int si = Math.Min(bg.Width - 1, (int)(i * scale)), sj = Math.Min(bg.Height - 1, (int)(j * scale));
                    int k = (sj * bg.Width + si) * 4;
                    // The strength scales the tinted colour towards black. A full channel under
                    // 251 and 153 becomes 0.984 * 0.6, about 0.59.
                    var c = new Vector3(bg.Rgba[k], bg.Rgba[k + 1], bg.Rgba[k + 2]) / 255f * new Vector3(tint.X, tint.Y, tint.Z) * tint.W;
                    Vector4 f = far.Sample(i * scale, j * scale), nr = near.Sample(i * scale, j * scale);
                    // The star colours are already premultiplied, so they are simply added; the
                    // sum can pass 1 and is cut off on the next line.
                    c += new Vector3(f.X, f.Y, f.Z) + new Vector3(nr.X, nr.Y, nr.Z);
                    sheet.Px[j * sheet.Width + ox + i] = new Vector4(Vector3.Min(c, Vector3.One), 1f);
                }
            }
            // actors at playfield size: the panel is 15 units wide
            float unit = PanelW / 15f;
            for (int a = 0; a < actors.Length; a++)
            {
                var s = Find(actors[a]);
                // A strip holds its frames side by side, so only the first frame's columns are
                // copied from each row.
                int fw = s.Width / s.Frames;
                var src = ToCanvas(s.Width, s.Height, s.Rgba);
                var first = new Canvas(fw, s.Height);
                for (int y = 0; y < s.Height; y++) Array.Copy(src.Px, y * s.Width, first.Px, y * fw, fw);
                // Four actors to a row, measured in playfield units from the panel's top left.
                // Actor 5 is in column 1 of row 1, at 2 + 3.6 = 5.6 across and 3 + 5 = 8 down,
                // with 25.6 pixels to the unit.
                float ax = ox + unit * (2f + a % 4 * 3.6f), ay = -unit * (3f + a / 4 * 5f);
                sheet.Draw(first, ax, ay, s.WorldWidth * unit, a * 17f, 1f, s.Additive ? Blend.Add : Blend.Over);
            }
        }
        return sheet;
    }
}
