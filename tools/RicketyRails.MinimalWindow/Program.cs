using Raylib_cs;

namespace RicketyRails.MinimalWindow;

/// <summary>
/// Opens a window the way the game does (hidden, resizable, vsync, 4x multisampling), draws one
/// frame into a render texture and writes it as a PNG: `--size WxH --screenshot PATH`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int width = 1280, height = 720;
        string path = "minimal.png";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--screenshot") path = args[i + 1];
            else if (args[i] == "--size")
            {
                var wh = args[i + 1].Split('x');
                width = int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture);
                height = int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Rickety Rails");
        if (!Raylib.IsWindowReady()) return 3;
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("Rickety Rails", 40, 40, 40, Color.White);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return ok ? 0 : 1;
    }
}
