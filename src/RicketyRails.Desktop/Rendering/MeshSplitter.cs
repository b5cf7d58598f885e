namespace RicketyRails.Desktop;

/// <summary>
/// Raylib's meshes index with 16 bits, so a mesh of more than 65,535 vertices is cut into parts:
/// triangles are taken in order and each part gets the vertices its triangles use, renumbered.
/// </summary>
internal static class MeshSplitter
{
    public const int MAX_VERTICES = 65535;

    /// <summary>One part: for each of its vertices the original index, and its triangles in part numbering.</summary>
    public sealed record Part(int[]? VertexMap, ushort[] Indices)
    {
        public int VertexCount(int originalCount) => VertexMap?.Length ?? originalCount;
    }

    public static List<Part> Split(int vertexCount, int[] triangles, int maxVertices = MAX_VERTICES)
    {
        var parts = new List<Part>();
        if (vertexCount <= maxVertices)
        {
            var idx = new ushort[triangles.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)triangles[i];
            parts.Add(new Part(null, idx));
            return parts;
        }

        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var map = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[triangles[t + k]] < 0) fresh++;
            if (map.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (remap[v] < 0) { remap[v] = map.Count; map.Add(v); }
                indices.Add((ushort)remap[v]);
            }
        }
        Flush();
        return parts;

        void Flush()
        {
            if (indices.Count == 0) return;
            parts.Add(new Part(map.ToArray(), indices.ToArray()));
            foreach (int v in map) remap[v] = -1;
            map.Clear();
            indices.Clear();
        }
    }
}
