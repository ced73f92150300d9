namespace NovaPatrol.Engine;

/// <summary>A picture: RGBA8 pixels with straight alpha, row 0 at the top; a strip of equal frames side by side.</summary>
public sealed record ImageData(int Width, int Height, byte[] Rgba, int Frames = 1);
