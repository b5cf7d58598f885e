using System.Text;
using System.Text.Json;

namespace RicketyRails.Engine;

/// <summary>
/// The compact layout of scene data that tools write: vectors and other short arrays of numbers on
/// one line, a list of positions (a track's nodes) one position per line, anything that fits in
/// <see cref="WIDTH"/> columns on one line, the rest one member per line indented by two. Numbers
/// and strings are kept exactly as written.
/// </summary>
public static class SceneFormat
{
    public const int WIDTH = 110;

    /// <summary>
    /// The compact form of <paramref name="json"/>. Throws <see cref="SceneDataException"/> when it is
    /// not valid JSON or holds comments (the format would drop them; use "comment" members instead).
    /// </summary>
    public static string Format(string json, string fileName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // Parse again leniently to tell comments apart from broken JSON.
            try
            {
                using var _ = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                throw new SceneDataException($"{fileName}: holds // or /* */ comments, which formatting would drop - write them as \"comment\" members");
            }
            catch (JsonException) { throw new SceneDataException($"{fileName}: not valid JSON - {e.Message}", e); }
        }
        using (doc)
        {
            var sb = new StringBuilder();
            Write(sb, doc.RootElement, 0, 0);
            sb.Append('\n');
            return sb.ToString();
        }
    }

    static void Write(StringBuilder sb, JsonElement e, int indent, int column)
    {
        string? line = OneLine(e);
        bool container = e.ValueKind is JsonValueKind.Object or JsonValueKind.Array;
        if (line is not null && (!container || IsNumbers(e) || column + line.Length <= WIDTH && !IsPositionList(e)))
        {
            sb.Append(line);
            return;
        }
        string pad = new(' ', indent + 2);
        if (e.ValueKind == JsonValueKind.Object)
        {
            sb.Append("{\n");
            bool first = true;
            foreach (var p in e.EnumerateObject())
            {
                if (!first) sb.Append(",\n");
                first = false;
                string key = JsonSerializer.Serialize(p.Name, Options) + ": ";
                sb.Append(pad).Append(key);
                Write(sb, p.Value, indent + 2, indent + 2 + key.Length);
            }
            sb.Append('\n').Append(' ', indent).Append('}');
            return;
        }
        // Arrays: numbers stay on one line however long; anything else one element per line.
        sb.Append("[\n");
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (i++ > 0) sb.Append(",\n");
            sb.Append(pad);
            Write(sb, x, indent + 2, indent + 2);
        }
        sb.Append('\n').Append(' ', indent).Append(']');
    }

    /// <summary>Two or more [x, y(, z)] positions: one per line reads as a list of nodes.</summary>
    static bool IsPositionList(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 2) return false;
        foreach (var x in e.EnumerateArray())
            if (!IsNumbers(x) || x.GetArrayLength() is < 2 or > 4) return false;
        return true;
    }

    static bool IsNumbers(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) return false;
        foreach (var x in e.EnumerateArray()) if (x.ValueKind != JsonValueKind.Number) return false;
        return true;
    }

    /// <summary>The element on one line ({ "a": 1 }, [1, 2]); arrays of numbers always have one.</summary>
    static string? OneLine(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                if (!e.EnumerateObject().Any()) return "{}";
                var parts = new List<string>();
                foreach (var p in e.EnumerateObject())
                {
                    string? v = OneLine(p.Value);
                    if (v is null || IsPositionList(p.Value)) return null;
                    parts.Add(JsonSerializer.Serialize(p.Name, Options) + ": " + v);
                }
                return "{ " + string.Join(", ", parts) + " }";
            }
            case JsonValueKind.Array:
            {
                var parts = new List<string>();
                foreach (var x in e.EnumerateArray())
                {
                    string? v = OneLine(x);
                    if (v is null) return null;
                    parts.Add(v);
                }
                return "[" + string.Join(", ", parts) + "]";
            }
            default:
                return e.GetRawText();
        }
    }

    // Member names keep non-ASCII text readable rather than \u-escaped; values are copied as written.
    static readonly JsonSerializerOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
