/*
 * Runs ContentCheck over the content folder beside the test binaries, one test case per JSON file,
 * so that a failure names its file. A second test builds a throwaway content tree with known
 * mistakes and checks that the report itself is right.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Every scene, level and template under content/ loads as the game loads it, with no error.</summary>
public class ContentFilesTests
{
    static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in ContentCheck.JsonFiles(Root)) data.Add(Path.GetRelativePath(Root, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_file_loads_with_no_errors(string file)
        => Assert.Empty(ContentCheck.CheckFile(Root, Path.Combine(Root, file)).Select(p => p.message));

    [Fact]
    public void The_check_names_the_file_of_each_problem()
    {
        // The fresh GUID keeps runs from sharing a folder, which the finally block deletes even
        // when an assertion fails.
        string root = Path.Combine(Path.GetTempPath(), "rr-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "scenes", "Bad.json"), """{ "objects": [ { "kind": "track", "name": "T", "nodes": [[0, 0]] } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Good.json"), """{ "objects": [ { "name": "Empty" } ] }""");
        File.WriteAllText(Path.Combine(root, "levels", "Nowhere.json"), """{ }""");
        File.WriteAllText(Path.Combine(root, "stray.json"), """{ }""");
        try
        {
            var problems = ContentCheck.Run(root);
            // Good.json must be absent and each other file reported once, in path order; the next
            // check relies on that order to find Bad.json at index 1.
            Assert.Equal(new[] { "levels/Nowhere.json", "scenes/Bad.json", "stray.json" }, problems.Select(p => p.file));
            Assert.StartsWith("Bad.json: object 'T' field 'nodes': a track needs at least 2 nodes", problems[1].message);
        }
        finally { Directory.Delete(root, true); }
    }
}
