/*
 * Measures what a frame of the interface layer costs, on a scene built in code or a registered one
 * named by the caller. Run opens a hidden window, attaches a UiRenderer to the host, and hands
 * Measure.Run a local Frame that steps the host and draws into an off-screen texture. BuildScene
 * lays out the standard scene, in which Counter components change their text as the frames go by,
 * so the layer is not drawing fixed content. The window has to exist before the textures and
 * renderer are made, and must outlive them.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using EColor = RicketyRails.Engine.Color;

namespace RicketyRails.Bench;

/// <summary>
/// A frame with 200 interface elements (panels, icons, counters with changing numbers, buttons
/// with labels, a clipped strip) laid out, hit-tested and drawn in a hidden window, vertical sync
/// off. `--screenshot PATH` writes the last frame; `--scene NAME` draws a registered scene instead.
/// </summary>
public sealed class InterfaceBench : IBenchCommand
{
    public string Name => "interface";
    public string Help => "interface layer: ms and bytes per frame with 200 elements (needs a display)";

    const int Width = 1280, Height = 720, Warmup = 120, Frames = 600;

    static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    sealed class Counter : Component
    {
        /// <summary>
        /// Set only after AddComponent has returned, which is why Update allows for null.
        /// </summary>
        public Text? text;
        /// <summary>
        /// Counts updates. Each string is kept for 6 of them and the list repeats after 600:
        /// updates 0 to 5 show "0", 6 to 11 show "1", and update 600 shows "0" again.
        /// </summary>
        int _i;
        protected override void Update()
        {
            // Pre-made strings: the layer's own cost, not the game's formatting, is measured.
            if (text is not null) text.text = Numbers[_i++ / 6 % Numbers.Length];
        }
    }

    public int Run(string[] args)
    {
        string? shot = null, scene = null;
        // Stops one short of the end because each option needs a value after it; an option given
        // last is ignored. Stepping past the value keeps it from being read as an option itself.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--screenshot") shot = Path.GetFullPath(args[++i]);
            else if (args[i] == "--scene") scene = args[++i];
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("interface: needs a display (run under xvfb-run)");
            return 2;
        }
        var options = new HostOptions { ScreenWidth = Width, ScreenHeight = Height, DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-interface") };
        options.LogSinks.Add(new TextSink(Console.Error));
        using var host = new GameHost(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, since the hidden flag is read when the window is created.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "interface bench");
        try
        {
            // Declared inside the try so that the renderer and then the textures are disposed
            // before the finally block closes the window and takes the graphics context with it.
            using var textures = new GpuTextures();
            using var ui = new UiRenderer(textures);
            ui.Attach(host);
            int elements;
            if (scene is not null) { host.Scenes.LoadNow(scene); elements = host.Ui.DrawItems.Length; }
            else elements = BuildScene();
            var target = Raylib.LoadRenderTexture(Width, Height);
            void Frame()
            {
                // A fixed step makes the scene advance equally per frame however long the machine
                // takes to draw it.
                host.Frame(1f / 60f);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Raylib_cs.Color(60, 48, 40, 255));
                ui.Draw(host, Width, Height);
                Raylib.EndTextureMode();
                textures.EndFrame();
                // Nothing is drawn to the window itself, but EndDrawing swaps the buffers and
                // polls window events, and that cost is part of the measured frame.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            var (ns, bytes) = Measure.Run(Warmup, Frames, Frame);
            if (shot is not null)
            {
                // Read back after the measuring is over, so a screenshot doesn't alter the
                // figures. The render texture is stored bottom row first, hence the flip before
                // the export.
                var img = Raylib.LoadImageFromTexture(target.Texture);
                Raylib.ImageFlipVertical(ref img);
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            Raylib.UnloadRenderTexture(target);
            // Both totals cover the 600 measured frames. The byte division is whole-number and
            // rounds down, so 599 stray bytes over the run would print as 0 B.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"interface: {ns / Frames / 1e6:F3} ms per frame, {bytes / Frames} B allocated per frame ({host.Ui.DrawItems.Length} elements drawn, font {ui.FontPath ?? "built-in"})"));
            _ = elements;
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Builds 200 drawn elements; returns the count.</summary>
    static int BuildScene()
    {
        var canvas = UiBuild.Canvas("Bench", new Vector2(1280, 720));
        var sprite = Sprite.FromTexture(InterfaceCheckScene.HeartTexture());
        int count = 0;
        // 10 cards of: panel, icon, counter text, button (image + label) = 5 elements each -> 50.
        for (int i = 0; i < 10; i++)
        {
            // Cards are 116 wide and 124 apart, which leaves gaps of 8; their centres run from
            // -560 to 556.
            var panel = UiBuild.Image(canvas.transform, "Card" + i, null, new Vector2(-560 + i * 124, 250), new Vector2(116, 180), new EColor(0.1f, 0.1f, 0.15f, 0.85f));
            UiBuild.Image(panel.transform, "Icon", sprite, new Vector2(-25, 50), new Vector2(40, 40));
            var t = UiBuild.Text(panel.transform, "Count", "0", 28, new Vector2(25, 50), new Vector2(60, 40), TextAnchor.MiddleLeft, EColor.White);
            // The counter sits on an object of its own outside the canvas, so it adds no drawn
            // element to the count.
            new GameObject("Counter" + i).AddComponent<Counter>().text = t;
            UiBuild.Button(panel.transform, "Buy", "Buy " + i, new Vector2(0, -50), new Vector2(100, 44));
            count += 5;
        }
        // A clipped strip of 30 rows (button + label, and a small icon) -> 1 + 90.
        var view = UiBuild.Image(canvas.transform, "Strip", null, new Vector2(0, -60), new Vector2(1200, 110), new EColor(0, 0, 0, 0.3f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // The content is 3,900 wide inside a view of 1,200, so only about nine of the 30 rows fit
        // at once and the clipping has work to do. It is a bare container and is not counted.
        var content = UiBuild.Element(view.transform, "Content", Vector2.Zero, new Vector2(30 * 130, 110));
        scroll.content = content;
        count++;
        for (int i = 0; i < 30; i++)
        {
            // Offsets are from the content's middle: -1950 is its left edge and 65 is half of the
            // 130 pitch, so the centres run from -1885 to 1885.
            var row = UiBuild.Button(content, "Row" + i, "Row " + i, new Vector2(-1950 + 65 + i * 130, 0), new Vector2(120, 90), color: InterfaceCheckScene.Row);
            UiBuild.Image(row.transform, "Mark", sprite, new Vector2(40, 30), new Vector2(20, 20));
            count += 3;
        }
        // A grid of 59 small tiles with a wrapped caption.
        for (int i = 0; i < 58; i++)
            UiBuild.Image(canvas.transform, "Tile" + i, null, new Vector2(-600 + i % 29 * 42, -200 - i / 29 * 42), new Vector2(36, 36), new EColor(i / 58f, 0.5f, 1f - i / 58f));
        // Two lines of 29 tiles: tile 30 is in column 1 of the second line, at (-558, -242).
        count += 58;
        UiBuild.Text(canvas.transform, "Caption", "Two hundred interface elements laid out and drawn every frame, with numbers that change.", 22,
            new Vector2(0, -310), new Vector2(900, 60), TextAnchor.MiddleCenter, EColor.White);
        // The tally is kept by hand, 50 + 91 + 58 + 1 = 200, so adding or removing an element
        // means changing the matching count as well.
        count++;
        return count;
    }
}
