using System.Numerics;
using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>
/// Draws the UI elements over the world in their order: texts in the game's font with their look
/// (title, banner, button, plain), images, gauges and tinted panels.
/// </summary>
static class UiPainter
{
    /// <summary>The eight ways around a text that its outline and glow are drawn at.</summary>
    internal static readonly Vector2[] Around =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    ];

    /// <summary>
    /// The last shown element that hides the whole letterbox (an opaque panel over all of it, as a
    /// page's backing is), or -1. Nothing drawn before it shows, the world included: drawing from it
    /// on gives the same pixels for a fraction of the work.
    /// </summary>
    public static int Covering(World world, Letterbox box)
    {
        var ui = world.Ui;
        var elements = ui.Elements;
        float k = world.Input.ScreenHeight > 0 ? box.Height / (float)world.Input.ScreenHeight : 1f;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is not UiPanel { IsShown: true } p || Renderer.ToColor(p.Color).A != 255) continue;
            var r = ui.RectOf(p);
            var (x, y, w, h) = box.FromGameScreen(r.Min * k, r.Max * k);
            if (x <= box.X && y <= box.Y && x + w >= box.X + box.Width && y + h >= box.Y + box.Height) return i;
        }
        return -1;
    }

    /// <param name="from">The first element to draw (see <see cref="Covering"/>); 0 draws them all.</param>
    public static void Draw(World world, Letterbox box, TextureCache textures, TextCache text, BakedShapes shapes, int from = 0)
    {
        var ui = world.Ui;
        var elements = ui.Elements;
        // The UI is laid out for the input's screen size; a replay recorded in another window size is scaled to this one.
        float k = world.Input.ScreenHeight > 0 ? box.Height / (float)world.Input.ScreenHeight : 1f;
        float scale = ui.Scale * k;
        var focused = ui.FocusedElement;
        // Paused, the field is dimmed under the whole pause screen, so its controls read over the
        // ship and the shots wherever they were held.
        if (from == 0 && world.Time.TimeScale == 0 && PauseShown(elements))
            Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), PauseVeil);
        for (int i = Math.Max(0, from); i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsShown) continue;
            var r = ui.RectOf(e);
            var (x, y, w, h) = box.FromGameScreen(r.Min * k, r.Max * k);
            switch (e)
            {
                case UiText { Style: "title" } t when textures.Has(TitleLogo):
                    DrawLogo(textures, x, y, w, h, Renderer.ToColor(t.Color), shapes, box);
                    break;
                case UiText { Style: "pause" } t when t.Text.Length > 0:
                    // Paused, the pause text sits in the middle on a band across the screen; otherwise it is a button.
                    bool paused = world.Time.TimeScale == 0;
                    if (paused) DrawPicture(textures, PauseBand, box.X, y - h * 0.15f, box.Width, h * 1.3f, Renderer.ToColor(t.Color), 1f, shapes, box);
                    DrawText(t, paused ? "banner" : "button", x, y, w, h, paused ? scale * 1.6f : scale, text, shapes, box, e == focused);
                    break;
                case UiText t when t.Text.Length > 0: DrawText(t, t.Style, x, y, w, h, scale, text, shapes, box, e == focused); break;
                case UiImage img: DrawPicture(textures, img.Sprite, x, y, w, h, Renderer.ToColor(img.Color), 1f, shapes, box); break;
                case UiSlider s:
                    DrawGauge(textures, s, x, y, w, h, shapes, box);
                    if (e == focused) DrawFocusBox(x, y, w, h, scale, shapes, box);
                    break;
                case UiPanel p when p.Color.A > 0:
                    {
                        var colour = Renderer.ToColor(p.Color);
                        if (i + 1 < elements.Count && elements[i + 1] is UiPanel { IsShown: true } q && q.Color.A > 0)
                        {
                            var qr = ui.RectOf(q);
                            var (qx, qy, qw, qh) = box.FromGameScreen(qr.Min * k, qr.Max * k);
                            if (StackedPanels.TryDraw(new Rectangle(x, y, w, h), colour, new Rectangle(qx, qy, qw, qh), Renderer.ToColor(q.Color)))
                            {
                                i++;
                                break;
                            }
                        }
                        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), colour);
                        break;
                    }
            }
        }
    }

    const string TitleLogo = "title", PauseBand = "pauseBand";
    static readonly Color PauseVeil = new(0, 0, 8, 140);

    static bool PauseShown(IReadOnlyList<UiElement> elements)
    {
        for (int i = 0; i < elements.Count; i++)
            if (elements[i] is UiText { Style: "pause" } t && t.Text.Length > 0 && t.IsShown) return true;
        return false;
    }

    /// <summary>The title's logo picture, as large as fits in the text's box, centred, keeping its shape.</summary>
    static void DrawLogo(TextureCache textures, float x, float y, float w, float h, Color tint, BakedShapes shapes, Letterbox box)
    {
        var e = textures.Get(TitleLogo, false);
        float k = MathF.Min(w / e.Source.Width, h / e.Source.Height);
        float lw = e.Source.Width * k, lh = e.Source.Height * k;
        // Pictures are kept premultiplied by alpha (see Renderer.Tint); texts and shapes are not.
        shapes.DrawPicture(e.Texture, textures.Remade, e.Source, new Rectangle(MathF.Round(x + (w - lw) * 0.5f), MathF.Round(y + (h - lh) * 0.5f), lw, lh), Renderer.Tint(tint, false), box);
    }

    static void DrawPicture(TextureCache textures, string sprite, float x, float y, float w, float h, Color tint, float fill, BakedShapes shapes, Letterbox box)
    {
        if (w <= 0 || h <= 0 || sprite.Length == 0) return;
        var e = textures.Get(sprite, false);
        if (e.FullSizeLeftOut) e = textures.Sharp(sprite, e, MathF.Max(e.Source.Width / e.Frames / w, e.Source.Height / h));
        var src = e.Source;
        if (e.Frames > 1 && !e.Placeholder) src.Width /= e.Frames;
        if (fill < 1f) { src.Width *= fill; w *= fill; }
        var c = e.Placeholder ? e.Tint : tint;
        shapes.DrawPicture(e.Texture, textures.Remade, src, new Rectangle(x, y, w, h), Renderer.Tint(c, false), box);
    }

    static void DrawGauge(TextureCache textures, UiSlider s, float x, float y, float w, float h, BakedShapes shapes, Letterbox box)
    {
        float span = s.MaxValue - s.MinValue;
        float fill = span > 0 ? Math.Clamp((s.Value - s.MinValue) / span, 0, 1) : 0;
        if (s.FrameSprite.Length > 0) DrawPicture(textures, s.FrameSprite, x, y, w, h, Color.White, 1f, shapes, box);
        else Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), new Color(20, 24, 40, 200));
        if (fill > 0)
        {
            if (s.FillSprite.Length > 0) DrawPicture(textures, s.FillSprite, x, y, w, h, Color.White, fill, shapes, box);
            else
            {
                float inset = MathF.Max(1, h * 0.15f);
                Raylib.DrawRectangleRec(new Rectangle(x + inset, y + inset, (w - 2 * inset) * fill, h - 2 * inset), new Color(90, 220, 120, 255));
            }
        }
        if (s.Flash > 0) FlashGauge(s.Flash, x, y, w, h);
    }

    /// <summary>A hit on the hull: a red glow swells around the gauge and fades.</summary>
    static void FlashGauge(float k, float x, float y, float w, float h)
    {
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int ring = 3; ring >= 1; ring--)
        {
            float grow = h * 0.35f * ring * (0.6f + 0.4f * k);
            var r = new Rectangle(x - grow, y - grow, w + 2 * grow, h + 2 * grow);
            Raylib.DrawRectangleRounded(r, 1f, 12, new Color((byte)255, (byte)70, (byte)40, (byte)(k * 70 / ring)));
        }
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 1f, 12, new Color((byte)255, (byte)110, (byte)80, (byte)(k * 150)));
        Raylib.EndBlendMode();
    }

    /// <summary>The keyboard's and gamepad's focus: a bright frame that no other look uses.</summary>
    static readonly Color FocusColour = new(255, 214, 64, 255);

    static void DrawFocusBox(float x, float y, float w, float h, float scale, BakedShapes shapes, Letterbox box)
    {
        float pad = 4 * scale;
        shapes.Draw(new Rectangle(x - pad, y - pad, w + 2 * pad, h + 2 * pad), 0.3f, 8, default, MathF.Max(2, 3 * scale), FocusColour, box);
    }

    static void DrawText(UiText t, string style, float x, float y, float w, float h, float scale, TextCache text, BakedShapes shapes, Letterbox box, bool focused)
    {
        float size = t.FontSize * scale;
        if (size < 1) return;
        var entry = text.Get(t.Text);
        Vector2 measure = entry.BaseMeasure * (size / TextCache.BaseSize);
        bool button = style == "button";
        float padX = button ? size * 0.6f : 0, padY = size * 0.25f;
        // A button's pill counts in its alignment, so a right-aligned button stays inside the screen.
        float span = measure.X + 2 * padX;
        float px = padX + t.Align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x + w - span,
            _ => x + (w - span) * 0.5f,
        };
        if (button)
        {
            // A pill wider than its box still stays clear of the screen's edges.
            float edge = MathF.Max(2, size * 0.15f);
            float left = px - padX, right = left + span;
            if (right > box.X + box.Width - edge) px -= right - (box.X + box.Width - edge);
            else if (left < box.X + edge) px += box.X + edge - left;
        }
        float py = y + (h - measure.Y) * 0.5f;
        var pos = new Vector2(MathF.Round(px), MathF.Round(py));
        var colour = Renderer.ToColor(t.Color);
        byte a = colour.A;
        switch (style)
        {
            case "title":
                {
                    // A soft glow in the text's own colour, then a dark rim, then the letters.
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    float glow = MathF.Max(2, size * 0.08f);
                    var halo = new Color(colour.R, colour.G, colour.B, (byte)(a * 0.18f));
                    for (int k = 0; k < Around.Length; k++) text.Draw(entry, pos + Around[k] * glow, size, halo);
                    Raylib.EndBlendMode();
                    Outline(text, entry, pos, size, MathF.Max(1.5f, size * 0.04f), new Color((byte)10, (byte)8, (byte)30, (byte)(a * 0.9f)));
                    break;
                }
            case "banner":
                {
                    float width = MathF.Max(1.5f, size * 0.06f);
                    var rim = new Color((byte)0, (byte)0, (byte)0, (byte)(a * 0.85f));
                    if (!focused)
                    {
                        // The letters and their outline as one picture.
                        shapes.Draw(default, 0, 0, default, 0, default, text, entry, pos, size, colour, width, rim, true, box);
                        return;
                    }
                    Outline(text, entry, pos, size, width, rim);
                    break;
                }
            case "button":
                {
                    var pill = new Rectangle(pos.X - padX, pos.Y - padY, measure.X + 2 * padX, measure.Y + 2 * padY);
                    var fill = focused ? new Color((byte)70, (byte)80, (byte)150, (byte)(a * 0.8f)) : new Color((byte)30, (byte)40, (byte)90, (byte)(a * 0.55f));
                    // The pill and its label as one picture (see BakedShapes).
                    if (focused) shapes.Draw(pill, 1f, 16, fill, MathF.Max(2, size * 0.11f), FocusColour, text, entry, pos, size, colour, 0, default, false, box);
                    else shapes.Draw(pill, 1f, 16, fill, MathF.Max(1, size * 0.05f), new Color(colour.R, colour.G, colour.B, (byte)(a * 0.6f)), text, entry, pos, size, colour, 0, default, false, box);
                    return;
                }
            default:
                {
                    float d = MathF.Max(1, size * 0.06f);
                    var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(a * 0.55f));
                    if (!focused)
                    {
                        // The text and its shadow as one picture.
                        shapes.Draw(default, 0, 0, default, 0, default, text, entry, pos, size, colour, d, shadow, false, box);
                        return;
                    }
                    text.Draw(entry, pos + new Vector2(d, d), size, shadow);
                    break;
                }
        }
        if (focused && !button)
        {
            // Texts that are no button (the paused band's "go on") get a bar under them.
            float bar = MathF.Max(2, size * 0.08f);
            Raylib.DrawRectangleRec(new Rectangle(pos.X, pos.Y + measure.Y + bar * 0.5f, measure.X, bar), FocusColour);
        }
        text.Draw(entry, pos, size, colour);
    }

    static void Outline(TextCache text, in TextCache.Entry entry, Vector2 pos, float size, float width, Color colour)
    {
        for (int k = 0; k < Around.Length; k++) text.Draw(entry, pos + Around[k] * width, size, colour);
    }
}
