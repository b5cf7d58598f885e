using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// The player's cart rides a long straight through a row of 200 crystals under the level display:
/// every crystal is touched, flies into the counter with its ring, trail, sound and burst, and is
/// counted. Bytes are measured from the twentieth crystal (pools have grown) until the last arrives.
/// </summary>
public sealed class PickupsBench : IBenchCommand
{
    public string Name => "pickups";
    public string Help => "200 crystals collected in a run: us per frame, bytes per frame";

    const int CRYSTALS = 200;
    const float SPACING = 2.5f;
    const float FIRST = 40f;

    public int Run(string[] args)
    {
        int crystals = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : CRYSTALS;
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-pickups-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        var control = Stage(host, crystals);
        host.RunFrames(2);

        // Warm up: the first twenty crystals grow the pools of tweens, bursts and sounds.
        host.RunUntil(() => control.NumCrystals >= 20, 20_000);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (control.NumCrystals < crystals && frames < 60_000)
        {
            host.Frame(1f / 60f);
            frames++;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"collected {control.NumCrystals} of {crystals} crystals in {frames} measured frames, counter shows {GameObject.Find("CrystalsDisplay")?.GetComponent<CrystalsDisplay>()?.quantityText?.text}"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        if (control.NumCrystals < crystals)
        {
            Console.WriteLine("pickups: the cart did not collect every crystal");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pickups: {sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, frames):F1} us per frame, {bytes / Math.Max(1, frames)} B allocated per frame ({bytes} B in all)"));
        return 0;
    }

    static MainGameControl Stage(GameHost host, int crystals)
    {
        float length = FIRST + crystals * SPACING + 200f;
        var points = new Vector3[(int)(length / 20f) + 1];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(i * 20f, 0f, 0f);
        var track = TrackFactory.Create("Straight", points);

        var camGo = new GameObject("Main Camera") { tag = CameraControl.MAIN_CAM_TAG };
        camGo.AddComponent<Camera>();
        var follow = camGo.AddComponent<CameraControl>();

        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var hud = LevelHud.Build(canvas.transform);
        hud.lives.Show();
        hud.crystals.Show();
        hud.crystals.SetQuantity(0, false);

        var go = new GameObject("MainGameControl") { tag = Constants.MAIN_GAME_CONTROL_TAG };
        var control = go.AddComponent<MainGameControl>();
        // Only its pickup operations are wanted here, not the level's state machine.
        control.enabled = false;
        var shop = go.AddComponent<LifeAndShop>();
        shop.mainLivesDisplay = hud.lives;
        shop.mainCrystalsDisplay = hud.crystals;
        control.lifeAndShop = shop;
        control.goldWheelControl = hud.wheels;
        control.audioSource = go.AddComponent<AudioSource>();

        var template = host.Resources.Load<GameObject>(PickupTemplates.CRYSTAL)!;
        for (int i = 0; i < crystals; i++)
            EngineObject.Instantiate(template, new Vector3(FIRST + i * SPACING, 1.1f, 0f), Quaternion.Identity);

        var cart = EngineObject.Instantiate(host.Resources.Load<GameObject>(PlayerCartTemplate.PATH)!, points[0], Quaternion.Identity);
        var car = cart.GetComponent<CoasterCar>()!;
        car.Generating = true;
        car.track = track;
        car.currentNode = 0;
        car.bezierUnits = 0f;
        var starter = new GameObject("Start").AddComponent<SandboxStart>();
        starter.car = car;
        starter.track = track;
        starter.follow = follow;
        return control;
    }
}
