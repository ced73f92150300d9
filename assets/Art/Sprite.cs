/*
 * Packs a finished canvas, or several frames laid side by side as one strip, into a SpriteAsset
 * with its RGBA bytes and world size.
 */
namespace NovaPatrol.Assets.Art;

/// <summary>Turns finished canvases into sprite assets.</summary>
internal static class Sprite
{
    public static SpriteAsset Of(string name, Canvas c, float worldW, float worldH, bool additive = false) =>
        new(name, c.Width, c.Height, c.ToRgba(additive), worldW, worldH, additive, 1, 0f);

    /// <summary>
    /// The strip's size comes from the first frame, so the frames must share one size, and an empty
    /// array fails at frames[0].
    /// </summary>
    public static SpriteAsset Strip(string name, Canvas[] frames, float worldW, float worldH, bool additive, float fps) =>
        new(name, frames[0].Width * frames.Length, frames[0].Height, Canvas.Strip(frames, additive), worldW, worldH, additive, frames.Length, fps);
}
