using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Enemies and hazards from their templates in a headless host.</summary>
public static class EnemyFixtures
{
    /// <summary>
    /// An enemy cart from <paramref name="path"/> on <paramref name="track"/> (or in the air at
    /// <paramref name="at"/>), woken and set up by a first frame run while the game is paused.
    /// </summary>
    public static EnemyCar Enemy(TestHost t, CoasterTrack? track = null, int node = 0, float units = 0f, float speed = 0f,
        EnemyCar.behaviour end = EnemyCar.behaviour.fall, Vector3? at = null, string path = EnemyCartTemplates.RAT_CART,
        EnemyCar.action start = EnemyCar.action.onTrack)
    {
        var template = t.Host.Resources.Load<GameObject>(path)!;
        Vector3 pos = at ?? (track is null ? Vector3.Zero : track.InterpolateUnits(node, units));
        var go = EngineObject.Instantiate(template, pos, Quaternion.Identity);
        var car = go.GetComponent<EnemyCar>()!;
        car.track = track;
        car.currentNode = node;
        car.bezierUnits = units;
        car.speed = speed;
        car.endTrackBehaviour = end;
        car.currentAction = start;
        go.SetActive(true);
        bool was = MainGameControl.Paused;
        MainGameControl.Paused = true;
        t.Frames(1);
        MainGameControl.Paused = was;
        return car;
    }

    /// <summary>A placed hazard from its template at <paramref name="at"/>, after one paused frame.</summary>
    public static GameObject Hazard(TestHost t, string path, Vector3 at)
    {
        var go = EngineObject.Instantiate(t.Host.Resources.Load<GameObject>(path)!, at, Quaternion.Identity);
        MainGameControl.Paused = true;
        t.Frames(1);
        MainGameControl.Paused = false;
        return go;
    }

    public static Rigidbody Body(this EnemyCar car) => car.GetComponent<Rigidbody>()!;

    public static EnemyCartActionState? Current(this EnemyCar car) => car.State!.Current;

    /// <summary>A level controller with its own audio source (the check scene's: no level set-up, no saves).</summary>
    public static MainGameControl Level()
    {
        var go = new GameObject("Level") { tag = Constants.MAIN_GAME_CONTROL_TAG };
        var level = go.AddComponent<HazardCheckControl>();
        level.audioSource = go.AddComponent<AudioSource>();
        return level;
    }
}
