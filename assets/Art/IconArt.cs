using System.Numerics;

namespace NovaPatrol.Assets.Art;

/// <summary>
/// The game's icon, for the desktop's menus, the Windows executable and the macOS bundle: the
/// player's ship on a rounded square of night sky, drawn at the size asked for so each is sharp.
/// </summary>
internal static class IconArt
{
    static readonly Vector3 Deep = Shade.Hex(0x070b1e), Glow = Shade.Hex(0x23306b), Rim = Shade.Hex(0x5a6cc8);

    public static SpriteAsset Icon(int size)
    {
        var c = new Canvas(size, size);
        var all = new Box(-1f, -1f, 1f, 1f);
        Sdf square = (x, y) => Sd.Box(x, y, 0f, 0f, 0.94f, 0.94f, 0.22f);
        // a glow behind the ship, brighter to the top, then a thin rim
        c.Fill(square, (x, y, d) =>
        {
            float t = Math.Clamp(1f - Sd.Len(x * 0.9f, y - 0.15f) / 1.25f, 0f, 1f);
            return new Vector4(Shade.Mix(Deep, Glow, t * t), 1f);
        }, all);
        if (size >= 32)
            for (int i = 0; i < 14; i++)
            {
                // a few stars, always the same: the icon is the same picture at every size
                float sx = MathF.Sin(i * 12.9898f) * 0.78f, sy = MathF.Cos(i * 78.233f) * 0.78f;
                c.Lamp(sx, sy, 0.018f + 0.012f * (i % 3), new Vector3(0.85f, 0.9f, 1f), 0.7f);
            }
        c.Rim(square, 0.045f, all, 0.8f, Rim);
        c.SetView(0f, -0.04f, 1.22f);
        ShipArt.DrawShip(c);
        return Sprite.Of("icon" + size, c, 1f, 1f);
    }
}
