using System.Numerics;

namespace RicketyRails.Game;

/// <summary>An extra life: flies into the lives counter and tells its heart group which heart it was.</summary>
public class HeartLife : ItemPickupCurve
{
    /// <summary>Set by the heart group.</summary>
    public int Index;

    public override Vector3 GetFinalPos() => mainGameControl?.GetMainLivesTargetScreenPoint() ?? default;

    public override void ReachedFinalPos() => mainGameControl?.PickedUpLife(Index);
}
