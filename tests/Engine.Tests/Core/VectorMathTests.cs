/*
 * Pins down the engine's angle conventions: Mathf.Slerp turns by the angle while it lerps the
 * length, SignedAngle is positive counter-clockwise, and SetUp aims a transform's up axis.
 * Expected values are worked out by hand and compared within a few decimals. The SetUp tests make
 * a World first and read the result back from the transform in world terms.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Core;

public class VectorMathTests
{
    [Theory]
    // from, to, t, expected
    [InlineData(1f, 0f, 0f, 2f, 0.5f, 1.0606602f, 1.0606602f)] // a quarter turn half-way: 45 degrees, length 1.5
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 2f, 0f, 1f)] // t is clamped
    [InlineData(2f, 0f, 4f, 0f, 0.5f, 3f, 0f)] // same direction: only the length moves
    [InlineData(0f, 0f, 4f, 0f, 0.25f, 1f, 0f)] // from zero: a plain lerp
    [InlineData(1f, 0f, -1f, 0f, 0.5f, 0f, -1f)] // opposite: turns through the play plane, never NaN
    public void SlerpTurnsByTheAngleAndLerpsTheLength(float ax, float ay, float bx, float by, float t, float ex, float ey)
    {
        // In the first row the length goes halfway from 1 to 2, and 1.5 × cos 45° gives 1.0606602
        // on both axes.
        var r = Mathf.Slerp(new Vector2(ax, ay), new Vector2(bx, by), t);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
    }

    [Fact]
    public void SlerpOfPointsOffThePlaneKeepsTheirDepth()
    {
        // Seen from the origin the points lie about 11 degrees apart. Turning 0.3 of the way with
        // a lerped length gives a Z near -10.04, so depth is checked to one decimal only.
        var r = Mathf.Slerp(new Vector3(1f, 0f, -10f), new Vector3(3f, 0f, -10f), 0.3f);
        Assert.True(Mathf.IsFinite(r));
        Assert.Equal(-10f, r.Z, 1);
        Assert.InRange(r.X, 1f, 3f);
    }

    /// <summary>
    /// Opposite directions give +180, not -180, and a zero vector on either side gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 2f, 2f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    public void SignedAngleIsCounterClockwisePositiveAndZeroForNoLength(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, Mathf.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 3);
    }

    [Theory]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, -3f, 180f)]
    [InlineData(-1f, 1f, 45f)]
    public void SetUpPointsTheUpAxisAlongTheDirection(float x, float y, float expectedAngle)
    {
        using var world = new World();
        var parent = new GameObject("parent");
        // The turned parent shows that SetUp works in world space: a rotation written as local
        // would come out 30 degrees off.
        parent.transform.localAngle = 30f;
        var go = new GameObject("child");
        go.transform.SetParent(parent.transform);
        go.transform.SetUp(new Vector3(x, y, 0f));
        var up = go.transform.up;
        var want = Vector2.Normalize(new Vector2(x, y));
        Assert.Equal(want.X, up.X, 4);
        Assert.Equal(want.Y, up.Y, 4);
        // An angle of 0 points up along +Y, so +X is -90. DeltaAngle compares round the circle, so
        // 180 and -180 count as equal.
        Assert.Equal(0f, Mathf.DeltaAngle(expectedAngle, go.transform.angle), 3);
    }

    [Fact]
    public void SetUpWithNoDirectionKeepsTheRotation()
    {
        using var world = new World();
        var go = new GameObject("still");
        go.transform.angle = 33f;
        go.transform.SetUp(Vector3.Zero);
        // A NaN in one component is treated like no direction at all; otherwise it would spread
        // into the rotation.
        go.transform.SetUp(new Vector3(float.NaN, 1f, 0f));
        Assert.Equal(33f, go.transform.angle, 4);
    }
}
