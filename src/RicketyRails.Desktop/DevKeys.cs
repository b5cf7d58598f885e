using Raylib_cs;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop;

/// <summary>
/// Keys for testing on the desktop: F3 shows or hides the frame-rate window (hidden at start), F12
/// writes what is on screen as a PNG into the data folder's "screenshots" folder and logs where.
/// </summary>
public sealed class DevKeys : IDesktopSubsystem
{
    HUDFPS? _fps;
    bool _shotWanted;

    public void Init(GameHost host, CommandLine options)
    {
        _ = options;
        var go = new GameObject("HUDFPS");
        EngineObject.DontDestroyOnLoad(go);
        _fps = go.AddComponent<HUDFPS>();
        _fps.enabled = false;
    }

    public void AfterFrame(GameHost host)
    {
        if (host.Input.GetKeyDown("f3") && _fps.Alive()) _fps!.enabled = !_fps.enabled;
        if (host.Input.GetKeyDown("f12")) _shotWanted = true;
    }

    /// <summary>Runs last in the frame's drawing, so the picture holds the scene and the interface.</summary>
    public unsafe void Draw(GameHost host, int width, int height)
    {
        if (!_shotWanted) return;
        _shotWanted = false;
        string path = Screenshotter.NextPath(host.DataFolder, host.Scenes.Active.name);
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshotter - cannot make the folder of '" + path + "' - " + e.Message);
            return;
        }
        // What has been drawn so far is still in the batch; put it on screen before reading it back.
        Rlgl.DrawRenderBatchActive();
        // Read back and written by the quick encoder: the library's own export stalls play for
        // about a tenth of a second.
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data is null || img.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Log.Error("Screenshotter - the picture for '" + path + "' could not be read back");
                return;
            }
            PngWriter.Write(path, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height, bottomUp: false);
            Log.Info("Screenshotter - saved " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshotter - could not write '" + path + "' - " + e.Message);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose() { }
}
