using System.Numerics;

namespace SevenAges.Engine.Tests;

public sealed class TransformTiltTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual, float eps = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(30f, 40f, 50f)]
    [InlineData(-45f, 10f, 80f)]
    [InlineData(-85f, -20f, 170f)]
    [InlineData(0f, 90f, 0f)]
    public void EulerAnglesComeBackFromTheirRotation(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var e = Transform.ToEuler(q);
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void TurnsApplyZThenXThenY()
    {
        var go = new GameObject("A");
        go.transform.localEulerAngles = new Vector3(90f, 0f, 90f);
        // z sends x to y, then x sends y away from the viewer.
        Near(new Vector3(0, 0, 1), go.transform.right);
        go.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        Near(new Vector3(0, 0, -1), go.transform.right);
    }

    [Fact]
    public void FlatObjectsStayOnThePlainPath()
    {
        var go = new GameObject("A");
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3f);
        Assert.False(go.transform.isTilted);
        Assert.Equal(Vector2.Zero, new Vector2(go.transform.localEulerAngles.X, go.transform.localEulerAngles.Y));
        Assert.Equal(60f, go.transform.localAngle, 3);
        go.transform.localEulerAngles = new Vector3(0, 0, 724f);
        Assert.Equal(724f, go.transform.angle);
        Assert.False(go.transform.isTilted);

        // A world rotation under a turned flat parent is taken relative to the parent.
        var child = GameObject.NewChild("B", go.transform);
        go.transform.localAngle = 90f;
        child.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        Assert.Equal(-60f, child.transform.localAngle, 3);
        Assert.Equal(30f, child.transform.angle, 3);
        Assert.False(child.transform.isTilted);
        // And a tilted one composes in 3D.
        child.transform.rotation = Transform.FromEuler(new Vector3(40f, 0f, 0f));
        Assert.True(MathF.Abs(Quaternion.Dot(Transform.FromEuler(new Vector3(40f, 0f, 0f)), child.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void ATiltedPlaneIsDrawnAsItsProjection()
    {
        var parent = new GameObject("Holder");
        parent.transform.localPosition = new Vector3(2, 3, 0);
        parent.transform.localEulerAngles = new Vector3(60f, 0f, 0f);
        var ring = GameObject.NewChild("Ring", parent.transform);
        var m = ring.transform.localToWorld2D;
        // A unit circle in the ring's plane: x stays, y shrinks to cos 60.
        Near(new Vector2(3, 3), Vector2.Transform(Vector2.UnitX, m));
        Near(new Vector2(2, 3.5f), Vector2.Transform(Vector2.UnitY, m));
        // Its top edge leans away from the viewer.
        Assert.Equal(MathF.Sin(MathF.PI / 3f), ring.transform.TransformPoint(0, 1).Z, 4);

        // Two tilts that cancel draw flat again: the projections must not be multiplied one by one.
        ring.transform.localEulerAngles = new Vector3(-60f, 0f, 30f);
        Near(new Vector2(2 + MathF.Cos(MathF.PI / 6f), 3 + 0.5f), Vector2.Transform(Vector2.UnitX, ring.transform.localToWorld2D));
        Assert.Equal(0f, ring.transform.position.Z, 4);
    }

    [Fact]
    public void PointsAndParentsKeepTheFullPose()
    {
        var a = new GameObject("A");
        a.transform.localPosition = new Vector3(1, 2, 3);
        a.transform.localEulerAngles = new Vector3(-30f, 15f, 70f);
        a.transform.localScale = new Vector3(2, 2, 2);
        var b = GameObject.NewChild("B", a.transform);
        b.transform.localPosition = new Vector3(0.5f, -1f, 0.25f);
        b.transform.localEulerAngles = new Vector3(20f, -40f, 10f);

        var p = new Vector3(0.3f, 0.7f, -0.2f);
        Near(p, b.transform.InverseTransformPoint(b.transform.TransformPoint(p)));
        Near(Vector3.Normalize(b.transform.TransformDirection(Vector3.UnitY)), b.transform.up);

        // Leaving the tilted parent keeps where it is and how it is turned.
        var pos = b.transform.position;
        var rot = b.transform.rotation;
        b.transform.SetParent(null);
        Near(pos, b.transform.position);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, b.transform.rotation)) > 0.9999f);

        // A flat child of a tilted parent follows the tilt; moving the parent moves it.
        var c = GameObject.NewChild("C", a.transform);
        Assert.True(c.transform.isTilted);
        a.transform.localEulerAngles = Vector3.Zero;
        Assert.False(c.transform.isTilted);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ATiltedRingShowsAsAnEllipse()
    {
        var go = new GameObject("Ring");
        go.transform.localEulerAngles = new Vector3(75f, 0f, 0f);
        var ring = go.AddComponent<ShapeRenderer>();
        ring.kind = ShapeKind.Ring;
        ring.radius = 1f;
        ring.thickness = 0.1f;
        var b = ring.bounds;
        Assert.Equal(2.1f, b.width, 3);
        Assert.Equal(2.1f * MathF.Cos(75f * MathF.PI / 180f), b.height, 3);

        var mesh = new MeshBuilder();
        Tessellator.Shape(ring.ToShapeData(), go.transform.localToWorld2D, Color.white, default, mesh, 100f);
        Assert.True(mesh.Covers(new Vector2(1f, 0f)));
        Assert.False(mesh.Covers(new Vector2(0f, 0.5f)));
        // Seen nearly edge-on it keeps the detail of its long axis.
        Assert.True(mesh.vertexCount > 100);
    }
}
