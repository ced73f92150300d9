namespace NovaPatrol.Engine;

/// <summary>A picture: RGBA8 pixels with straight alpha, row 0 at the top; a strip of equal frames side by side.</summary>
public sealed record ImageData(int Width, int Height, byte[] Rgba, int Frames = 1);

/// <summary>Where the renderer gets the picture for a sprite name (generated, or an artist's file).</summary>
public interface IImageSource
{
    ImageData? Load(string name);
}
