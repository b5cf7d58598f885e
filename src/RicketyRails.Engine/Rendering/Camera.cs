using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>How a camera starts its picture.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky: a vertical gradient from <see cref="RenderSettingsState.skyTopColor"/> to <see cref="RenderSettingsState.skyHorizonColor"/>.</summary>
    Skybox,
    /// <summary>Fill with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colour of the cameras drawn before, clear depth only (overlays).</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A perspective view of the scene. Cameras draw in order of <see cref="depth"/>; each draws the
/// renderers whose layer bit is set in <see cref="cullingMask"/>. The main camera is the enabled one
/// on an object tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Bit n set: renderers on layer n are drawn.</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras with a lower depth draw first.</summary>
    public float depth;

    protected override void OnEnable() => GameHost.Require().Render.Register(this);
    protected override void OnDisable() => GameHost.Require().Render.Unregister(this);

    /// <summary>The main camera of the running host, or null.</summary>
    public static Camera? main
    {
        get
        {
            var host = GameHost.Require();
            var go = host.World.FindWithTag(MAIN_CAMERA_TAG);
            if (go is not null && go.GetComponent<Camera>() is { isActiveAndEnabled: true } c) return c;
            // Several objects may carry the tag; take the first live camera among the registered ones.
            var cams = host.Render.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].CompareTag(MAIN_CAMERA_TAG)) return cams[i];
            return null;
        }
    }

    /// <summary>The enabled cameras of the running host, in drawing order.</summary>
    public static IReadOnlyList<Camera> allCameras => GameHost.Require().Render.Cameras;

    static ScreenState ScreenOf => GameHost.Require().Screen;

    public int pixelWidth => ScreenOf.width;
    public int pixelHeight => ScreenOf.height;
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The projection for the current pose and screen size.</summary>
    public Projection GetProjection() => GetProjection(pixelWidth, pixelHeight);

    public Projection GetProjection(int screenWidth, int screenHeight)
        => new(transform.position, transform.rotation, fieldOfView, screenWidth, screenHeight, nearClipPlane, farClipPlane);

    /// <summary>Pixel position (bottom-left origin) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => GetProjection().WorldToScreen(position);
    public Vector3 WorldToViewportPoint(Vector3 position) => GetProjection().WorldToViewport(position);

    /// <summary>The world point at pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => GetProjection().ScreenToWorld(position);

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var p = GetProjection();
        return p.ScreenToWorld(new Vector3(position.X * p.width, position.Y * p.height, position.Z));
    }

    /// <summary>The ray from the near plane through pixel (x, y); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 position) => GetProjection().ScreenPointToRay(new Vector2(position.X, position.Y));
    public Ray ScreenPointToRay(Vector2 position) => GetProjection().ScreenPointToRay(position);

    public Ray ViewportPointToRay(Vector3 position)
    {
        var p = GetProjection();
        return p.ScreenPointToRay(new Vector2(position.X * p.width, position.Y * p.height));
    }
}
