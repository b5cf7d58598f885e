/*
 * Copies a render target's pixels from the GPU and hands them to PngWriter, reporting file errors
 * and a failed read-back on stderr and as a false result.
 */
using Raylib_cs;

namespace RicketyRails.Desktop;

/// <summary>Writes what was drawn into a render texture as a PNG (render textures read back upside down).</summary>
public static unsafe class Screenshot
{
    public static bool Save(RenderTexture2D target, string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            // A bare name such as "shot.png" gives an empty folder, which CreateDirectory would
            // reject with an ArgumentException that the catch below does not take.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Screenshot - cannot make the folder of '{path}' - {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // The span below counts four bytes a pixel, so another format would give it the wrong
            // length.
            if (img.Data is null || img.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Console.Error.WriteLine($"Screenshot - the picture for '{path}' could not be read back");
                return false;
            }
            // The span points into the image's unmanaged memory, so it must be used before
            // UnloadImage runs; 1280x720 makes 3,686,400 bytes.
            PngWriter.Write(path, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height, bottomUp: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Screenshot - could not write '{path}' - {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
