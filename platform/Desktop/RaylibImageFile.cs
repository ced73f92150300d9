using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>Reads a picture file (PNG) into RGBA8 pixels with raylib's decoder.</summary>
public static unsafe class RaylibImageFile
{
    public static ImageData? Read(string path)
    {
        if (!File.Exists(path)) return null;
        Image image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new ImageData(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
