namespace NovaPatrol.Assets.Tests;

/// <summary>
/// Alien shots must read as danger at a glance: every one warm (red to amber, never a bonus's blue,
/// green or cyan), and the nine still told apart by their outlines.
/// </summary>
public class AlienShotLookTests
{
    static readonly SpriteAsset[] Shots = Enumerable.Range(1, 9).Select(n => ArtLibrary.Generate("alienShot" + n)).ToArray();

    [Fact]
    public void Every_alien_shot_glows_warm()
    {
        foreach (var s in Shots)
        {
            double r = 0, g = 0, b = 0;
            for (int i = 0; i < s.Rgba.Length; i += 4)
            {
                double a = s.Rgba[i + 3] / 255.0;
                r += s.Rgba[i] * a; g += s.Rgba[i + 1] * a; b += s.Rgba[i + 2] * a;
            }
            Assert.True(r > 1.3 * g && g > b, $"{s.Name}: mean colour {r:0} {g:0} {b:0} is not warm");
        }
    }

    [Fact]
    public void No_two_alien_shots_share_an_outline()
    {
        // Shapes compared as the sets of bright, nearly opaque pixels (the glowing body inside its
        // dark rim, what the eye picks out): two shots alike differ in few.
        bool[][] masks = Shots.Select(s => Enumerable.Range(0, s.Width * s.Height)
            .Select(p => s.Rgba[p * 4 + 3] > 200 && s.Rgba[p * 4] + s.Rgba[p * 4 + 1] + s.Rgba[p * 4 + 2] > 300).ToArray()).ToArray();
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
