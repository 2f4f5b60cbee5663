/*
 * Checks how far two streams of held triangles can be drawn alike. Stream turns a short list of
 * quad commands into a HeldTriangles, appending a run at each texture change or forced flush and
 * marking where each command ends. The tests then ask SharedPrefix for the cut between two such
 * streams, or between a stream and a prefix copied from it, and compare it with those marks.
 */
using SevenAges.Engine.Raylib;

namespace SevenAges.Engine.Tests.Rendering;

public sealed class HeldTrianglesTests
{
    // A command: a quad of its own, sampling a texture, drawn in the batch's current run or after a flush.
    public readonly record struct Command(uint texture, int seed, bool flushFirst = false);

    static HeldTriangles Stream(params Command[] commands)
    {
        var held = new HeldTriangles();
        var vertices = new List<GpuBatch.Vertex>();
        var indices = new List<ushort>();
        uint texture = 0;
        // Leaves the pending run empty, so the next quad's indices count from 0 again. With
        // nothing pending it appends nothing, as before the first command.
        void Flush()
        {
            if (indices.Count > 0) held.Append(texture, vertices.ToArray(), indices.ToArray());
            vertices.Clear();
            indices.Clear();
        }
        foreach (var c in commands)
        {
            if (c.texture != texture || c.flushFirst) Flush();
            texture = c.texture;
            int first = vertices.Count;
            for (int i = 0; i < 4; i++) vertices.Add(new GpuBatch.Vertex { x = c.seed + i, y = c.seed * 2 + i % 2, u = 0.5f, v = 0.5f, rgba = 0xff00ff00 });
            // Two triangles over the quad's four corners, relative to the run: the second quad of
            // a run starts at vertex 4 and gives 4, 5, 6, 4, 6, 7.
            foreach (int i in new[] { 0, 1, 2, 0, 2, 3 }) indices.Add((ushort)(first + i));
            held.MarkEnd(vertices.Count, indices.Count);
        }
        Flush();
        return held;
    }

    /// <summary>
    /// The number is how many leading commands both streams share. With "the second drawn apart"
    /// the quads are equal, but the flush splits the run, so only 1 counts.
    /// </summary>
    public static TheoryData<string, Command[], Command[], int> Cases => new()
    {
        { "the same", [new(1, 1), new(1, 2), new(2, 3)], [new(1, 1), new(1, 2), new(2, 3)], 3 },
        { "the third moved", [new(1, 1), new(1, 2), new(1, 3)], [new(1, 1), new(1, 2), new(1, 9)], 2 },
        { "the same triangles from another texture", [new(1, 1), new(2, 2), new(2, 3)], [new(1, 1), new(3, 2), new(3, 3)], 1 },
        { "the other ends sooner", [new(1, 1), new(1, 2), new(1, 3)], [new(1, 1), new(1, 2)], 2 },
        { "the other ends sooner in another run", [new(1, 1), new(2, 2), new(2, 3)], [new(1, 1), new(2, 2)], 2 },
        { "the second drawn apart in the other", [new(1, 1), new(1, 2), new(1, 3)], [new(1, 1), new(1, 2, true), new(1, 3)], 1 },
        { "the first differs", [new(1, 1), new(1, 2)], [new(1, 5), new(1, 2)], 0 },
        { "nothing held by the other", [new(1, 1)], [], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSharedPrefixEndsWithTheLastCommandBothDrawAlike(string what, Command[] a, Command[] b, int commands)
    {
        var first = Stream(a);
        var cut = HeldTriangles.SharedPrefix(first, Stream(b));
        // Two shared commands end at marks[1]; none shared has no mark, so the cut must be the
        // default.
        var expected = commands == 0 ? default : first.marks[commands - 1];
        Assert.True(expected.indices == cut.indices && expected.vertices == cut.vertices,
            $"{what}: cut at {cut.indices / 6} quads, expected {commands}");
    }

    [Fact]
    public void AKeptPrefixStillMatchesTheStreamItCameFromAndNotOneChangedWithinIt()
    {
        var whole = Stream(new(1, 1), new(1, 2), new(2, 3), new(2, 4));
        var kept = new HeldTriangles();
        // The end of the third command, halfway through the run of texture 2.
        var cut = whole.marks[2];
        kept.CopyPrefix(whole, cut);
        Assert.Equal(cut.indices, HeldTriangles.SharedPrefix(kept, whole).indices);
        Assert.Equal(cut.indices, HeldTriangles.SharedPrefix(kept, Stream(new(1, 1), new(1, 2), new(2, 3), new(2, 8))).indices);
        // The second command differs, yet the cut is 0 and not the end of the first.
        Assert.Equal(0, HeldTriangles.SharedPrefix(kept, Stream(new(1, 1), new(1, 7), new(2, 3), new(2, 4))).indices);
    }
}
