using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Scales a swept pipe's cross-section at the path node it sits on.</summary>
public class MeshSizer : Component
{
    public float scale = 1.0f;
}
