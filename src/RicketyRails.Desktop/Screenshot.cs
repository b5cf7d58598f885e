using Raylib_cs;

namespace RicketyRails.Desktop;

/// <summary>Writes what was drawn into a render texture as a PNG (render textures read back upside down).</summary>
public static class Screenshot
{
    public static bool Save(RenderTexture2D target, string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Screenshot - cannot make the folder of '{path}' - {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (!ok) Console.Error.WriteLine($"Screenshot - could not write '{path}'");
        return ok;
    }
}
