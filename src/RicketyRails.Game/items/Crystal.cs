using System.Numerics;

namespace RicketyRails.Game;

/// <summary>The currency: flies into the crystals counter.</summary>
public class Crystal : ItemPickupCurve
{
    public override Vector3 GetFinalPos() => mainGameControl?.GetMainCrystalsTargetScreenPoint() ?? default;

    public override void ReachedFinalPos() => mainGameControl?.PickedUpCrystal();
}
