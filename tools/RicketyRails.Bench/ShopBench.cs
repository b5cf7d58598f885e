using System.Globalization;
using Raylib_cs;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// The open shop on its carts page ("ShopCheck": the panel, the rows, the turning cart in its model
/// view, the counters): frames run and drawn in a hidden window, vertical sync off, after the rows'
/// show has ended. Reports the frame time, what the game's frame work allocates, and the draw time
/// of the model view alone; then what the game's frames allocate while the shop is used.
/// </summary>
public sealed class ShopBench : IBenchCommand
{
    public string Name => "shop";
    public string Help => "open shop with the turning cart: ms and bytes per frame (needs a display)";

    const int Width = 1280, Height = 720, Warmup = 180, Frames = 600;

    public int Run(string[] args)
    {
        _ = args;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("shop: needs a display (run under xvfb-run)");
            return 2;
        }
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-shop-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, ScreenWidth = Width, ScreenHeight = Height };
        options.LogSinks.Add(new TextSink(Console.Error));
        using var host = new GameHost(options);
        host.Prefs.SetInt(SaveLoad.NUM_CRYSTALS_SAVE_KEY, 1200);
        // The pump car available, so picking it shows its model (riders and all) in the panel.
        host.Prefs.SetInt("PumpCar", (int)EquipmentPurchaseStatus.Unlocked);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "shop bench");
        try
        {
            using var textures = new GpuTextures();
            using var scene = new SceneRenderer(textures);
            using var ui = new UiRenderer(textures) { ModelPass = scene };
            ui.Attach(host);
            host.Scenes.LoadNow(ShopCheckScene.NAME);
            var target = Raylib.LoadRenderTexture(Width, Height);
            long frameBytes = 0;
            void Frame()
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(1f / 60f);
                frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.BeginTextureMode(target);
                scene.Render(host, Width, Height);
                ui.Draw(host, Width, Height);
                Raylib.EndTextureMode();
                textures.EndFrame();
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            for (int i = 0; i < Warmup; i++) Frame();
            frameBytes = 0;
            var (ns, bytes) = Measure.Run(0, Frames, Frame);
            long gameBytes = frameBytes;
            var view = GameObject.FindObjectOfType<UiModelView>();
            int meshes = view?.MeshRenderers.Count ?? 0;
            // The same frames without the model view: the difference is what drawing the turning cart costs.
            view?.gameObject.SetActive(false);
            var (nsWithout, _) = Measure.Run(30, Frames, Frame);
            view?.gameObject.SetActive(true);
            // In use: the pages turned, another cart picked and back, the shop closed and opened again.
            var shop = GameObject.FindObjectOfType<LifeAndShop>()!;
            var control = GameObject.FindObjectOfType<ShopCheckScene.ShopCheckControl>()!;
            frameBytes = 0;
            int used = 0;
            void Steps(int n) { for (int k = 0; k < n; k++, used++) Frame(); }
            foreach (var page in new[] { ShopType.Hearts, ShopType.Crystals, ShopType.Carts })
            {
                shop.ChangeShopType(page);
                Steps(90);
            }
            foreach (string cart in new[] { "PumpCar", "DefaultMineCart" })
            {
                shop.RowButtons.FirstOrDefault(r => r.ShopItem?.ProductID == cart)?.button?.Click();
                Steps(90);
            }
            shop.CancelShop_Clicked();
            Steps(30);
            control.Reopen_Clicked();
            Steps(90);
            long useBytes = (frameBytes + used - 1) / used;
            Raylib.UnloadRenderTexture(target);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"shop: {ns / Frames / 1e6:F3} ms per frame drawn ({(ns - nsWithout) / Frames / 1e6:F3} ms of it the model view, {meshes} meshes), {gameBytes / Frames} B allocated per game frame, {bytes / Frames} B per drawn frame; in use (pages turned, carts picked, closed and opened) {useBytes} B allocated per game frame"));
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }
}
