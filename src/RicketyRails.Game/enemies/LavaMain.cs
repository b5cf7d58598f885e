using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Scrolls the lava surface's texture.</summary>
public class LavaMain : Component
{
    public Vector2 mainOffsetSpeed = new(0f, 0.5f);
    public Vector2 mainOffset;

    Material? _material;

    protected override void Start() => _material = GetComponent<Renderer>()?.material;

    protected override void Update()
    {
        mainOffset += Time.deltaTime * mainOffsetSpeed;
        if (_material is not null) _material.mainTextureOffset = mainOffset;
    }
}
