using System.Text.RegularExpressions;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public partial class WarmUpTests
{
    [Fact]
    public void Every_warm_up_of_the_game_runs_cleanly_on_threads_without_a_host()
    {
        // A recipe that reached for a host (its log, its random numbers) would throw on these threads.
        var w = ContentWarmUp.Start(GameContent.Catalog().WarmUps, 2);
        Assert.True(w.Wait(TimeSpan.FromMinutes(2)), "the warm-up did not finish");
        Assert.Equal(0, w.Failed);
    }

    [Fact]
    public void What_the_title_loads_is_made_first()
    {
        // A picture or sound added to the title but not to its early warm-up would be made on the
        // main thread at start-up again.
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "StartScreen.json"));
        var named = ResourcePath().Matches(json).Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.NotEmpty(named);
        foreach (var path in named)
        {
            if (path.StartsWith("Front/", StringComparison.Ordinal) && !path.StartsWith("Front/Materials/", StringComparison.Ordinal))
                Assert.Contains(path, FrontArt.TitlePictures);
            else if (path.StartsWith("Sounds/", StringComparison.Ordinal))
                Assert.Contains(path["Sounds/".Length..], SoundWarmUp.TitleSounds);
        }
    }

    [GeneratedRegex("\"((?:Front|Sounds)/[A-Za-z/]+)\"")]
    private static partial Regex ResourcePath();
}
