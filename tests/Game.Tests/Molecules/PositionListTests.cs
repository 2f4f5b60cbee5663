using System.Numerics;
using SevenAges.Game.Atoms;
using SevenAges.Game.Molecules;

namespace SevenAges.Game.Tests.Molecules;

public class PositionListTests
{
    static PositionList Line(int points, float step)
    {
        var list = new PositionList();
        for (int i = 0; i < points; i++) list.Add(new Vector2(i * step, 0f));
        return list;
    }

    [Theory]
    [InlineData(0, 9f)]
    [InlineData(-1, 8f)]
    [InlineData(-9, 0f)]
    // Before the first point: the unwritten slots of the ring, then round again.
    [InlineData(-10, 0f)]
    [InlineData(-32, 9f)]
    [InlineData(1, 0f)]
    public void GetReadsBackInTimeRoundTheRing(int offset, float x)
    {
        Assert.Equal(x, Line(10, 1f).Get(offset).X);
    }

    [Fact]
    public void GetWrapsOnceTheRingIsFull()
    {
        var list = Line(40, 1f);
        Assert.Equal(39f, list.Get(0).X);
        Assert.Equal(8f, list.Get(-31).X);
        Assert.Equal(39f, list.Get(-32).X);
    }

    [Fact]
    public void GrowingKeepsThePathInOrderAndNeverShrinks()
    {
        var list = Line(40, 1f);
        list.SetSnakeSize(9, 6);
        Assert.Equal(60, list.Count);
        for (int k = 0; k < 32; k++) Assert.Equal(39f - k, list.Get(-k).X);
        // Past the recorded path the walk stays where the path began.
        Assert.Equal(8f, list.Get(-40).X);
        Assert.Equal(8f, list.Get(-59).X);
        list.Add(new Vector2(100f, 0f));
        Assert.Equal(100f, list.Get(0).X);
        Assert.Equal(39f, list.Get(-1).X);

        list.SetSnakeSize(2, 6);
        Assert.Equal(60, list.Count);
        list.SetSnakeSize(-5, 6);
        Assert.Equal(60, list.Count);
    }

    [Theory]
    // Points written before growing: none, part of the ring, exactly a ring, and round it more than once.
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(32)]
    [InlineData(45)]
    [InlineData(77)]
    public void GrowingIntoReservedRoomKeepsThePathAndMakesNothing(int points)
    {
        var plain = Line(points, 1f);
        var reserved = new PositionList();
        reserved.Reserve(6 * 65);
        for (int i = 0; i < points; i++) reserved.Add(new Vector2(i, 0f));
        long before = ThreadAllocations.Start();
        for (int length = 5; length <= 64; length += 7)
        {
            reserved.SetSnakeSize(length, 6);
            reserved.Add(new Vector2(1000f + length, 0f));
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
        for (int length = 5; length <= 64; length += 7)
        {
            plain.SetSnakeSize(length, 6);
            plain.Add(new Vector2(1000f + length, 0f));
        }
        Assert.Equal(plain.Count, reserved.Count);
        for (int k = 0; k < plain.Count + 3; k++) Assert.Equal(plain.Get(-k), reserved.Get(-k));
    }

    [Theory]
    // Points 0.1 apart along x, newest at 3.1: the point that far back along the path.
    [InlineData(0f, 3.1f)]
    [InlineData(0.25f, 2.85f)]
    [InlineData(0.35f, 2.75f)]
    [InlineData(1.2f, 1.9f)]
    // A path shorter than d gives the oldest point.
    [InlineData(50f, 0f)]
    public void GetNextInLineFindsThePointThatFarBackAlongThePath(float d, float x)
    {
        var p = Line(32, 0.1f).GetNextInLine(d);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(0f, p.Y);
    }

    [Fact]
    public void LongStepsKeepTheDistanceExact()
    {
        var list = new PositionList();
        for (int i = 0; i < 10; i++) list.Add(new Vector2(i * 0.7f, 0f));
        Assert.Equal(6.3f - 0.3f, list.GetNextInLine(0.3f).X, 3);
        Assert.Equal(6.3f - 0.9f, list.GetNextInLine(0.9f).X, 3);
    }
}
