using System.Numerics;
using Raylib_cs;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draws what a <see cref="UiModelView"/> holds into its screen rectangle (pixels, bottom-left
    /// origin, already clipped): depth cleared inside the rectangle only, the view's own camera and
    /// light, opaque meshes then particles. Leaves the viewport, scissor and matrices as it found them
    /// for the 2D pass, except that the scissor test is off afterwards.
    /// </summary>
    public void RenderModelView(UiModelView view, Rect screen, Rect clipped, int fbWidth, int fbHeight)
    {
        if (view.MeshRenderers.Count == 0 && view.ParticleSystems.Count == 0) return;
        int sx = (int)MathF.Floor(clipped.xMin), sy = (int)MathF.Floor(clipped.yMin);
        int sw = (int)MathF.Ceiling(clipped.xMax) - sx, sh = (int)MathF.Ceiling(clipped.yMax) - sy;
        if (sw <= 0 || sh <= 0 || screen.width < 1f || screen.height < 1f) return;

        var cam = view.CameraFor(screen, view.transform.position.Z);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, sy, sw, sh);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.Viewport((int)MathF.Round(screen.x), (int)MathF.Round(screen.y), (int)MathF.Round(screen.width), (int)MathF.Round(screen.height));

        // Set and restore the matrices outright: rlgl's push and pop share one stack between modes.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.fieldOfView * Vec.Deg2Rad, cam.aspect, cam.near, cam.far));
        Vector3 eye = Handedness.ToRaylib(cam.position);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, Handedness.ToRaylib(cam.position + Vector3.UnitZ), Vector3.UnitY));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        Vector3 dir = view.lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(view.lightDirection) : -Vector3.UnitY;
        var light = view.lightColor;
        var ambient = view.ambientColor;
        _shader.SetScene(Handedness.ToRaylib(dir), new Vector3(light.r, light.g, light.b), new Vector3(ambient.r, ambient.g, ambient.b), eye,
            false, 0f, 1f, Vector3.Zero);
        _applied = null;

        var meshes = view.MeshRenderers;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.isActiveAndEnabled) continue;
            var mesh = r.Mesh;
            var mat = r.sharedMaterial;
            if (mesh is null || mat is null || mesh.vertexCount == 0) continue;
            DrawMesh(mesh, mat, r.transform.localToWorldMatrix);
        }
        var particles = view.ParticleSystems;
        if (particles.Count > 0)
        {
            var proj = new Projection(cam.position, Quaternion.Identity, cam.fieldOfView, Math.Max(1, (int)screen.width), Math.Max(1, (int)screen.height), cam.near, cam.far);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < particles.Count; i++)
                if (particles[i].isActiveAndEnabled && particles[i].particleCount > 0) DrawParticles(particles[i], proj);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableScissorTest();
        _applied = null;
    }
}
