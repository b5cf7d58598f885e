using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Stand-in: the level controller's pickup operations until the level controller has them (its own
/// members take precedence over these and this file goes away).
/// </summary>
public static class MainGameControlStandIns
{
    extension(MainGameControl c)
    {
        public AudioSource? audioSource => c.GetComponent<AudioSource>();
        public Vector3 GetMainCrystalsTargetScreenPoint() => new(80f, Screen.height - 40f, 0f);
        public Vector3 GetMainLivesTargetScreenPoint() => new(80f, Screen.height - 100f, 0f);
        public Vector3 GetGoldWheelScreenPoint(int wheelIndex) => new(Screen.width * 0.5f + (wheelIndex - 1.5f) * 60f, Screen.height - 40f, 0f);
        public void PickedUpCrystal() { }
        public void PickedUpLife(int heartIndex) { }
        public void PickedUpGoldWheel(int wheelIndex) { }
    }
}
