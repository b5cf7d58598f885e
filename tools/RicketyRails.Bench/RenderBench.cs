using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using Color = RicketyRails.Engine.Color;
using Material = RicketyRails.Engine.Material;

namespace RicketyRails.Bench;

/// <summary>
/// The renderer under load: 1,500 mesh renderers over 20 materials (1,440 static scenery, 60
/// spinning), 20 emitters of 100 live particles, 5 trails, 600 frames with vsync off in a real window.
/// </summary>
public sealed class RenderBench : IBenchCommand
{
    public string Name => "render";
    public string Help => "renderer: ms, bytes and draw calls per frame (needs a display) [--frames N] [--size WxH]";

    const int RENDERERS = 1500, MATERIALS = 20, DYNAMIC = 60, EMITTERS = 20, TRAILS = 5, WARMUP = 120;

    sealed class Spin : Component
    {
        public float speed = 90f;
        protected override void Update() => transform.Rotate(0, speed * Time.deltaTime, 0);
    }

    public int Run(string[] args)
    {
        int frames = 600, width = 1280, height = 720;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0) frames = f;
            else if (args[i] == "--size" && args[i + 1].Split('x') is [var ws, var hs]
                && int.TryParse(ws, NumberStyles.None, CultureInfo.InvariantCulture, out int w) && int.TryParse(hs, NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0)
            { width = w; height = h; }
            else { Console.Error.WriteLine($"render: cannot use '{args[i]} {args[i + 1]}' (options: --frames N, --size WxH)"); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display (DISPLAY is not set); run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-render") });
        Build(host);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Rickety Rails - render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render: the window could not be opened"); return 3; }
        Raylib.SetTargetFPS(0);
        try
        {
            using var textures = new GpuTextures();
            using var renderer = new SceneRenderer(textures);
            host.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            void Frame()
            {
                host.Frame(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Render(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
            }
            for (int i = 0; i < WARMUP; i++) Frame();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long calls = 0;
            double tHost = 0, tRender = 0, tSwap = 0;
            var part = new Stopwatch();
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int i = 0; i < frames; i++)
            {
                part.Restart();
                host.Frame(1f / 60f);
                tHost += part.Elapsed.TotalMilliseconds; part.Restart();
                Raylib.BeginDrawing();
                renderer.Render(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                tRender += part.Elapsed.TotalMilliseconds; part.Restart();
                Raylib.EndDrawing();
                tSwap += part.Elapsed.TotalMilliseconds;
                calls += renderer.DrawCalls;
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"parts: game frame {tHost / frames:F2} ms, draw submission {tRender / frames:F2} ms, finish and swap {tSwap / frames:F2} ms"));

            int particles = 0;
            foreach (var p in host.Render.ParticleSystems) particles += p.particleCount;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scene: {host.Render.MeshRenderers.Count} mesh renderers, {MATERIALS} materials, {host.Render.ParticleSystems.Count} emitters with {particles} particles, {host.Render.Trails.Count} trails; {Rlgl.GetVersion()} on {Environment.ProcessorCount} cores"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render: {sw.Elapsed.TotalMilliseconds / frames:F2} ms per frame, {bytes / frames} B allocated per frame, {calls / frames} draw calls per frame"));
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    static void Build(GameHost host)
    {
        var cam = new GameObject("Main Camera") { tag = Engine.Camera.MAIN_CAMERA_TAG }.AddComponent<Engine.Camera>();
        cam.transform.position = new Vector3(0, 12, -55);
        cam.transform.rotation = Quat.Euler(12, 0, 0);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quat.LookRotation(new Vector3(0.4f, -0.75f, 0.5f));
        host.Render.Settings.fog = true;
        host.Render.Settings.fogStartDistance = 40;
        host.Render.Settings.fogEndDistance = 160;

        var meshes = new[]
        {
            // Detail of the game's scenery pieces: a few hundred triangles each.
            Shapes.BevelledBox(new Vector3(1.6f, 1.6f, 1.6f), 0.25f, 2),
            Shapes.Sphere(0.9f, 14, 9),
            Shapes.Cylinder(0.7f, 1.8f, 16),
            Shapes.Torus(0.8f, 0.25f, 16, 8),
        };
        long tris = 0;
        for (int i = 0; i < RENDERERS; i++) tris += meshes[i % meshes.Length].triangles.Length / 3;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"triangles: {tris} in the mesh renderers ({string.Join(", ", meshes.Select(m => m.triangles.Length / 3))} per mesh)"));
        var noise = Textures.Noise(64, 64, new Color(0.7f, 0.7f, 0.7f), Color.White, 4, 3, 3);
        var mats = new Material[MATERIALS];
        for (int i = 0; i < MATERIALS; i++)
        {
            float h = i / (float)MATERIALS;
            mats[i] = new Material(new Color(0.5f + 0.5f * MathF.Sin(h * 6.28f), 0.5f + 0.5f * MathF.Sin(h * 6.28f + 2.1f), 0.5f + 0.5f * MathF.Sin(h * 6.28f + 4.2f)))
            {
                name = "M" + i,
                mainTexture = i % 2 == 0 ? noise : null,
                transparent = i == MATERIALS - 1,
            };
        }
        for (int i = 0; i < RENDERERS; i++)
        {
            var go = new GameObject("r" + i);
            // A wall of scenery 50 wide, 30 deep: what a level's view holds.
            go.transform.position = new Vector3(-48 + (i % 50) * 2f, (i / 50 % 6) * 2.2f - 4f, (i / 300) * 6f);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = mats[i % MATERIALS];
            if (i % (RENDERERS / DYNAMIC) == 0) go.AddComponent<Spin>().speed = 30 + i % 90;
            else r.isStatic = true;
        }
        for (int i = 0; i < EMITTERS; i++)
        {
            var go = new GameObject("fx" + i);
            go.transform.position = new Vector3(-40 + i * 4.2f, 10, -5);
            go.transform.rotation = Quat.LookRotation(Vec.Up, Vec.Back);
            var ps = go.AddComponent<ParticleSystem>();
            ps.maxParticles = 100;
            ps.startLifetime = 2f;
            ps.emission.rateOverTime = 60f;
            ps.startSpeed = 2f;
            ps.startSize = 0.5f;
            ps.gravityModifier = 0.1f;
            ps.colorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0));
        }
        for (int i = 0; i < TRAILS; i++)
        {
            var go = new GameObject("trail" + i);
            var o = go.AddComponent<Orbit>();
            o.center = new Vector3(-30 + i * 15, 16, -8);
            o.radius = 3f;
            o.speed = 200f + i * 20f;
            var t = go.AddComponent<TrailRenderer>();
            t.time = 1.5f;
            t.minVertexDistance = 0.05f;
            t.startWidth = 0.6f;
        }
    }
}
