/*
 * Builds a small world with a page panel between two buttons, then asks UiPainter.Covering which
 * element hides the whole letterbox. The answer is an index into the world's UI elements, or -1
 * when none does. Each case changes one thing about the panel or the window, and the outcome must
 * follow from that alone.
 */
using System.Numerics;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// The window skips the world and the UI under a page whose backing hides the whole letterbox:
/// only a panel that is opaque, shown and over all of it may count, or the player loses what shows.
/// </summary>
public sealed class CoveringPageTests
{
    static (World, GameObject Page) Screen(Rgba colour, Vector2 min, Vector2 max)
    {
        var world = new World(1);
        world.Add(new GameObject("button") { Ui = new UiText { Text = "Start", Style = "button", AnchorMin = new(0.3f, 0.4f), AnchorMax = new(0.7f, 0.5f) } });
        var page = world.Add(new GameObject("page") { Ui = new UiPanel { Color = colour, AnchorMin = min, AnchorMax = max } });
        world.Add(new GameObject("back") { Ui = new UiText { Text = "Back", Style = "button", AnchorMin = new(0.3f, 0.1f), AnchorMax = new(0.7f, 0.2f) } });
        world.Step(1f / 60);
        return (world, page);
    }

    static readonly Rgba Opaque = new(0.01f, 0.02f, 0.07f, 1f);

    [Theory]
    [InlineData("opaque over all of it", true)]
    [InlineData("a breath of what is under it shows", false)]
    [InlineData("a pixel short of the top", false)]
    [InlineData("hidden", false)]
    [InlineData("opaque over all of it, in a window with bars", true)]
    public void Only_an_opaque_shown_panel_over_the_whole_letterbox_hides_what_is_under_it(string page, bool hides)
    {
        // The near misses are slight: an alpha of 0.996 is just under 254 of 255, and a top anchor
        // of 0.998 leaves about 1.4 of 686 pixels uncovered.
        var (world, go) = page switch
        {
            "a breath of what is under it shows" => Screen(Opaque with { A = 0.996f }, Vector2.Zero, Vector2.One),
            "a pixel short of the top" => Screen(Opaque, Vector2.Zero, new Vector2(1, 0.998f)),
            _ => Screen(Opaque, Vector2.Zero, Vector2.One),
        };
        // No world step follows, so Covering must already take the page as hidden.
        if (page == "hidden") go.SetActive(false);
        // At 0.7 a height of 686 gives a width of about 480, filling the window; 800 gives 560,
        // leaving bars of about 170 either side of 900.
        var box = page.EndsWith("bars") ? new Letterbox(900, 800, 0.7f) : new Letterbox(480, 686, 0.7f);
        world.Input.ScreenWidth = box.Width;
        world.Input.ScreenHeight = box.Height;
        int covering = UiPainter.Covering(world, box);
        if (hides) Assert.Same(go.Ui, world.Ui.Elements[covering]);
        else Assert.Equal(-1, covering);
    }
}
