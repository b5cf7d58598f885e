using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Slides a track back and forth between its start position and an offset. Carts on it move with
/// it, since a track is evaluated from its nodes' current positions.
/// </summary>
public class MoveTrack : Component
{
    public float speed = 2.0f;
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 translate;
    public float positionTime;
    public float distanceX;
    public float distanceY;
    public float velocity;

    protected override void Awake()
    {
        // Static rails would be merged into the scenery and stay behind while the track moves.
        GetComponent<CoasterTrack>()?.SetStatic(false);
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.isStatic = false;
    }

    protected override void Start()
    {
        startPos = transform.position;
        endPos = transform.position + translate;
        distanceX = endPos.X - startPos.X;
        distanceY = endPos.Y - startPos.Y;
        velocity = speed;
    }

    protected override void Update()
    {
        // The reversal is tested before the step: each end is overshot by at most one step.
        if (positionTime > 1f) velocity = -speed;
        else if (positionTime < 0f) velocity = speed;
        positionTime += Time.deltaTime * velocity;
        transform.position = new Vector3(startPos.X + positionTime * distanceX, startPos.Y + positionTime * distanceY, 0f);
    }
}
