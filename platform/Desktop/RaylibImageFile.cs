using NovaPatrol.Engine;
using Raylib_cs;

namespace NovaPatrol.Desktop;

/// <summary>Reads a picture file (PNG) into RGBA8 pixels with raylib's decoder.</summary>
public static unsafe class RaylibImageFile
{
    /// <summary>The picture, or null when there is no file.</summary>
    /// <exception cref="InvalidDataException">Says why the file is no picture the game takes.</exception>
    public static ImageData? Read(string path)
    {
        if (FileKinds.Of(path) == PathKind.Missing) return null;
        // Read once, bounded, and checked before the decoder sees it: the decoder trusts the header's size.
        byte[] file;
        try { file = InputFile.ReadAll(path, PngHeader.MaxFileBytes); }
        catch (InputFileException e) { throw new InvalidDataException(e.Message); }
        if (PngHeader.Problem(file) is string problem) throw new InvalidDataException(problem);
        Image image;
        // A picture that fails to decode is the game's to report, once.
        using (RaylibQuiet.Begin())
        fixed (byte* data = file)
        fixed (byte* type = ".png\0"u8)
            image = Raylib.LoadImageFromMemory((sbyte*)type, data, file.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("the picture cannot be decoded");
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
