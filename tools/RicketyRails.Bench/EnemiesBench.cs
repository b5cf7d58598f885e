using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// A hazard-filled stretch played headless: 30 enemy carts riding short tracks in pairs that meet and
/// turn back or reverse at the ends, 20 rollers on hills, 10 fire balls leaping with their splashes,
/// 10 crushers with their slam sounds, spread along 600 units as a level spreads them, and the
/// player's cart riding a long loop under them, lap after lap.
/// </summary>
public sealed class EnemiesBench : IBenchCommand
{
    public string Name => "enemies";
    public string Help => "30 enemy carts, 20 rollers, 10 lava balls, 10 crushers and the player: us per frame, bytes per frame";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-enemies-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = dir, Platform = RuntimePlatform.LinuxPlayer });
        host.MakeCurrent();
        var enemies = Build(host);
        host.RunFrames(6000); // past the growth of pools and lists: the hazards drift in and out of step, so the most clones at once come late

        int alive = enemies.Count(e => e.Alive());
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Time in windows and keep the fastest (the machine is shared); bytes count over the whole run.
        const int WINDOWS = 10;
        int perWindow = Math.Max(1, frames / WINDOWS);
        double bestUs = double.MaxValue;
        var sw = new Stopwatch();
        for (int w = 0; w < WINDOWS; w++)
        {
            sw.Restart();
            for (int i = 0; i < perWindow; i++) host.Frame(1f / 60f);
            sw.Stop();
            bestUs = Math.Min(bestUs, sw.Elapsed.TotalMilliseconds * 1000.0 / perWindow);
        }
        frames = perWindow * WINDOWS;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var car = GameObject.FindObjectOfType<CoasterCar>();
        int turning = enemies.Count(e => e.Alive() && e.currentAction == EnemyCar.action.onTrack);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"enemies alive {alive} -> {enemies.Count(e => e.Alive())}, riding {turning}, pooled clones in use {ClonePool.Instance.BusyCount}, player {car?.state?.Current.GetType().Name} at {car?.transform.position}"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"enemies: {bestUs:F1} us per frame, {bytes / frames} B allocated per frame"));
        return 0;
    }

    static GameObject Template(GameHost host, string path) => host.Resources.Load<GameObject>(path)!;

    static EnemyCar Enemy(GameHost host, string path, CoasterTrack track, int node, float units, float speed)
    {
        var go = EngineObject.Instantiate(Template(host, path), track.InterpolateUnits(node, units), Quaternion.Identity);
        var car = go.GetComponent<EnemyCar>()!;
        car.track = track;
        car.currentNode = node;
        car.bezierUnits = units;
        car.speed = speed;
        car.endTrackBehaviour = EnemyCar.behaviour.reverse;
        go.SetActive(true);
        return car;
    }

    /// <summary>Half the length of the stretch the hazards stand along, as a level spreads them.</summary>
    const float HALF_SPAN = 300f;

    static float X(int i, int count) => -HALF_SPAN + 10f + i * (2f * HALF_SPAN - 20f) / count;

    static List<EnemyCar> Build(GameHost host)
    {
        var list = new List<EnemyCar>();
        // Along the whole stretch, above the player's loop and out of its way; the player passes
        // them lap after lap, so none is left behind for good.
        for (int i = 0; i < 15; i++)
        {
            float x = X(i, 15), y = 40f;
            var track = TrackFactory.Create("Pair" + i, new[] { new Vector3(x - 6, y, 0), new Vector3(x, y + 0.5f, 0), new Vector3(x + 6, y, 0) });
            list.Add(Enemy(host, EnemyCartTemplates.RAT_CART, track, 0, 1f, 7f));
            list.Add(Enemy(host, EnemyCartTemplates.RAT_CART_GREEN, track, 1, 5f, -6f));
        }
        for (int i = 0; i < 20; i++)
        {
            float x = X(i, 20) + 7f, y = 55f;
            var hill = TrackFactory.Create("Hill" + i, new[] { new Vector3(x - 6, y + 2, 0), new Vector3(x, y - 1, 0), new Vector3(x + 6, y + 2, 0) });
            list.Add(Enemy(host, EnemyCartTemplates.BALL_ROLLER, hill, 0, 2f, 4f));
        }
        foreach (var e in list) e.distanceToDestroy = int.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            var ball = EngineObject.Instantiate(Template(host, LavaTemplates.LEAPING_LAVA_BALL), new Vector3(X(i, 10) + 3f, 70f, 0f), Quaternion.Identity);
            ball.GetComponent<LavaBall>()!.timeBetweenJumps = 0.3f + 0.1f * (i % 3);
        }
        for (int i = 0; i < 10; i++)
        {
            var crusher = EngineObject.Instantiate(Template(host, HazardTemplates.CRUSHER), new Vector3(X(i, 10) + 12f, 90f, 0f), Quaternion.Identity);
            crusher.GetComponent<FlattenEnemy>()!.timeBack = 0.5f + 0.1f * (i % 4);
        }

        // The player rides a long loop under it all, jumping now and then.
        var pts = new Vector3[24];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.Tau / pts.Length;
            pts[i] = new Vector3(HALF_SPAN * MathF.Cos(a), 12f * MathF.Sin(a), 0f);
        }
        var loop = TrackFactory.Create("Loop", pts, circuit: true, type: CoasterTrackType.Steel);
        var player = EngineObject.Instantiate(Template(host, PlayerCartTemplate.PATH), pts[0], Quaternion.Identity).GetComponent<CoasterCar>()!;
        player.Generating = true;
        player.track = loop;
        var start = new GameObject("Start").AddComponent<SandboxStart>();
        start.car = player;
        start.track = loop;
        var script = new System.Text.StringBuilder();
        for (int f = 200; f < 40_000; f += 131) script.Append(CultureInfo.InvariantCulture, $"{f} tap 1000 400\n");
        host.Input.Source = ScriptedInputSource.Parse(script.ToString(), "enemies-bench");
        return list;
    }
}
