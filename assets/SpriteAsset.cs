namespace NovaPatrol.Assets;

/// <summary>
/// A generated picture: RGBA8 with straight alpha, row 0 at the top. With Frames above 1 the
/// image is a horizontal strip of equal frames played at Fps. WorldWidth and WorldHeight are the
/// size it is meant to have on the playfield. Additive pictures add colour × alpha to what is below.
/// </summary>
public sealed record SpriteAsset(string Name, int Width, int Height, byte[] Rgba, float WorldWidth, float WorldHeight, bool Additive, int Frames, float Fps);
