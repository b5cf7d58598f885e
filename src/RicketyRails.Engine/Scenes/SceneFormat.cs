using System.Text;
using System.Text.Json;

namespace RicketyRails.Engine;

/// <summary>
/// The compact layout of scene data that tools write: arrays of numbers (vectors, colours) always on
/// one line, anything that fits in <see cref="WIDTH"/> columns on one line (a track's nodes too),
/// a longer list of positions packed onto lines, objects that do not with their members packed onto
/// lines aligned under the first, and other arrays one element per line. Numbers and strings are
/// kept exactly as written.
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
        if (line is not null && (!container || IsNumbers(e) || column + line.Length <= WIDTH))
        {
            sb.Append(line);
            return;
        }
        if (e.ValueKind == JsonValueKind.Object) WriteObject(sb, e, column);
        else if (IsPositionList(e)) WritePositions(sb, e, column);
        else WriteArray(sb, e, indent);
    }

    /// <summary>
    /// Members packed onto lines as far as they fit, aligned under the first; a member too big for a
    /// line starts its own and the next member starts a fresh line after it.
    /// </summary>
    static void WriteObject(StringBuilder sb, JsonElement e, int column)
    {
        int memberIndent = column + 2;
        sb.Append("{ ");
        int col = memberIndent;
        bool first = true, lineOpen = false;
        foreach (var p in e.EnumerateObject())
        {
            string key = JsonSerializer.Serialize(p.Name, Options) + ": ";
            string? value = OneLine(p.Value);
            bool inline = value is not null
                && (p.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array) || IsNumbers(p.Value) || memberIndent + key.Length + value.Length + 2 <= WIDTH);
            if (!first) sb.Append(',');
            if (inline)
            {
                string text = key + value;
                if (lineOpen && col + 1 + text.Length + 2 <= WIDTH) { sb.Append(' '); col++; }
                else if (!first) { NewLine(sb, memberIndent); col = memberIndent; }
                sb.Append(text);
                col += text.Length;
                lineOpen = true;
            }
            else
            {
                if (!first) NewLine(sb, memberIndent);
                sb.Append(key);
                Write(sb, p.Value, memberIndent, memberIndent + key.Length);
                lineOpen = false;
            }
            first = false;
        }
        sb.Append(" }");
    }

    /// <summary>A long list of positions (a track's nodes) packed onto lines, aligned under the first.</summary>
    static void WritePositions(StringBuilder sb, JsonElement e, int column)
    {
        int indent = column + 2;
        sb.Append("[ ");
        int col = indent;
        bool first = true;
        foreach (var x in e.EnumerateArray())
        {
            string text = OneLine(x)!;
            if (!first)
            {
                sb.Append(',');
                if (col + 2 + text.Length + 2 <= WIDTH) { sb.Append(' '); col += 2; }
                else { NewLine(sb, indent); col = indent; }
            }
            sb.Append(text);
            col += text.Length;
            first = false;
        }
        sb.Append(" ]");
    }

    /// <summary>One element per line, indented by two.</summary>
    static void WriteArray(StringBuilder sb, JsonElement e, int indent)
    {
        sb.Append('[');
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (i++ > 0) sb.Append(',');
            NewLine(sb, indent + 2);
            Write(sb, x, indent + 2, indent + 2);
        }
        NewLine(sb, indent);
        sb.Append(']');
    }

    static void NewLine(StringBuilder sb, int indent) => sb.Append('\n').Append(' ', indent);

    /// <summary>Two or more [x, y(, z)] positions: a list of nodes.</summary>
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
                    if (v is null) return null;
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
