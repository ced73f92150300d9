namespace NovaPatrol.Engine;

/// <summary>Where the renderer gets the picture for a sprite name (generated, or an artist's file).</summary>
public interface IImageSource
{
    ImageData? Load(string name);
}
