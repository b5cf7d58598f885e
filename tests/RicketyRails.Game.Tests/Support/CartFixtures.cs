using System.Globalization;
using System.Numerics;
using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The player's cart from its template in a headless host, on small tracks made in code.</summary>
public static class CartFixtures
{
    /// <summary>A frame at 60 frames per second.</summary>
    public const float FRAME = 1f / 60f;

    /// <summary>A frame exactly one physics step long, for in-air work that runs per step.</summary>
    public const float STEP = TimeState.DEFAULT_FIXED_DELTA;

    /// <summary>Straight track from <paramref name="start"/> rising at <paramref name="angleDeg"/> (negative: falling), in equal segments.</summary>
    public static CoasterTrack Straight(string name, Vector3 start, float angleDeg, float segmentLength, int segments)
    {
        var pts = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++) pts[i] = start + Direction(angleDeg) * segmentLength * i;
        return TrackFactory.Create(name, pts);
    }

    public static Vector3 Direction(float angleDeg) => new(MathF.Cos(angleDeg * Vec.Deg2Rad), MathF.Sin(angleDeg * Vec.Deg2Rad), 0f);

    /// <summary>
    /// The player's cart from its template, placed at <paramref name="units"/> along segment <paramref name="node"/> of
    /// <paramref name="track"/> (or at <paramref name="at"/>), made ready by a first frame run while the game is paused,
    /// so it has set itself up without moving. With <paramref name="camera"/> a follow camera is in the scene.
    /// </summary>
    public static CoasterCar Cart(TestHost t, CoasterTrack? track = null, int node = 0, float units = 0f, float speed = 0f,
        Vector3? at = null, bool flat = false, bool camera = false)
    {
        if (camera)
        {
            var camGo = new GameObject("Main Camera") { tag = CameraControl.MAIN_CAM_TAG };
            camGo.AddComponent<CameraControl>();
        }
        var template = t.Host.Resources.Load<GameObject>(PlayerCartTemplate.PATH)!;
        Vector3 pos = at ?? (track is null ? Vector3.Zero : track.InterpolateUnits(node, units));
        var car = EngineObject.Instantiate(template, pos, Quaternion.Identity).GetComponent<CoasterCar>()!;
        car.Generating = true;
        car.track = track;
        car.currentNode = node;
        car.bezierUnits = units;
        car.bezierTime = track?.GetBezierTime(node, units) ?? 0f;
        car.speed = speed;
        if (flat && track is not null)
        {
            Vector3 tangent = track.GetTangent(car.bezierTime, node);
            car.transform.rotation = Quat.Euler(0f, 0f, MathF.Atan2(tangent.Y, tangent.X) * Vec.Rad2Deg);
            car.flatOnTrack = true;
        }
        MainGameControl.Paused = true;
        t.Frames(1);
        MainGameControl.Paused = false;
        return car;
    }

    public static CameraControl Camera(this CoasterCar car) => car.CameraControl!;

    public static CartActionFSM Fsm(this CoasterCar car) => car.state!;

    public static CartActionState Current(this CoasterCar car) => car.state!.Current;

    public static Rigidbody Body(this CoasterCar car) => car.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Scripted input relative to now: each entry is (frames from now, event), 1 being the next frame;
    /// events as the script format has them ("tap 1000 360", "key return", "keyup space").
    /// </summary>
    public static void Script(TestHost t, params (int inFrames, string evt)[] events)
    {
        int now = t.Host.Time.frameCount;
        var sb = new StringBuilder();
        foreach (var (k, e) in events) sb.Append((now + k).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e).Append('\n');
        t.Host.Input.Source = ScriptedInputSource.Parse(sb.ToString());
    }

    /// <summary>A pixel on the right (jump) half of the default 1280x720 screen, and one on the left (brake) half.</summary>
    public const string RIGHT = "1000 360";
    public const string LEFT = "200 360";

    public static void Near(float expected, float actual, float eps, string what = "")
        => Assert.True(MathF.Abs(expected - actual) <= eps, $"{what} expected {expected} +- {eps}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float eps, string what = "")
        => Assert.True((expected - actual).Length() <= eps, $"{what} expected {expected} +- {eps}, got {actual}");

    /// <summary>Any number of touches per frame, in a given order (the script format knows one pointer only).</summary>
    public sealed class TouchSource : IInputSource
    {
        readonly Dictionary<int, (int id, Vector2 pos)[]> _frames = new();

        public TouchSource At(int frame, params (int id, Vector2 pos)[] touches)
        {
            _frames[frame] = touches;
            return this;
        }

        public void Poll(RawInput raw, int frame)
        {
            raw.Clear();
            if (_frames.TryGetValue(frame, out var touches)) foreach (var t in touches) raw.Touches.Add(t);
        }
    }

    /// <summary>A sound template with a 10-second silent clip, so its clones live long enough to be counted by name.</summary>
    public static GameObject SoundTemplate(string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<AudioSource>().clip = AudioClip.Create(name, new float[80000], 1, 8000);
        return go;
    }

    public static int CountAlive(string name) => GameObject.FindObjectsOfType<Transform>().Count(tr => tr.gameObject.name.StartsWith(name, StringComparison.Ordinal));

    /// <summary>A cart high in the air, falling with <paramref name="velocity"/> under automatic control.</summary>
    public static CoasterCar Falling(TestHost t, Vector3 velocity)
    {
        var car = Cart(t, at: new Vector3(0, 500, 0));
        car.Fsm().falling!.StartFallingFromTrack(true, velocity);
        return car;
    }

    /// <summary>Runs single-step frames and records the velocity after each.</summary>
    public static List<Vector3> Steps(TestHost t, CoasterCar car, int n)
    {
        var v = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            t.Frames(1, STEP);
            v.Add(car.Body().velocity);
        }
        return v;
    }
}
