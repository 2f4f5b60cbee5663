/*
 * Builds a strip mesh by sampling the spline at even parameters and pushing each sample out to
 * both sides of its direction. Awake finds the spline and renderer and builds once; nothing
 * watches for changes, so code that alters the spline or the widths calls GenerateMesh again.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>A flat ribbon along the spline of its object, drawn by its mesh renderer: two vertices a sample, two triangles a segment.</summary>
public class SplineMesh : Component
{
    /// <summary>
    /// Number of segments, so 20 gives 21 samples, 42 vertices and 120 triangle indices. Below 1
    /// the mesh is left untouched.
    /// </summary>
    public int sampleFrequency = 20;
    public float lineWidth = 0.1f;
    /// <summary>Width factor over the spline's parameter.</summary>
    public AnimationCurve widthCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public BezierSpline? spline;
    MeshRenderer? meshRenderer;

    protected override void Awake()
    {
        spline ??= GetComponent<BezierSpline>();
        meshRenderer = GetComponent<MeshRenderer>();
        GenerateMesh();
    }

    public void GenerateMesh()
    {
        if (spline == null || meshRenderer == null || sampleFrequency < 1) return;
        var mesh = meshRenderer.mesh ??= new Mesh("Spline ribbon");
        int samples = sampleFrequency + 1;
        var vertices = new Vector3[samples * 2];
        var uv = new Vector2[samples * 2];
        var triangles = new int[sampleFrequency * 6];
        for (int i = 0; i < samples; i++)
        {
            float t = i / (float)sampleFrequency;
            var p = transform.InverseTransformPoint(spline.GetPoint(t));
            var d = transform.InverseTransformDirection(spline.GetDirection(t));
            // The direction turned a quarter to the left, at half the width: 0.1 with a factor of
            // 1 moves each edge 0.05 from the centre.
            var side = Mathf.SafeNormalize(new Vector2(-d.Y, d.X)) * (lineWidth * widthCurve.Evaluate(t) * 0.5f);
            vertices[2 * i] = new Vector3(p.X + side.X, p.Y + side.Y, p.Z);
            vertices[2 * i + 1] = new Vector3(p.X - side.X, p.Y - side.Y, p.Z);
            uv[2 * i] = new Vector2(t, 1f);
            uv[2 * i + 1] = new Vector2(t, 0f);
        }
        for (int s = 0; s < sampleFrequency; s++)
        {
            int a = 2 * s, k = 6 * s;
            // Both triangles wind the same way. Segment 1 has a = 2 and writes 2, 3, 4 and 4, 3,
            // 5, sharing vertices 2 and 3 with segment 0.
            triangles[k] = a; triangles[k + 1] = a + 1; triangles[k + 2] = a + 2;
            triangles[k + 3] = a + 2; triangles[k + 4] = a + 1; triangles[k + 5] = a + 3;
        }
        // Emptied first so that old triangles never index past a shorter vertex array.
        mesh.Clear();
        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = triangles;
    }
}
