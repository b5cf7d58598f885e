using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>One of the level's four golden wheels: flies into its own slot of the wheel display.</summary>
public class GoldWheel : ItemPickupCurve
{
    /// <summary>The wheel's slot and flag; set by the wheel display.</summary>
    public int Index;
    public MeshRenderer? WheelMeshRenderer;

    public override Vector3 GetFinalPos() => mainGameControl?.GetGoldWheelScreenPoint(Index) ?? default;

    public override void ReachedFinalPos() => mainGameControl?.PickedUpGoldWheel(Index);

    /// <summary>Draws the wheel as one found in an earlier run; it can still be picked up.</summary>
    public void SetAlreadyCollected(Material? collectedMaterial)
    {
        if (WheelMeshRenderer is null)
        {
            Log.Error($"GoldWheel {gameObject.name} WheelMeshRenderer == null");
            return;
        }
        WheelMeshRenderer.sharedMaterial = collectedMaterial;
    }
}
