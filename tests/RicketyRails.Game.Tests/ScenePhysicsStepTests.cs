using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>A level rides the same however many frames went before it in the run.</summary>
public class ScenePhysicsStepTests
{
    /// <summary>LevelCheck's recorded run, ridden after some frames on the map: where the cart is on the run's last frame.</summary>
    static (Vector3 position, string state) RideAfter(int framesElsewhere)
    {
        string text = File.ReadAllText(Path.Combine(LevelRun.RepoContent(), "levels", "solutions", LevelContent.LEVEL_CHECK + ".txt"));
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int frames = int.Parse(lines.First(l => l.StartsWith("# frames ", StringComparison.Ordinal))[9..], CultureInfo.InvariantCulture);
        string script = string.Join('\n', lines.Where(l => !l.StartsWith('#')));

        using var run = new LevelRun();
        run.Load(LevelManager.LEVELS_MENU);
        run.Frames(framesElsewhere);
        run.Load(LevelContent.LEVEL_CHECK);
        // The recorded frames count from the level's load.
        run.Input(string.Join('\n', script.Split('\n').Select(l =>
        {
            int space = l.IndexOf(' ');
            return (int.Parse(l[..space], CultureInfo.InvariantCulture) - 1).ToString(CultureInfo.InvariantCulture) + l[space..];
        })));
        run.Frames(frames - 40);
        return (run.Cart.transform.position, run.Cart.state!.Current.GetType().Name);
    }

    [Fact]
    public void A_level_entered_after_any_number_of_frames_rides_exactly_as_one_entered_at_once()
    {
        var fresh = RideAfter(0);
        foreach (int k in new[] { 1, 2, 3, 5 })
        {
            var after = RideAfter(k);
            Assert.True(fresh == after, $"{k} frames before the level: {after}, entered at once: {fresh}");
        }
    }
}
