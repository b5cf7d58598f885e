/*
 * Tests how SceneLoader.Build treats entries that carry a "kind". The host is given two expanders;
 * the loader passes an entry to the one whose Kind matches, and that expander answers with plain
 * JSON entries and, if it likes, finishing steps that run after the objects are built. The pair
 * expander is kept in a field so that a test can read the order of its steps from Ran once Build
 * returns.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>The loader's extension point: entries with a "kind" expand into plain entries and finishing steps.</summary>
public class SceneExpanderTests
{
    /// <summary>"pair": two probes named A and B; B's finishing step (stage from the entry) records the order steps ran in.</summary>
    sealed class PairExpander : ISceneExpander
    {
        /// <summary>
        /// Filled by the finishing steps and not by Expand, so it shows the order in which steps
        /// ran, which may differ from file order.
        /// </summary>
        public readonly List<string> Ran = new();
        public string Kind => "test-pair";

        public void Expand(SceneEntry entry, SceneExpansion output)
        {
            // Any other field is an error, as the 'colour' case below shows. "kind" need not be
            // listed, though the entry has it.
            entry.AllowOnly("name", "stage");
            string name = entry.Get<string>("name");
            // Refers to B before B has been added, which works because references are resolved
            // after expansion.
            output.Add(new JsonObject { ["id"] = name + "A", ["components"] = new JsonArray { new JsonObject { ["type"] = "SceneDataProbe", ["peer"] = new JsonObject { ["ref"] = name + "B" } } } });
            var b = output.Add(new JsonObject { ["id"] = name + "B", ["components"] = new JsonArray { new JsonObject { ["type"] = "SceneDataProbe" } } });
            // Without a "stage" the step goes into stage 0. It reads b.Object and looks up A
            // inside the lambda, since during Expand there is only JSON and no object yet.
            output.Finish(entry.Get("stage", 0), build =>
            {
                Ran.Add(name);
                b.Object.transform.position = build.FindById(name + "A")!.transform.position + Vector3.UnitX;
            });
        }
    }

    /// <summary>Expands into itself: the loader must stop it.</summary>
    sealed class EndlessExpander : ISceneExpander
    {
        public string Kind => "test-endless";
        /// <summary>
        /// Its output is again of its own kind, so each expansion adds one "/0" to the entry's
        /// path; the error case expects eight of them.
        /// </summary>
        public void Expand(SceneEntry entry, SceneExpansion output) => output.Add(new JsonObject { ["kind"] = "test-endless" });
    }

    readonly PairExpander _pairs = new();

    TestHost Host() => new(o => o.Content.AddExpander(_pairs).AddExpander(new EndlessExpander()));

    [Fact]
    public void Expanded_entries_refer_both_ways_and_finishing_steps_run_by_stage_then_file_order()
    {
        using var t = Host();
        var roots = SceneLoader.Build("""
            { "objects": [
              { "kind": "test-pair", "name": "late", "stage": 5 },
              { "kind": "test-pair", "name": "first" },
              { "id": "plain", "components": [ { "type": "SceneDataProbe", "peer": { "ref": "lateA" } } ] },
              { "kind": "test-pair", "name": "second" }
            ] }
            """, "pairs.json", t.Host);
        // Expanded entries take the place of the entry they came from, and their ids serve as
        // names because the JSON gives none.
        Assert.Equal(new[] { "lateA", "lateB", "firstA", "firstB", "plain", "secondA", "secondB" }, roots.Select(r => r.name));
        Assert.Same(roots[1].GetComponent<SceneDataProbe>(), roots[0].GetComponent<SceneDataProbe>()!.peer);
        Assert.Same(roots[0].GetComponent<SceneDataProbe>(), roots[4].GetComponent<SceneDataProbe>()!.peer);
        Assert.Equal(Vector3.UnitX, roots[1].transform.position);
        // "late" stands first in the file but has stage 5, so it runs after both stage 0 steps,
        // which keep file order.
        Assert.Equal(new[] { "first", "second", "late" }, _pairs.Ran);
        Assert.All(roots, r => Assert.True(r.IsTemplate));
    }

    /// <summary>
    /// An entry without a name is reported by its position, as in 'objects[0]', or
    /// 'Holder.children[0]' below a named parent.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "test-pair", "name": "p", "colour": 1 }""", "x.json: object 'p' field 'colour': a \"test-pair\" entry has no such field")]
    [InlineData("""{ "kind": 3 }""", "x.json: object 'objects[0]' field 'kind': expected a string, got the number 3")]
    [InlineData("""{ "kind": "test-endless" }""", "x.json: object 'objects[0]/0/0/0/0/0/0/0/0' field 'kind': expansions nest deeper than 8")]
    [InlineData("""{ "name": "Holder", "children": [ { "kind": "nothing-like-it" } ] }""", "x.json: object 'Holder.children[0]' field 'kind': unknown kind 'nothing-like-it'")]
    public void Bad_authoring_entries_name_the_file_the_entry_and_the_field(string entry, string message)
    {
        using var t = Host();
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Build($$"""{ "objects": [ {{entry}} ] }""", "x.json", t.Host));
        Assert.StartsWith(message, e.Message);
    }
}
