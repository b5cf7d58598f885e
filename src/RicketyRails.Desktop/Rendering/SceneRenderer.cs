/*
 * Turns the state of the engine's scene into raylib draw calls. Render brings the static batches
 * up to date, then RenderCamera runs once per camera: opaque things are drawn as they are met,
 * transparent ones are queued with a view depth, sorted and drawn last. Batches, meshes, particles
 * and trails all go through Apply, which loads a material into the one shared shader and skips the
 * work when that material is already loaded. Particles and trails also share one quad buffer, so
 * each must flush it before the next material or render state is set. RenderModelView reuses the
 * same drawing methods and shader with its own camera and light.
 */
using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine;
using EColor = RicketyRails.Engine.Color;
using EMaterial = RicketyRails.Engine.Material;
using RColor = Raylib_cs.Color;

namespace RicketyRails.Desktop;

/// <summary>
/// Draws a host's scene with raylib: for each enabled camera in depth order, its clear, then the
/// static batches and the dynamic mesh renderers that pass its culling mask and view volume, then
/// the transparent things (transparent meshes, particles, trails) back to front with depth writes
/// off. Counts its draw calls; allocates nothing per frame once warmed up.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Tells which list Item.Index points into: meshes, batches, particle systems or trails.
    /// </summary>
    enum Kind : byte { Mesh, Batch, Particles, Trail }

    /// <summary>
    /// Holds an index and not a reference, so it is good only while the lists it was queued from
    /// stay unchanged, within one RenderCamera call.
    /// </summary>
    struct Item
    {
        /// <summary>
        /// View-space Z of one point of the thing; FarFirst puts the largest first.
        /// </summary>
        public float Depth;
        public Kind Kind;
        public int Index;
    }

    // A cached delegate: sorting with an IComparer would wrap it in a new delegate on every call.
    static readonly Comparison<Item> FarFirst = static (x, y) => y.Depth.CompareTo(x.Depth);

    readonly LitShader _shader = new();
    readonly GpuMeshes _meshes = new();
    readonly StaticBatches _static;
    /// <summary>
    /// Allocates and uploads its mesh when constructed, so the renderer can only be created once
    /// raylib's window and GL context exist.
    /// </summary>
    readonly QuadStream _quads = new();
    readonly EMaterial _particleMaterial;
    readonly EMaterial _trailMaterial;
    /// <summary>
    /// Only the first _itemCount entries are current; the rest are left over from earlier cameras.
    /// Doubles when full and never shrinks.
    /// </summary>
    Item[] _items = new Item[256];
    int _itemCount;
    /// <summary>
    /// Scratch points of the trail being drawn, with the matching age fractions (0 new, 1 expired)
    /// in _ribbonT; the two always have the same length.
    /// </summary>
    Vector3[] _ribbon = new Vector3[258];
    float[] _ribbonT = new float[258];
    /// <summary>
    /// The material now in the shader, or null to force the next Apply to load one. Set it to null
    /// after anything that changes the shader behind Apply's back.
    /// </summary>
    EMaterial? _applied;
    bool _appliedUnlit;
    int _calls;

    /// <summary>The texture cache shared with the interface drawing; its owner disposes it.</summary>
    public GpuTextures Textures { get; }

    /// <summary>Draw calls of the last <see cref="Render"/>.</summary>
    public int DrawCalls => _calls;

    public SceneRenderer(GpuTextures textures) : this(textures, new StaticBatches()) { }

    /// <summary>Draws with batches already merged for the scene (see <see cref="StaticBatches.Update"/>).</summary>
    internal SceneRenderer(GpuTextures textures, StaticBatches batches)
    {
        Textures = textures;
        _static = batches;
        _particleMaterial = new EMaterial { name = "DefaultParticle", transparent = true, lit = false, mainTexture = SoftDot() };
        _trailMaterial = new EMaterial { name = "DefaultTrail", transparent = true, lit = false };
    }

    /// <summary>A round dot fading to its edge: the default particle look.</summary>
    static Engine.Texture2D SoftDot()
    {
        const int n = 64;
        var t = new Engine.Texture2D(n, n) { name = "SoftDot", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Texel centres mapped to -1..1: of 64 texels the first lies at -0.984 and the
                // last at 0.984, so the dot is symmetric.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep, flat at both the centre and the rim: halfway out a = 0.5 gives 0.5,
                // three quarters out a = 0.25 gives 0.156.
                t.SetPixel(x, y, new EColor(1, 1, 1, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Draws every camera of <paramref name="host"/> into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(GameHost host, int width, int height)
    {
        _calls = 0;
        var rs = host.Render;
        // Must come before the batch update, which sorts renderers into batches by their
        // registeredStatic flag.
        rs.RefreshStaticFlags();
        _static.Update(rs, _meshes);
        var cams = rs.Cameras;
        if (cams.Count == 0) DrawSky(rs.Settings, width, height);
        for (int i = 0; i < cams.Count; i++) RenderCamera(rs, host.Ui, cams[i], width, height);
        rs.DrawCalls = _calls;
        _meshes.EndFrame();
    }

    static RColor Rl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    void DrawSky(RenderSettingsState s, int w, int h)
    {
        Raylib.ClearBackground(Rl(s.skyHorizonColor));
        Raylib.DrawRectangleGradientV(0, 0, w, h, Rl(s.skyTopColor), Rl(s.skyHorizonColor));
    }

    void RenderCamera(RenderSystem rs, UiSystem ui, Engine.Camera cam, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox: DrawSky(rs.Settings, w, h); break;
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(Rl(cam.backgroundColor)); break;
            case CameraClearFlags.Depth:
                // Clear depth only: with colour writes masked, the clear leaves the picture.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var proj = cam.GetProjection(w, h);
        Span<Vector4> planes = stackalloc Vector4[6];
        proj.GetFrustumPlanes(planes);
        // Has to precede BeginMode3D, which builds its projection from the clip distances set at
        // that moment.
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        var c3 = new Camera3D
        {
            Position = Handedness.ToRaylib(proj.position),
            Target = Handedness.ToRaylib(proj.position + proj.forward),
            Up = Handedness.ToRaylib(proj.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(c3);

        var set = rs.Settings;
        var sun = rs.Sun;
        Vector3 lightDir = sun is null ? Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f)) : sun.transform.forward;
        Vector3 lightColor = sun is null ? new Vector3(1f, 0.95f, 0.86f) : Rgb(sun.color) * sun.intensity;
        _shader.SetScene(Handedness.ToRaylib(lightDir), lightColor, Rgb(set.ambientLight), Handedness.ToRaylib(proj.position),
            set.fog, set.fogStartDistance, set.fogEndDistance, Rgb(set.fogColor));
        // Apply compares materials by reference only, so a colour or texture changed since the
        // last camera would be missed without this reset.
        _applied = null;
        int mask = cam.cullingMask;
        _itemCount = 0;

        // Opaque: static batches, then dynamic meshes.
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // The layer is a bit number: layer 3 is drawn when the mask has bit 8 set.
            if ((mask & (1 << b.Layer)) == 0) continue;
            // Tests a sphere about the centre with the length of the extents as radius, which is
            // cheaper than testing the box but lets some things just outside the view through.
            if (!Projection.SphereVisible(planes, b.Bounds.center, b.Bounds.extents.Length())) continue;
            if (b.Material.transparent) { Queue(Kind.Batch, i, proj.ToView(b.Bounds.center).Z); continue; }
            DrawBatch(b);
        }
        var meshes = rs.MeshRenderers;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            // Static renderers are already drawn through their batch, and those in a model view
            // are drawn by RenderModelView; either would appear twice here.
            if (r.registeredStatic || ui.IsInModelView(r)) continue;
            var mesh = r.Mesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null || mesh.vertexCount == 0) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var bounds = r.bounds;
            if (!Projection.SphereVisible(planes, bounds.center, bounds.extents.Length())) continue;
            if (mat.transparent) { Queue(Kind.Mesh, i, proj.ToView(bounds.center).Z); continue; }
            DrawMesh(mesh, mat, r.transform.localToWorldMatrix);
        }

        // Transparent things, far to near.
        var ps = rs.ParticleSystems;
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (p.particleCount == 0 || (mask & (1 << p.gameObject.layer)) == 0 || ui.IsInModelView(p)) continue;
            // The whole system sorts by its transform's position; its particles are not sorted
            // among themselves.
            Queue(Kind.Particles, i, proj.ToView(p.transform.position).Z);
        }
        var trails = rs.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.positionCount == 0 || (mask & (1 << t.gameObject.layer)) == 0) continue;
            Queue(Kind.Trail, i, proj.ToView(t.transform.position).Z);
        }
        if (_itemCount > 0)
        {
            // The sort is not stable, so things at equal depth may come out in either order.
            _items.AsSpan(0, _itemCount).Sort(FarFirst);
            // The depth test stays on, so opaque things still hide what is behind them, but a
            // transparent one cannot cut out another drawn after it.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _itemCount; i++)
            {
                var it = _items[i];
                switch (it.Kind)
                {
                    case Kind.Batch: DrawBatch(batches[it.Index]); break;
                    case Kind.Mesh:
                        var r = meshes[it.Index];
                        // Neither can be null here: only renderers that passed the null checks
                        // above were queued.
                        DrawMesh(r.Mesh!, r.sharedMaterial!, r.transform.localToWorldMatrix);
                        break;
                    case Kind.Particles: DrawParticles(ps[it.Index], proj); break;
                    case Kind.Trail: DrawTrail(trails[it.Index], proj); break;
                }
            }
            // Must be back on before the next camera, as a depth clear does nothing while depth
            // writes are masked.
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    void Queue(Kind kind, int index, float depth)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = new Item { Depth = depth, Kind = kind, Index = index };
    }

    void Apply(EMaterial m, bool unlit = false)
    {
        if (ReferenceEquals(m, _applied) && unlit == _appliedUnlit) return;
        _applied = m;
        _appliedUnlit = unlit;
        // Offset in x and y, scale in z and w, so (0, 0, 1, 1) leaves the texture coordinates as
        // they are.
        var uv = new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
        _shader.SetMaterial(Rl(m.color), Textures.Get(m.mainTexture), uv, Rgb(m.emission), m.lit && !unlit);
    }

    void DrawBatch(StaticBatches.Batch b)
    {
        Apply(b.Material);
        var g = _meshes.Get(b.Mesh);
        // The identity matrix, because merging has already moved the vertices into world space.
        // Each part of a mesh costs one draw call.
        for (int p = 0; p < g.Parts.Length; p++) { Raylib.DrawMesh(g.Parts[p], _shader.Material, Matrix4x4.Identity); _calls++; }
    }

    void DrawMesh(Engine.Mesh mesh, EMaterial mat, in Matrix4x4 world)
    {
        Apply(mat);
        var g = _meshes.Get(mesh);
        var model = Handedness.ModelMatrix(world);
        // A mirroring transform turns fronts into backs; cull the other side for it.
        bool mirrored = world.GetDeterminant() < 0f;
        // Culling applies when the pending batch is drawn, so that goes out first. 0 culls front
        // faces and 1 back faces, the state all other drawing expects. A scale of (-1, 1, 1) has
        // determinant -1 and lands here.
        if (mirrored) { Rlgl.DrawRenderBatchActive(); Rlgl.SetCullFace(0); }
        for (int p = 0; p < g.Parts.Length; p++) { Raylib.DrawMesh(g.Parts[p], _shader.Material, model); _calls++; }
        if (mirrored) Rlgl.SetCullFace(1);
    }

    void DrawParticles(ParticleSystem p, in Projection proj)
    {
        var mat = p.sharedMaterial ?? _particleMaterial;
        Apply(mat, unlit: true);
        // A material without a texture gets the soft dot in place of what Apply just set, keeping
        // its own colour and emission.
        if (mat.mainTexture is null) _shader.SetMaterial(Rl(mat.color), Textures.Get(_particleMaterial.mainTexture), new Vector4(0, 0, 1, 1), Rgb(mat.emission), false);
        var list = p.Particles;
        bool local = p.simulationSpace == ParticleSystemSimulationSpace.Local;
        // Moves only the centres of local particles; their size is not scaled by the transform.
        Matrix4x4 toWorld = local ? p.transform.localToWorldMatrix : Matrix4x4.Identity;
        Vector3 right = proj.right, up = proj.up;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var q = ref list[i];
            Vector3 c = local ? Vector3.Transform(q.position, toWorld) : q.position;
            float h = q.size * 0.5f;
            Vector3 r = right * h, u = up * h;
            var col = Rl(q.color);
            _quads.Add(c - r - u, c + r - u, c + r + u, c - r + u, col, col);
            // Keeps Add from writing past the buffer. 10,000 particles go out as 4096, 4096 and
            // 1808, three calls; after exactly 4096 the final flush finds nothing and counts 0.
            if (_quads.Full) _calls += _quads.Flush(_shader.Material);
        }
        _calls += _quads.Flush(_shader.Material);
        Rlgl.EnableBackfaceCulling();
        // The shader may hold the soft dot and not the material's own settings, so the next Apply
        // must load afresh.
        _applied = null;
    }

    void DrawTrail(TrailRenderer t, in Projection proj)
    {
        int n = t.positionCount;
        bool head = t.emitting;
        // An emitting trail gets one extra point at its object's present position, so the ribbon
        // reaches it between recorded points.
        int total = n + (head ? 1 : 0);
        if (total < 2) return;
        if (_ribbon.Length < total) { _ribbon = new Vector3[total * 2]; _ribbonT = new float[total * 2]; }
        // The floor keeps a trail time of zero from dividing by zero. With a time of 4, a point
        // aged 1 gets 0.25.
        float life = MathF.Max(1e-4f, t.time);
        for (int i = 0; i < n; i++) { _ribbon[i] = t.GetPosition(i); _ribbonT[i] = Math.Clamp(t.GetAge(i) / life, 0f, 1f); }
        if (head) { _ribbon[n] = t.transform.position; _ribbonT[n] = 0f; }

        var mat = t.sharedMaterial ?? _trailMaterial;
        Apply(mat, unlit: true);
        Rlgl.DisableBackfaceCulling();
        Vector3 prevSide = Side(0, total, proj, t);
        for (int i = 0; i + 1 < total; i++)
        {
            Vector3 nextSide = Side(i + 1, total, proj, t);
            Vector3 a = _ribbon[i], b = _ribbon[i + 1];
            _quads.Add(a - prevSide, a + prevSide, b + nextSide, b - nextSide, Rl(t.ColorAt(_ribbonT[i])), Rl(t.ColorAt(_ribbonT[i + 1])));
            if (_quads.Full) _calls += _quads.Flush(_shader.Material);
            // Neighbouring quads share this edge, so the ribbon has no gaps at bends; n points
            // give n - 1 quads.
            prevSide = nextSide;
        }
        _calls += _quads.Flush(_shader.Material);
        Rlgl.EnableBackfaceCulling();
    }

    // Half-width vector across the ribbon at point i, facing the camera.
    Vector3 Side(int i, int total, in Projection proj, TrailRenderer t)
    {
        // Clamping gives the ends a one-sided tangent: of 3 points, the first uses 0 and 1, the
        // middle 0 and 2, the last 1 and 2.
        Vector3 prev = _ribbon[Math.Max(0, i - 1)], next = _ribbon[Math.Min(total - 1, i + 1)];
        Vector3 tangent = next - prev;
        Vector3 toCam = proj.position - _ribbon[i];
        Vector3 side = Vector3.Cross(tangent, toCam);
        float len = side.Length();
        // The cross product vanishes when the neighbours coincide or the ribbon runs straight at
        // the camera; the camera's up then stands in, avoiding a division by zero.
        side = len > 1e-6f ? side / len : proj.up;
        return side * (t.WidthAt(_ribbonT[i]) * 0.5f);
    }

    /// <summary>
    /// Frees GPU buffers, so it must run while the GL context still exists.
    /// </summary>
    public void Dispose()
    {
        _quads.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
