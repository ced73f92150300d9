namespace NovaPatrol.Assets.Tests;

/// <summary>
/// Alien shots must read as danger at a glance: one family in crimson to magenta, a colour no bonus
/// wears (orange, green, cyan, yellow, blue) and no star has, with a dark rim all round; the nine
/// still told apart by the white-hot marks inside them.
/// </summary>
public class AlienShotLookTests
{
    static readonly SpriteAsset[] Shots = Enumerable.Range(1, 9).Select(n => ArtLibrary.Generate("alienShot" + n)).ToArray();

    [Fact]
    public void Every_alien_shot_glows_crimson_to_magenta()
    {
        // Red well above green rules out the bonuses' green, cyan and blue and the stars' white;
        // blue above green rules out the bomb's orange and the repair's yellow.
        foreach (var s in Shots)
        {
            double r = 0, g = 0, b = 0;
            for (int i = 0; i < s.Rgba.Length; i += 4)
            {
                double a = s.Rgba[i + 3] / 255.0;
                r += s.Rgba[i] * a; g += s.Rgba[i + 1] * a; b += s.Rgba[i + 2] * a;
            }
            Assert.True(r > 1.8 * g && b > g, $"{s.Name}: mean colour {r:0} {g:0} {b:0} is not crimson to magenta");
        }
    }

    [Fact]
    public void Every_alien_shot_has_a_dark_rim_all_round_its_body()
    {
        // Against a warm backdrop (level 5's red nebula) the warm halo is lost; what keeps the shot
        // apart is a dark band between the body and the glow, a few pixels wide in every direction.
        foreach (var s in Shots)
            for (int d = 0; d < 16; d++)
            {
                double a = d * Math.PI / 8;
                int dark = DarkJustOutsideTheBody(s, Math.Cos(a), Math.Sin(a));
                Assert.True(dark >= 3, $"{s.Name}: {dark} dark pixels outside the body at {d * 22.5}°");
            }
    }

    /// <summary>Walks in from the edge to the first bright, opaque pixel; counts the dark opaque ones among the six just outside it.</summary>
    static int DarkJustOutsideTheBody(SpriteAsset s, double dx, double dy)
    {
        double cx = (s.Width - 1) / 2.0, cy = (s.Height - 1) / 2.0;
        int Look(int r)
        {
            int x = (int)Math.Round(cx + dx * r), y = (int)Math.Round(cy + dy * r);
            int k = (y * s.Width + x) * 4;
            int top = Math.Max(s.Rgba[k], Math.Max(s.Rgba[k + 1], s.Rgba[k + 2]));
            if (s.Rgba[k + 3] < 200) return 0;
            return top > 150 ? 2 : top < 64 ? 1 : 0;
        }
        int edge = s.Width / 2 - 1;
        for (int r = edge; r >= 0; r--)
        {
            if (Look(r) != 2) continue;
            int dark = 0;
            for (int o = 1; o <= 6 && r + o <= edge; o++) if (Look(r + o) == 1) dark++;
            return dark;
        }
        return 0;
    }

    [Fact]
    public void No_two_alien_shots_share_a_mark()
    {
        // Marks compared as the sets of white-hot pixels (every channel bright: what the eye picks
        // out inside the coloured body): two shots alike differ in few.
        bool[][] masks = Shots.Select(s => Enumerable.Range(0, s.Width * s.Height)
            .Select(p => s.Rgba[p * 4 + 3] > 200 && Math.Min(s.Rgba[p * 4], Math.Min(s.Rgba[p * 4 + 1], s.Rgba[p * 4 + 2])) > 200).ToArray()).ToArray();
        for (int i = 0; i < masks.Length; i++)
            for (int j = i + 1; j < masks.Length; j++)
            {
                int differ = 0, either = 0;
                for (int p = 0; p < masks[i].Length; p++)
                {
                    if (masks[i][p] != masks[j][p]) differ++;
                    if (masks[i][p] || masks[j][p]) either++;
                }
                Assert.True(differ > either / 4, $"{Shots[i].Name} and {Shots[j].Name} look alike ({differ} of {either} pixels differ)");
            }
    }
}
