namespace RicketyRails.Game;

/// <summary>Rail style of a track.</summary>
public enum CoasterTrackType
{
    Wooden = 0,
    Steel = 1,
}
