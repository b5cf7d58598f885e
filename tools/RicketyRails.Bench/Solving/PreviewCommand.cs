/*
 * Replays one level's recorded run on a game host, draws chosen frames to an off-screen texture
 * and pastes the shrunken pictures into one sheet. Arguments and the solution file are checked
 * first, so bad input ends with code 2 before a window is opened. The window must then exist
 * before the renderers, and it outlives them. Code 1 means that the window or the PNG failed, 0
 * that the sheet was written.
 */
using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// `preview LEVEL PATH [--every SECONDS]`: plays the level's recorded run in a hidden window and
/// writes one tall PNG of frames taken every few seconds along it (two to a row, each labelled with
/// its time, the cart's place and the level's state), so a level can be reviewed at a glance.
/// Needs a display (Xvfb will do).
/// </summary>
public sealed class PreviewCommand : IBenchCommand
{
    /// <summary>
    /// A tile is half the window each way, which keeps its shape; with the label strip, a row is
    /// 382 pixels tall.
    /// </summary>
    const int WIDTH = 1280, HEIGHT = 720, TILE_W = 640, TILE_H = 360, COLUMNS = 2, LABEL = 22;

    public string Name => "preview";
    public string Help => "LEVEL PATH [--every SECONDS]: a contact sheet PNG of frames along the level's recorded run (needs a display)";

    public int Run(string[] args)
    {
        string? content = ContentFolder.Find(args);
        if (ContentFolder.Missing(content)) return 2;
        // Drops the options and the word after each one that takes a value, so the 2 in "--every
        // 2" is not counted as a level or path.
        var plain = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] is not ("--every" or "--content" or "--solutions"))).ToList();
        if (plain.Count != 2)
        {
            Console.Error.WriteLine("preview: give a level and the PNG to write: preview LEVEL PATH");
            return 2;
        }
        string level = plain[0], output = plain[1];
        int ei = Array.IndexOf(args, "--every");
        double every = 3.0;
        // A failed parse sets the variable to 0, but that branch returns, so 3.0 survives only
        // when the option is absent.
        if (ei >= 0 && (ei + 1 >= args.Length || !double.TryParse(args[ei + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out every) || every <= 0))
        {
            Console.Error.WriteLine("preview: --every needs a number of seconds above 0");
            return 2;
        }
        // SolutionsFolder also sets the content folder's environment variable, so this call must
        // come before the level loads.
        string path = Path.Combine(SolveCommand.SolutionsFolder(args, content!), level + ".txt");
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"preview: no recorded run for '{level}' ({path}); make one with: solve {level} --write");
            return 2;
        }
        SolutionFile solution;
        try { solution = SolutionFile.Parse(File.ReadAllText(path), Path.GetFileName(path)); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"preview: {e.Message}");
            return 2;
        }
        // Seconds become frames at 60 a second: 3.0 gives 180. The floor of 1 keeps the remainder
        // test in the loop from dividing by zero.
        int step = Math.Max(1, (int)Math.Round(every * 60));
        var shots = new List<(Image image, string label)>();
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-preview-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { Platform = Application.CurrentDesktopPlatform(), Content = GameContent.Catalog(), DataFolder = dir, ScreenWidth = WIDTH, ScreenHeight = HEIGHT };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when the window is made, so it has to be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WIDTH, HEIGHT, "preview");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("preview: no window could be opened (run under a display, e.g. xvfb-run)");
            return 1;
        }
        // The using locals are disposed on leaving this block, before the finally closes the
        // window and takes the graphics context with it.
        try
        {
            using var host = new GameHost(options);
            using var textures = new GpuTextures();
            using var scene = new SceneRenderer(textures);
            using var ui = new UiRenderer(textures) { ModelPass = scene };
            ui.Attach(host);
            host.Input.Source = ScriptedInputSource.Parse(solution.Script, Path.GetFileName(path));
            host.Scenes.LoadNow(level);
            var target = Raylib.LoadRenderTexture(WIDTH, HEIGHT);
            var control = GameObject.FindObjectOfType<MainGameControl>();
            var car = GameObject.FindObjectOfType<CoasterCar>();
            for (int f = 1; f <= solution.Frames; f++)
            {
                host.Frame(HeadlessRunner.FRAME_TIME);
                // Every frame is simulated but few are drawn; the last always is. With a step of
                // 180, a run of 400 frames gives shots at 180, 360 and 400.
                if (f % step != 0 && f != solution.Frames) continue;
                Raylib.BeginTextureMode(target);
                scene.Render(host, WIDTH, HEIGHT);
                ui.Draw(host, WIDTH, HEIGHT);
                Raylib.EndTextureMode();
                textures.EndFrame();
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                var img = Raylib.LoadImageFromTexture(target.Texture);
                // OpenGL keeps a render texture's bottom row first, so the image read back is
                // upside down.
                Raylib.ImageFlipVertical(ref img);
                Raylib.ImageResize(ref img, TILE_W, TILE_H);
                var p = car?.transform.position ?? default;
                shots.Add((img, string.Create(CultureInfo.InvariantCulture,
                    $"{f / 60.0:F1} s  x {p.X:F0} y {p.Y:F0}  {car?.track?.gameObject.name ?? "-"}  {control?.CurrentState}")));
            }
            Raylib.UnloadRenderTexture(target);
            // Rounds up, so 3 shots take 2 rows.
            int rows = (shots.Count + COLUMNS - 1) / COLUMNS;
            var sheet = Raylib.GenImageColor(TILE_W * COLUMNS, rows * (TILE_H + LABEL), new Color(24, 24, 28, 255));
            for (int i = 0; i < shots.Count; i++)
            {
                // Fills left to right, then down: shot 3 lands at x 640, y 382, its picture 22
                // pixels below its label.
                int x = i % COLUMNS * TILE_W, y = i / COLUMNS * (TILE_H + LABEL);
                Raylib.ImageDrawText(ref sheet, shots[i].label, x + 6, y + 4, 16, Color.RayWhite);
                Raylib.ImageDraw(ref sheet, shots[i].image, new Rectangle(0, 0, TILE_W, TILE_H), new Rectangle(x, y + LABEL, TILE_W, TILE_H), Color.White);
                Raylib.UnloadImage(shots[i].image);
            }
            // The full path gives a bare file name a folder too, the current one.
            string? outDir = Path.GetDirectoryName(Path.GetFullPath(output));
            if (!string.IsNullOrEmpty(outDir)) Directory.CreateDirectory(outDir);
            bool ok = Raylib.ExportImage(sheet, output);
            Raylib.UnloadImage(sheet);
            if (!ok)
            {
                Console.Error.WriteLine($"preview: could not write '{output}'");
                return 1;
            }
            Console.WriteLine($"preview: {level}, {shots.Count} frames every {every:0.#} s over {solution.Frames / 60.0:F1} s, written to {output}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            // A folder that is absent or still in use raises IOException, which must not replace
            // the result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
