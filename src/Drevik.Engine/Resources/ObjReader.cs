/*
 * Turns OBJ text into an indexed mesh in one pass over its lines. Position, normal and texture
 * lines fill lookup lists, and each face line refers back into them, so data must come before the
 * faces that use it. Each distinct combination of references becomes one mesh vertex, and polygons
 * are split into triangles. Line types it does not know are skipped.
 */
using System.Globalization;
using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Resources;

/// <summary>Reads the geometry of a Wavefront OBJ file: positions, normals, texture coordinates, polygon faces.</summary>
internal static class ObjReader
{
    public static Mesh Read(string text, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var vertices = new List<Vector3>();
        var vertexNormals = new List<Vector3>();
        var vertexUvs = new List<Vector2>();
        var triangles = new List<int>();
        // Maps a (position, uv, normal) triple to its mesh vertex. Corners that agree on all three
        // share a vertex; a position used with two different normals becomes two vertices, because
        // a mesh vertex holds one normal.
        var corners = new Dictionary<(int, int, int), int>();
        bool anyNormal = false;
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (parts[0])
                {
                    case "v":
                        positions.Add(new Vector3(Number(parts[1]), Number(parts[2]), Number(parts[3])));
                        break;
                    case "vn":
                        normals.Add(new Vector3(Number(parts[1]), Number(parts[2]), Number(parts[3])));
                        break;
                    case "vt":
                        // V is flipped because OBJ counts it from the bottom while image rows run
                        // from the top: 0.25 becomes 0.75.
                        uvs.Add(new Vector2(Number(parts[1]), 1f - Number(parts[2])));
                        break;
                    case "f":
                        var face = new List<int>();
                        for (int i = 1; i < parts.Length; i++)
                        {
                            string[] refs = parts[i].Split('/');
                            int p = Index(refs[0], positions.Count);
                            // A corner may be "p", "p/t", "p//n" or "p/t/n"; -1 marks a part left
                            // out and later selects a zero vector.
                            int t = refs.Length > 1 && refs[1].Length > 0 ? Index(refs[1], uvs.Count) : -1;
                            int n = refs.Length > 2 && refs[2].Length > 0 ? Index(refs[2], normals.Count) : -1;
                            if (!corners.TryGetValue((p, t, n), out int vertex))
                            {
                                vertex = vertices.Count;
                                corners[(p, t, n)] = vertex;
                                vertices.Add(positions[p]);
                                vertexUvs.Add(t >= 0 ? uvs[t] : Vector2.Zero);
                                vertexNormals.Add(n >= 0 ? normals[n] : Vector3.Zero);
                                anyNormal |= n >= 0;
                            }
                            face.Add(vertex);
                        }
                        // Fans out from the first corner: a quad 0 1 2 3 gives 0 1 2 and 0 2 3.
                        // Fewer than three corners give no triangle.
                        for (int i = 1; i + 1 < face.Count; i++)
                            triangles.AddRange([face[0], face[i], face[i + 1]]);
                        break;
                }
            }
            catch (Exception exception) when (exception is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // Too few fields, malformed numbers and bad references all end here, so the caller
                // gets the file name and line.
                throw new InvalidDataException($"{name} line {lineNumber}: \"{line}\" is not valid OBJ.", exception);
            }
        }
        Vector3[] v = [.. vertices];
        int[] tris = [.. triangles];
        // Normals are passed only if at least one corner had one; otherwise the mesh receives null
        // rather than a list of zeros.
        return new Mesh(v, tris, anyNormal ? [.. vertexNormals] : null, [.. vertexUvs]);
    }

    private static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int Index(string text, int count)
    {
        int index = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // OBJ counts from 1, and negative numbers count back from the newest entry. With 4
        // entries, 1 gives 0 and -1 gives 3; 0 gives -1, which the next check rejects.
        int resolved = index < 0 ? count + index : index - 1;
        if ((uint)resolved >= count)
            throw new IndexOutOfRangeException();
        return resolved;
    }
}
