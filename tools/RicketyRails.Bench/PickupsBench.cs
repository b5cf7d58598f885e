using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// 200 crystals collected in a run, every one touched, flown into the counter with its ring, trail,
/// sound and burst, and counted. By default LevelCheck is played through (its tap to start and its
/// jump over the gap) with 200 more crystals laid along its tracks, twice in one session with the
/// second ride measured; "pickups straight" rides a long straight through a row of 200 under the
/// level display alone. Bytes are measured from the twentieth crystal until the last arrives.
/// </summary>
public sealed class PickupsBench : IBenchCommand
{
    public string Name => "pickups";
    public string Help => "200 crystals collected along LevelCheck, played twice with the second measured (or: straight): us per frame, bytes per frame ('trace' lists the frames that allocate)";

    const int CRYSTALS = 200;
    const float SPACING = 2.5f;
    const float FIRST = 40f;

    public int Run(string[] args)
    {
        bool straight = args.Contains("straight"), trace = args.Contains("trace");
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-pickups-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        try
        {
            // The level is played twice in one session, as the level bench plays it: the first ride grows
            // the pools (tweens, bursts, sounds) to their peak, the second is measured.
            int rides = straight ? 1 : 2;
            for (int ride = 1; ride <= rides; ride++)
            {
                int crystals = CRYSTALS;
                MainGameControl control;
                if (straight)
                {
                    control = Stage(host, crystals);
                    host.RunFrames(2);
                }
                else
                {
                    control = LevelCheckStage(host, out int placed);
                    crystals = placed;
                }
                int had = control.NumCrystals;
                int Collected() => control.NumCrystals - had;

                // Warm up: the first twenty crystals grow the pools of tweens, bursts and sounds.
                host.RunUntil(() => Collected() >= 20, 20_000);
                GC.Collect();
                var sw = new Stopwatch();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                int frames = 0, allocating = 0;
                // Until every crystal is counted, or (in the level) the finish plus the last flights.
                int afterFinish = 0;
                while (Collected() < crystals && frames < 20_000 && afterFinish < 90)
                {
                    long at = GC.GetAllocatedBytesForCurrentThread();
                    host.Frame(1f / 60f);
                    frames++;
                    long grew = GC.GetAllocatedBytesForCurrentThread() - at;
                    if (grew > 0) allocating++;
                    if (trace && grew > 0 && ride == rides)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {frames}: {grew} B, {control.CurrentState}, crystals {Collected()}"));
                    if (!straight && control.CurrentState == MainGameControlState.ReachedFinish) afterFinish++;
                }
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (Collected() < Math.Min(crystals, CRYSTALS))
                {
                    Console.WriteLine($"pickups: the cart did not collect every crystal (ride {ride}: {Collected()} of {crystals})");
                    return 1;
                }
                if (ride < rides)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"first ride of a session: {bytes / Math.Max(1, frames)} B allocated per frame, {allocating} of {frames} frames allocating"));
                    continue;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"collected {Collected()} of {crystals} crystals in {frames} measured frames ({allocating} of them allocated), counter shows {control.lifeAndShop?.mainCrystalsDisplay?.quantityText?.text}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"pickups: {sw.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, frames):F1} us per frame, {bytes / Math.Max(1, frames)} B allocated per frame ({bytes} B in all)"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>LevelCheck from its start, with crystals every 2.2 units along its tracks where the cart rides (not over the gap).</summary>
    static MainGameControl LevelCheckStage(GameHost host, out int crystals)
    {
        host.MakeCurrent();
        SaveLoad.SetMidPointReached(0);
        host.Scenes.LoadNow(LevelContent.LEVEL_CHECK);
        // Frames of the script count from the level's load.
        int loaded = host.Time.frameCount;
        host.Input.Source = ScriptedInputSource.Parse(string.Join('\n', LevelBench.SCRIPT.Take(3).Select(e => string.Create(CultureInfo.InvariantCulture, $"{loaded + e.frame} {e.line}"))), "pickups-bench");
        host.RunFrames(2);
        var template = host.Resources.Load<GameObject>(PickupTemplates.CRYSTAL)!;
        int count = 0;
        foreach (var (name, from, to) in new[] { ("StartTrack", 30f, 185f), ("AfterGap", 8f, 285f) })
        {
            var track = GameObject.Find(name)!.GetComponent<CoasterTrack>()!;
            float along = 0f;
            for (int n = 0; n < track.nodes.Length && count < CRYSTALS; n++)
            {
                float len = track.nodes[n].length;
                for (float u = MathF.Ceiling((from - along) / 2.2f) * 2.2f; u < len && along + u <= to && count < CRYSTALS; u += 2.2f)
                {
                    if (u < 0f) continue;
                    EngineObject.Instantiate(template, track.InterpolateUnits(n, u) + new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
                    count++;
                }
                along += len;
            }
        }
        crystals = GameObject.FindObjectsOfType<Crystal>().Length;
        host.RunFrames(2);
        return GameObject.FindObjectOfType<MainGameControl>()!;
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
