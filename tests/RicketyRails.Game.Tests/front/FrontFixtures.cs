using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Hosts for the front end's scenes, with empty stand-in scenes for where they hand over to.</summary>
public static class FrontFixtures
{
    /// <summary>A host whose catalogue also has an empty "LevelsMenu" and "Cave1" (the map and first level are other scenes' business).</summary>
    public static TestHost Host(RuntimePlatform? platform = null, string? dataDir = null) => new(o =>
    {
        o.Content.AddScene(LevelManager.LEVELS_MENU, _ => { });
        o.Content.AddScene(LevelManager.CAVE_1, _ => { });
        if (platform is { } p) o.Platform = p;
        if (dataDir is not null) o.DataFolder = dataDir;
    });

    /// <summary>Scripted input from now on (frame numbers count from the host's next frame as 1).</summary>
    public static void Script(this TestHost t, string lines)
        => t.Host.Input.Source = ScriptedInputSource.Parse(lines, "test input");

    public static string Active(this TestHost t) => t.Host.Scenes.Active.name;

    public static T Find<T>(this TestHost t) where T : Component
    {
        t.Host.MakeCurrent();
        return GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in '{t.Active()}'");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; the frame count it took, or fails after <paramref name="max"/>.</summary>
    public static int RunUntil(this TestHost t, Func<bool> condition, int max, string what)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            t.Frames(1);
        }
        Assert.Fail($"{what}: not after {max} frames (scene '{t.Active()}')");
        return max;
    }
}
