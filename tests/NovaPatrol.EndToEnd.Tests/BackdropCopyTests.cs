using NovaPatrol.Desktop;
using Raylib_cs;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The window copies the backdrop from a picture of it drawn once, by a framebuffer blit or, where
/// that is refused, with a shader; the frames it shows either way must be the ones drawing it every
/// frame gave: same place, same way up, cut at the same letterbox, and drawn again when a level tints it.
/// </summary>
[Collection(nameof(BackdropCopyTests))]
public sealed class BackdropCopyTests(WindowTests.Server server) : WindowCase(server), IClassFixture<WindowTests.Server>
{
    [WindowTheory]
    [InlineData("480x686")]   // the letterbox fills the window
    [InlineData("900x800")]   // bars either side
    public void The_copied_backdrop_shows_the_frame_the_plain_one_does(string size)
    {
        // A pilot's game from the title into the first level (its tint), played back by game time.
        string recording = Path.Combine(dir, "run.npr");
        var made = x.Start(dir, "--headless", "--autoplay", "--seconds", "4", "--seed", "1", "--record", recording, "--prefs", Path.Combine(dir, "rec.json"));
        var (madeCode, _, madeErr) = made.End();
        Assert.True(madeCode == 0, madeErr);

        // The three windows play side by side: each saves its own frame, whatever covers it on the screen.
        var blitGame = Shot("blit", size, Way.Blit);
        var shaderGame = Shot("shader", size, Way.Shader);
        var plainGame = Shot("plain", size, Way.Plain);
        var blit = Saved(blitGame, "blit");
        var shader = Saved(shaderGame, "shader");
        var plain = Saved(plainGame, "plain");

        foreach (var (way, copied) in new[] { ("blit", blit), ("shader", shader) })
        {
            // The copy may round differently by a step or two along the seam of the quad's two
            // triangles (their texture coordinates differ in the last bits, and the filtered colour
            // with them); a picture shifted, flipped, cut elsewhere or left from another tint differs far more.
            var (differing, worst) = Compare(plain, copied);
            Assert.True(worst <= 2, $"{way}: a pixel differs by {worst}");
            Assert.True(differing <= plain.Width + plain.Height, $"{way}: {differing} pixels differ");
        }
    }

    enum Way { Blit, Shader, Plain }

    static readonly Rectangle Src = new(0, 0, 512, 732), Dest = new(340, 486, 680, 972.1f);
    static readonly Color Tint = new(153, 144, 106, 255);
    static readonly Letterbox Box = new(680, 972, 0.7f);

    static BackdropCache.Key Changed(string change) => change switch
    {
        "another level's tint" => BackdropCache.KeyOf(1, Src, Dest, new Color(150, 72, 4, 255), 680, 972, Box),
        "the picture mirrored" => BackdropCache.KeyOf(1, Src with { Width = -512 }, Dest, Tint, 680, 972, Box),
        "another picture" => BackdropCache.KeyOf(2, Src, Dest, Tint, 680, 972, Box),
        "placed a pixel lower" => BackdropCache.KeyOf(1, Src, Dest with { Y = 487 }, Tint, 680, 972, Box),
        "a taller window, the same letterbox" => BackdropCache.KeyOf(1, Src, Dest, Tint, 680, 1000, Box),
        "another letterbox" => BackdropCache.KeyOf(1, Src, Dest, Tint, 680, 972, new Letterbox(680, 972, 0.6f)),
        _ => throw new ArgumentException(change),
    };

    /// <summary>Whatever changes what the backdrop shows has it drawn again, rather than an old picture copied.</summary>
    [Theory]
    [InlineData("another level's tint")]
    [InlineData("the picture mirrored")]
    [InlineData("another picture")]
    [InlineData("placed a pixel lower")]
    [InlineData("a taller window, the same letterbox")]
    [InlineData("another letterbox")]
    public void A_change_to_the_backdrop_or_the_window_draws_it_again(string change)
    {
        var key = BackdropCache.KeyOf(1, Src, Dest, Tint, 680, 972, Box);
        Assert.Equal(key, BackdropCache.KeyOf(1, Src, Dest, Tint, 680, 972, new Letterbox(680, 972, 0.7f)));
        Assert.NotEqual(key, Changed(change));
    }

    XSession.Game Shot(string name, string size, Way way) =>
        x.Start(dir, [(BackdropCache.PlainVariable, way == Way.Plain ? "1" : "0"), (BackdropCache.ShaderVariable, way == Way.Shader ? "1" : "0")],
            "--replay", Path.Combine(dir, "run.npr"), "--windowed", "--size", size, "--mute",
            "--prefs", Path.Combine(dir, name + ".json"), "--screenshot", Path.Combine(dir, name + ".png"));

}
