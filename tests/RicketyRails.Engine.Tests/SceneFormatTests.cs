/*
 * Checks SceneFormat.Format, which lays out scene JSON anew without changing its data. Small and
 * long inputs are compared with exact expected text, final newline included. The JSON files in the
 * test's content folder are then formatted twice to show that the data survives and the layout is
 * stable. Input that cannot be kept whole must throw an error starting with the file name passed
 * as second argument.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class SceneFormatTests
{
    /// <summary>
    /// Numbers and escapes keep their spelling: 1.50 does not become 1.5, and the escaped letter
    /// stays an escape. A trailing comma is dropped.
    /// </summary>
    [Theory]
    [InlineData("""{"position":[1,2,3]}""", "{ \"position\": [1, 2, 3] }\n")]
    [InlineData("""{"nodes":[[0,0],[30,0.5]]}""", "{ \"nodes\": [[0, 0], [30, 0.5]] }\n")]
    [InlineData("""{"a":1.50,"b":"x\u00e9"}""", "{ \"a\": 1.50, \"b\": \"x\\u00e9\" }\n")]
    [InlineData("""{"objects":[],}""", "{ \"objects\": [] }\n")]
    public void Short_values_share_a_line_and_values_are_copied_as_written(string json, string expected)
        => Assert.Equal(expected, SceneFormat.Format(json, "f.json"));

    [Fact]
    public void Long_entries_pack_their_members_onto_lines_and_long_node_lists_wrap_under_their_first_node()
    {
        string longText = new('w', 150);
        // Joined, these 60 numbers take 228 characters, yet the expected text leaves them on one
        // line: wrapping applies to lists of nodes.
        var numbers = string.Join(", ", Enumerable.Range(0, 60));
        // The first node is written [0, -0], and its minus sign would be lost if values were
        // parsed and printed again.
        var nodes = string.Join(", ", Enumerable.Range(0, 20).Select(i => $"[{i * 10}, -{i}]"));
        string json = $$"""{ "comment": "{{longText}}", "weights": [{{numbers}}], "objects": [ { "kind": "track", "name": "T", "nodes": [{{nodes}}] }, { "name": "A" } ] }""";
        // The blank line before the closing quotes gives the expected text its final newline.
        string expected = $$"""
            { "comment": "{{longText}}",
              "weights": [{{numbers}}],
              "objects": [
                { "kind": "track", "name": "T",
                  "nodes": [ [0, -0], [10, -1], [20, -2], [30, -3], [40, -4], [50, -5], [60, -6], [70, -7], [80, -8],
                             [90, -9], [100, -10], [110, -11], [120, -12], [130, -13], [140, -14], [150, -15],
                             [160, -16], [170, -17], [180, -18], [190, -19] ] },
                { "name": "A" }
              ] }

            """;
        string f = SceneFormat.Format(json, "f.json");
        Assert.Equal(expected, f);
        // The long string and the plain number list are the two things allowed to run past WIDTH.
        Assert.All(f.Split('\n'), line => Assert.True(line.Length <= SceneFormat.WIDTH || line.Contains(longText) || line.Contains(numbers), line));
    }

    [Fact]
    public void Formatting_keeps_the_data_and_a_second_pass_changes_nothing()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).ToList();
        // Without this the loop would pass with nothing checked if the folder held no JSON.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            string text = File.ReadAllText(file);
            string once = SceneFormat.Format(text, file);
            // The source is parsed leniently but the result with default options, so the output
            // must also be strict JSON.
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }), JsonNode.Parse(once)), file);
            Assert.Equal(once, SceneFormat.Format(once, file));
        }
    }

    /// <summary>
    /// The messages are matched by their start, which leaves room for further detail after them.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [] // the end\n}", "f.json: holds // or /* */ comments")]
    [InlineData("""{ "objects": [ }""", "f.json: not valid JSON")]
    public void Files_it_cannot_keep_whole_are_refused_by_name(string json, string message)
        => Assert.StartsWith(message, Assert.Throws<SceneDataException>(() => SceneFormat.Format(json, "f.json")).Message);
}
