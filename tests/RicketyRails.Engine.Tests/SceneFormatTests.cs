using System.Text.Json;
using System.Text.Json.Nodes;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class SceneFormatTests
{
    [Theory]
    [InlineData("""{"position":[1,2,3]}""", "{ \"position\": [1, 2, 3] }\n")]
    [InlineData("""{"nodes":[[0,0],[30,0.5]]}""", "{\n  \"nodes\": [\n    [0, 0],\n    [30, 0.5]\n  ]\n}\n")]
    [InlineData("""{"a":1.50,"b":"x\u00e9"}""", "{ \"a\": 1.50, \"b\": \"x\\u00e9\" }\n")]
    [InlineData("""{"objects":[],}""", "{ \"objects\": [] }\n")]
    public void Short_values_share_a_line_node_lists_take_one_line_each_and_values_are_copied_as_written(string json, string expected)
        => Assert.Equal(expected, SceneFormat.Format(json, "f.json"));

    [Fact]
    public void Long_entries_break_one_member_per_line_but_numbers_and_strings_never_break()
    {
        string longText = new('w', 150);
        var numbers = string.Join(", ", Enumerable.Range(0, 60));
        string json = $$"""{ "comment": "{{longText}}", "weights": [{{numbers}}], "objects": [ { "name": "A", "components": [ { "type": "T", "speed": 1 } ] } ] }""";
        string f = SceneFormat.Format(json, "f.json");
        Assert.Contains($"  \"comment\": \"{longText}\",\n", f);
        Assert.Contains($"  \"weights\": [{numbers}],\n", f);
        Assert.Contains("  \"objects\": [{ \"name\": \"A\", \"components\": [{ \"type\": \"T\", \"speed\": 1 }] }]\n", f);
        Assert.All(f.Split('\n'), line => Assert.True(line.Length <= SceneFormat.WIDTH || line.Contains(longText) || line.Contains(numbers), line));
    }

    [Fact]
    public void Formatting_keeps_the_data_and_a_second_pass_changes_nothing()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            string text = File.ReadAllText(file);
            string once = SceneFormat.Format(text, file);
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }), JsonNode.Parse(once)), file);
            Assert.Equal(once, SceneFormat.Format(once, file));
        }
    }

    [Theory]
    [InlineData("{ \"objects\": [] // the end\n}", "f.json: holds // or /* */ comments")]
    [InlineData("""{ "objects": [ }""", "f.json: not valid JSON")]
    public void Files_it_cannot_keep_whole_are_refused_by_name(string json, string message)
        => Assert.StartsWith(message, Assert.Throws<SceneDataException>(() => SceneFormat.Format(json, "f.json")).Message);
}
