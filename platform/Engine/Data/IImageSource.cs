namespace NovaPatrol.Engine;

/// <summary>Where the renderer gets the picture for a sprite name (generated, or an artist's file).</summary>
public interface IImageSource
{
    ImageData? Load(string name);

    /// <summary>
    /// The renderer has its own copy of the picture's pixels (on the GPU, or on their way there): a
    /// source that keeps what it made may let go of them. A later <see cref="Load"/> makes the picture again.
    /// </summary>
    void Release(string name) { }
}
