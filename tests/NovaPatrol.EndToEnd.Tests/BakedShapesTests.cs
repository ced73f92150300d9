using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The buttons (pill and label), focus frames and shadowed texts are drawn once into pictures and
/// then put on the window as quads: the frames must be the ones the plain shapes gave, and the pictures must go once they are
/// out of use, whatever sizes the window passes through.
/// </summary>
[Collection(nameof(BakedShapesTests))]
public sealed class BakedShapesTests(WindowTests.Server server) : WindowCase(server), IClassFixture<WindowTests.Server>
{
    [WindowTheory]
    [InlineData("480x686")]   // the letterbox fills the window
    [InlineData("900x800")]   // bars either side: the letterbox's scissor must come back after each picture
    public void The_title_with_baked_buttons_and_texts_shows_the_frame_the_plain_calls_do(string size)
    {
        // Two seconds of the idle title (a returning player's, so its many buttons and not the privacy notice).
        string prefs = Path.Combine(dir, "rec.json");
        File.WriteAllText(prefs, "{\"consentAnswered\":1}");
        string recording = Path.Combine(dir, "run.npr");
        var made = x.Start(dir, "--headless", "--seconds", "2", "--seed", "1", "--record", recording, "--prefs", prefs);
        var (madeCode, _, madeErr) = made.End();
        Assert.True(madeCode == 0, madeErr);

        var bakedGame = Shot("baked", size, plain: false);
        var plainGame = Shot("plain", size, plain: true);
        var baked = Saved(bakedGame, "baked");
        var plain = Saved(plainGame, "plain");

        // Blending the fill, the outline and the letters into a picture first may round a blended
        // edge by a step or two (the letters' edges: about 2 % of the title's pixels); a pill or a
        // text shifted by a pixel, flipped, cut short, cut by a stale scissor or blended twice
        // differs by far more.
        var (differing, worst) = Compare(plain, baked);
        Assert.True(worst <= 3, $"a pixel differs by {worst}");
        Assert.True(differing <= plain.Width * plain.Height / 20, $"{differing} pixels differ");
    }

    XSession.Game Shot(string name, string size, bool plain) =>
        x.Start(dir, [(BakedShapes.PlainVariable, plain ? "1" : "0")],
            "--replay", Path.Combine(dir, "run.npr"), "--windowed", "--size", size, "--mute",
            "--prefs", Path.Combine(dir, name + ".json"), "--screenshot", Path.Combine(dir, name + ".png"));


    const int Keep = 3, Capacity = 4;

    sealed class Made
    {
        public readonly List<int> Released = [];
        public readonly SteadyCache<int, int> Cache;
        public Made() => Cache = new SteadyCache<int, int>(Keep, Capacity, Released.Add);

        /// <summary>One frame asking for these keys; what a Make asks for is stored, as the painter does.</summary>
        public List<SteadyCache<int, int>.Use> Frame(params int[] keys)
        {
            Cache.NextFrame();
            var uses = new List<SteadyCache<int, int>.Use>();
            foreach (int k in keys)
            {
                var use = Cache.Ask(k, out int value);
                if (use == SteadyCache<int, int>.Use.Make) Cache.Store(k, k * 10);
                if (use == SteadyCache<int, int>.Use.Ready) Assert.Equal(k * 10, value);
                uses.Add(use);
            }
            return uses;
        }
    }

    [Fact]
    public void A_box_that_stays_is_made_on_its_second_frame_and_one_that_changes_every_frame_never()
    {
        var m = new Made();
        for (int f = 0; f < 10; f++)
        {
            var uses = m.Frame(7, 100 + f);
            Assert.Equal(f switch { 0 => SteadyCache<int, int>.Use.Plain, 1 => SteadyCache<int, int>.Use.Make, _ => SteadyCache<int, int>.Use.Ready }, uses[0]);
            Assert.Equal(SteadyCache<int, int>.Use.Plain, uses[1]);
        }
        Assert.Equal(1, m.Cache.Made);
        Assert.Empty(m.Released);
        // A key seen, then missed for a frame, starts over rather than being made from a stale sighting.
        m.Frame(1);
        m.Frame();
        Assert.Equal(SteadyCache<int, int>.Use.Plain, m.Frame(1)[0]);
    }

    [Fact]
    public void Pictures_out_of_use_are_released_and_a_resize_through_many_sizes_keeps_only_the_last()
    {
        var m = new Made();
        // Each size of a drag holds a few frames: long enough to be made, then never asked for again.
        for (int size = 0; size < 200; size++)
            for (int f = 0; f < 3; f++)
            {
                m.Frame(size);
                Assert.True(m.Cache.Made <= Capacity);
                Assert.True(m.Cache.Count <= 2 * Capacity);
            }
        for (int f = 0; f <= Keep; f++) m.Frame(199);
        Assert.Equal(1, m.Cache.Made);
        Assert.Equal(199, m.Released.Count);
        Assert.Equal(m.Released.Count, m.Released.Distinct().Count());
        m.Cache.Clear();
        Assert.Equal(200, m.Released.Count);
        Assert.Equal(0, m.Cache.Count);
    }

    [Fact]
    public void Past_its_capacity_the_cache_has_the_rest_drawn_plainly()
    {
        var m = new Made();
        int[] keys = [1, 2, 3, 4, 5, 6];
        m.Frame(keys);
        var uses = m.Frame(keys);
        Assert.Equal(Enumerable.Repeat(SteadyCache<int, int>.Use.Make, Capacity), uses.Take(Capacity));
        Assert.All(uses.Skip(Capacity), u => Assert.Equal(SteadyCache<int, int>.Use.Plain, u));
        // When some go out of use, the ones waiting are made.
        for (int f = 0; f <= Keep; f++) m.Frame(5, 6);
        Assert.Equal(Capacity, m.Released.Count);
        Assert.Equal(new[] { SteadyCache<int, int>.Use.Ready, SteadyCache<int, int>.Use.Ready }, m.Frame(5, 6));
    }
}
