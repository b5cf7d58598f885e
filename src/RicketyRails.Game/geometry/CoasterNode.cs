namespace RicketyRails.Game;

/// <summary>A node of a rideable track (a kind marker for scene data).</summary>
public class CoasterNode : Node;
