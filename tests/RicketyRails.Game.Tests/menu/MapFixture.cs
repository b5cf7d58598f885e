using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>The level map loaded from its scene file after the given progress and note.</summary>
public sealed class MapFixture : IDisposable
{
    public const float DT = 1f / 60f;
    public TestHost T { get; } = new();
    public LevelsMenu Menu { get; private set; } = null!;

    public MapFixture(string? highest, LastPlayedLevelInfo? note = null, Action? beforeLoad = null)
    {
        T.Host.MakeCurrent();
        if (highest is not null) SaveLoad.SetHighestLevelName(highest);
        beforeLoad?.Invoke();
        LevelManager.Instance.SetLastPlayedLevelInfo(note);
        T.Host.Scenes.LoadNow(LevelManager.LEVELS_MENU);
        T.Frames(1);
        Menu = T.Find<LevelsMenu>();
    }

    public static LastPlayedLevelInfo Note(LevelExitType type, int levelNumber) => new(type, LevelManager.Levels[levelNumber - 1]);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the map loaded.</summary>
    public void RunTo(float seconds)
    {
        T.Host.MakeCurrent();
        int target = (int)MathF.Round(seconds / DT);
        if (target > _frames) T.Frames(target - _frames);
        _frames = Math.Max(_frames, target);
    }

    // Frames run since the map's first frame, which scheduled its show.
    int _frames;

    public void Reload(LastPlayedLevelInfo? note = null)
    {
        T.Host.MakeCurrent();
        LevelManager.Instance.SetLastPlayedLevelInfo(note);
        T.Host.Scenes.LoadNow(LevelManager.LEVELS_MENU);
        T.Frames(1);
        Menu = T.Find<LevelsMenu>();
        _frames = 0;
    }

    /// <summary>Scripted input whose frame numbers count from now (1 = the next frame); the script itself counts the host's frames.</summary>
    public void Keys(string lines)
    {
        T.Host.MakeCurrent();
        int now = Time.frameCount;
        var shifted = lines.Split('\n').Select(l =>
        {
            int space = l.IndexOf(' ', StringComparison.Ordinal);
            return (now + int.Parse(l[..space], System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture) + l[space..];
        });
        T.Script(string.Join("\n", shifted));
    }

    public bool MarkerShown(int i) => Menu.levels[i].gameObject.activeSelf;
    public bool NodeShown(int i) => Menu.track!.nodes[i].gameObject.activeSelf;
    public bool ButtonShown(int i) => Menu.buttons[i].activeSelf;

    public bool IsWhite(int i)
    {
        var marker = Menu.levels[i];
        var button = marker.GetComponent<LevelButton>()!;
        return marker.Find("Sphere")!.GetComponent<MeshRenderer>()!.sharedMaterial == button.white;
    }

    public Vector3 Pointer => Menu.mapPointer!.transform.position;

    /// <summary>Runs until the pointer is at rest (or fails after <paramref name="maxSeconds"/>).</summary>
    public void RunUntilAtRest(float maxSeconds = 4f)
    {
        T.Host.MakeCurrent();
        for (int i = 0; i < maxSeconds / DT && Menu.Velocity != 0f; i++)
        {
            T.Frames(1);
            _frames++;
        }
        Assert.Equal(0f, Menu.Velocity);
    }

    public void Dispose() => T.Dispose();
}
