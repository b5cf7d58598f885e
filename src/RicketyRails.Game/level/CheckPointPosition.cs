using System.Numerics;

namespace RicketyRails.Game;

/// <summary>A stored place on a track where the cart starts: the start, the intro start or a checkpoint.</summary>
[Serializable]
public class CheckPointPosition
{
    public CoasterTrack? coasterTrack;
    public int node;
    public float nodeT;

    public CheckPointPosition() { }

    public CheckPointPosition(CoasterTrack? coasterTrack, int node, float nodeT)
    {
        this.coasterTrack = coasterTrack;
        this.node = node;
        this.nodeT = nodeT;
    }

    public Vector3 GetPosition() => coasterTrack!.Interpolate(nodeT, node);

    public bool HasValidPosition()
    {
        if (coasterTrack is null || coasterTrack.nodes is null) return false;
        if (node < 0 || node >= coasterTrack.nodes.Length || coasterTrack.nodes[node] is null) return false;
        return coasterTrack.NextNode(node) != node;
    }
}
