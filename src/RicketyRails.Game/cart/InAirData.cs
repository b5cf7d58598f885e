namespace RicketyRails.Game;

/// <summary>What the four in-air states share about the current flight.</summary>
public sealed class InAirData
{
    public bool InitiatedFromBounce { get; set; }
    public bool HadUnbrakeVelocityXBoost { get; set; }
    public float InitialVelocityXAbs { get; set; }
}
