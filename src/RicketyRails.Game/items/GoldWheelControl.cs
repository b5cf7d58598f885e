using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in for the level's golden-wheel display, until the wheels are built: it keeps the four
/// collected flags so the level saves them.
/// </summary>
public class GoldWheelControl : Component
{
    public const int NUM_WHEELS_PER_LEVEL = 4;

    bool[] _collectedWheels = new bool[NUM_WHEELS_PER_LEVEL];

    public void SetupGoldWheels(bool[]? collectedWheels) => _collectedWheels = collectedWheels ?? new bool[NUM_WHEELS_PER_LEVEL];

    public bool[] GetSaveData() => _collectedWheels;

    public void PickedUpGoldWheel(int wheelIndex)
    {
        if ((uint)wheelIndex < (uint)_collectedWheels.Length) _collectedWheels[wheelIndex] = true;
    }

    public Vector3 GetImageRectPos(int wheelIndex)
    {
        _ = wheelIndex;
        return transform.position;
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
}
