namespace RicketyRails.Game;

/// <summary>A node of a plain cubic path (a kind marker for scene data).</summary>
public class CubicBezierNode : Node;
