using System.Text.Json;
using System.Text.Json.Nodes;

namespace RicketyRails.Engine;

/// <summary>
/// Readies, on a warm-up thread, the process-wide machinery that loading the first scene would
/// otherwise set up on the main thread: the JSON reader, the serializer's metadata for expanded
/// entries, and the catalogue's index of type names. Touches no host; the results are the same.
/// </summary>
static class SceneDataWarmUp
{
    public static void Run(ContentCatalog catalog)
    {
        using (var doc = JsonDocument.Parse("""{ "objects": [{ "name": "a", "position": [1, 2.5, -3], "components": [{ "type": "T", "on": true }] }] }""",
                   new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            _ = doc.RootElement.GetProperty("objects").GetArrayLength();
        var entry = new JsonObject
        {
            ["name"] = "a",
            ["position"] = new JsonArray(1f, 2.5f, -3f),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "T", ["on"] = true, ["count"] = 2 }),
        };
        _ = JsonSerializer.SerializeToElement(entry);
        _ = catalog.FindType(nameof(Transform));
    }
}
