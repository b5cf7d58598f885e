using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Sinks its parent (a track) once a level trigger has woken it, down to a set depth below where it
/// was, then leaves it there. Its object starts inactive.
/// </summary>
public class SinkingTrackController : Component
{
    public const string OBJECT_NAME = "SinkingTrackController";

    public float sinkSpeed = -5.0f;
    public float sinkDepth = -20.0f;
    public float sinkDepthY;

    protected override void Awake()
    {
        if (transform.parent is { } p)
        {
            p.GetComponent<CoasterTrack>()?.SetStatic(false);
            CoasterTrack.SetRenderersStatic(p.gameObject, false);
        }
    }

    protected override void Start()
    {
        if (transform.parent is null)
        {
            Log.Error("SinkingTrackController - '" + gameObject.name + "' has no track above it to sink");
            enabled = false;
            return;
        }
        sinkDepthY = transform.parent.position.Y + sinkDepth;
    }

    protected override void Update()
    {
        var p = transform.parent;
        if (p is null || p.position.Y < sinkDepthY) return;
        p.position = p.position.WithY(p.position.Y + Time.deltaTime * sinkSpeed);
    }
}
