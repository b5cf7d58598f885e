using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Scrolls the lava surface's texture.</summary>
public class LavaMain : Component, IPreparesAhead
{
    public Vector2 mainOffsetSpeed = new(0f, 0.5f);
    public Vector2 mainOffset;

    Material? _material;
    // The surface's own copy of its material, made with the level and filled on the first frame as a copy made then would be.
    Material? _materialAhead;

    void IPreparesAhead.PrepareAhead() => _materialAhead = new Material();

    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        _material = _materialAhead is { } made ? renderer?.TakeOwnMaterial(made) : renderer?.material;
        _materialAhead = null;
    }

    protected override void Update()
    {
        mainOffset += Time.deltaTime * mainOffsetSpeed;
        if (_material is not null) _material.mainTextureOffset = mainOffset;
    }
}
