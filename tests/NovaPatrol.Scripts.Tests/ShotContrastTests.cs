using NovaPatrol.Assets;

namespace NovaPatrol.Scripts.Tests;

/// <summary>
/// Every alien shot stands out on every level's backdrop, measured as the window draws them: the
/// nebula times the level's tint (premultiplied, over black), in relative luminance. The white-hot
/// core and the coloured body must stand well above the brightest clouds, and the dark rim below the
/// usual cloud, so that a shot reads over bright and dark parts alike.
/// </summary>
public class ShotContrastTests
{
    static readonly SpriteAsset Backdrop = ArtLibrary.Generate("background");
    static readonly SpriteAsset[] Shots = Enumerable.Range(1, 9).Select(n => ArtLibrary.Generate("alienShot" + n)).ToArray();

    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    static double Luminance(double r, double g, double b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
    static double Contrast(double hi, double lo) => (hi + 0.05) / (lo + 0.05);

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, LevelTable.Levels.Length));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Alien_shots_stand_out_on_the_levels_backdrop(int level)
    {
        var tint = LevelTable.Levels[level - 1].Tint;
        var cloud = new double[Backdrop.Width * Backdrop.Height];
        for (int p = 0; p < cloud.Length; p++)
            cloud[p] = Luminance(Backdrop.Rgba[p * 4] / 255.0 * tint.R * tint.A, Backdrop.Rgba[p * 4 + 1] / 255.0 * tint.G * tint.A,
                Backdrop.Rgba[p * 4 + 2] / 255.0 * tint.B * tint.A);
        Array.Sort(cloud);
        double usual = cloud[cloud.Length / 2], brightest = cloud[cloud.Length * 95 / 100];

        foreach (var s in Shots)
        {
            var opaque = new List<double>();
            var body = new List<double>();
            for (int y = 0; y < s.Height; y++)
                for (int x = 0; x < s.Width; x++)
                {
                    int k = (y * s.Width + x) * 4;
                    if (s.Rgba[k + 3] < 230) continue;
                    double l = Luminance(s.Rgba[k] / 255.0, s.Rgba[k + 1] / 255.0, s.Rgba[k + 2] / 255.0);
                    opaque.Add(l);
                    double dx = (x + 0.5) / s.Width * 2 - 1, dy = (y + 0.5) / s.Height * 2 - 1;
                    if (dx * dx + dy * dy < 0.4 * 0.4) body.Add(l);
                }
            opaque.Sort();
            double core = opaque.Skip(opaque.Count * 95 / 100).Average();
            double rim = opaque.Take(opaque.Count / 5).Average();
            Assert.True(Contrast(core, brightest) >= 7, $"level {level}, {s.Name}: core {core:0.000} against clouds {brightest:0.000}");
            Assert.True(Contrast(body.Average(), brightest) >= 3, $"level {level}, {s.Name}: body {body.Average():0.000} against clouds {brightest:0.000}");
            Assert.True(rim < usual, $"level {level}, {s.Name}: rim {rim:0.000} not darker than the usual cloud {usual:0.000}");
        }
    }
}
