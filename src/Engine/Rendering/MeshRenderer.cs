/*
 * Writes a mesh's vertices, moved to world space and tinted, straight into the draw list, then its
 * triangles. Submit leaves early when there is nothing to show, fills the vertices by a short or a
 * general loop, and sends the indices in one go if all are in range. Otherwise it goes triangle by
 * triangle and drops the bad ones.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>Draws a <see cref="Mesh"/> through the transform, tinted, textured by the material's main texture.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public Color color = Color.white;
    /// <summary>
    /// Set at the first bad triangle, so a broken mesh logs one error for this renderer and not one
    /// a frame.
    /// </summary>
    bool warned;

    public override Rect bounds => mesh == null || mesh.vertexCount == 0 ? base.bounds : WorldBox(mesh.bounds);

    protected internal override bool TryGetViewBounds(out Rect box) { box = bounds; return true; }

    internal override bool DrawsNothing => (color * MaterialColor).a <= 0f;

    protected internal override void Submit(DrawList list)
    {
        var m = mesh;
        if (m == null || m.vertices.Length == 0 || m.triangles.Length < 3) return;
        var mat = sharedMaterial;
        var tint = color * MaterialColor;
        if (tint.a <= 0f) return;
        var world = transform.localToWorld2D;
        var verts = m.vertices; var cols = m.colors; var uvs = m.uv; var tris = m.triangles;
        list.BeginMesh(mat?.mainTexture);
        // Written straight into the list: a fleet's meshes are thousands of vertices a frame.
        var into = list.MeshVertices(verts.Length);
        // With a colour for each vertex, no texture coordinates and no material, the loop needs no
        // per-vertex checks; the general one fills gaps with white and zero coordinates.
        if (cols.Length >= verts.Length && uvs.Length == 0 && mat == null)
        {
            for (int i = 0; i < into.Length; i++)
                into[i] = new DrawVertex(Vector2.Transform(new Vector2(verts[i].X, verts[i].Y), world), cols[i] * tint);
        }
        else
        {
            for (int i = 0; i < into.Length; i++)
            {
                var p = Vector2.Transform(new Vector2(verts[i].X, verts[i].Y), world);
                var c = (i < cols.Length ? cols[i] : Color.white) * tint;
                var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
                into[i] = new DrawVertex(p, c, mat != null ? mat.MapUv(uv) : uv);
            }
        }
        // Leaves out one or two stray indices at the end: 8 indices give 6, two triangles.
        int whole = tris.Length - tris.Length % 3;
        // The search gives -1 when no index lies outside 0 to verts.Length - 1, which is what lets
        // the whole run go unchecked.
        if (tris.AsSpan(0, whole).IndexOfAnyExceptInRange(0, verts.Length - 1) < 0)
        {
            list.MeshTriangles(tris.AsSpan(0, whole));
            return;
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], d = tris[i + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)d >= (uint)verts.Length)
            {
                if (!warned) { warned = true; Log.Error("MeshRenderer " + name + ": triangle index out of range"); }
                continue;
            }
            list.MeshTriangle(a, b, d);
        }
    }
}
