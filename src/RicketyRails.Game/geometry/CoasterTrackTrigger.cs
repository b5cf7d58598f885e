using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>On each trigger volume of a built track: hands the colliders that enter it to the track.</summary>
public sealed class CoasterTrackTrigger : Component
{
    public CoasterTrack? track;

    protected override void OnTriggerEnter(Collider other)
    {
        if (track is not null) track.OnTrackTriggerEnter(other);
    }
}
