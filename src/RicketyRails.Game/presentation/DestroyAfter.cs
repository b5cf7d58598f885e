using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Removes its object a set time after it wakes (one-shot effects).</summary>
public sealed class DestroyAfter : Component
{
    public float seconds = 1f;

    protected override void Awake() => Destroy(gameObject, seconds);
}
