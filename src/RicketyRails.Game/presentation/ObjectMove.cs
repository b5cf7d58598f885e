using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Makes its object rise into place from 100 units below on its first frame.</summary>
public class ObjectMove : Component
{
    const float RISE = 100f;
    const float RISE_TIME = 2f;

    protected override void Start()
    {
        Vector3 target = transform.position;
        transform.position = target - new Vector3(0f, RISE, 0f);
        transform.TweenMove(target, RISE_TIME);
    }
}
