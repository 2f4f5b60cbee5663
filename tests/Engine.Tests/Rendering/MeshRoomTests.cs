namespace SevenAges.Engine.Tests.Rendering;

public class MeshRoomTests
{
    // Room asked for a fleet that may come into view (well past the list's starting room), then the rest of a later
    // frame drawing a little more (the planet view's panels gaining a line): that frame finds the room and draws it all
    // without growing the list. Sizes in the list's starting room, per thousand.
    [Theory]
    [InlineData(2500, 2520)]
    [InlineData(4000, 4001)]
    [InlineData(6000, 6300)]
    public void RoomAskedAheadLeavesSpaceForTheFrameGrowingALittle(int askedPerMille, int laterPerMille)
    {
        int vertices = DrawList.MeshVerticesAhead * askedPerMille / 1000, indices = DrawList.MeshIndicesAhead * askedPerMille / 1000;
        int laterVertices = DrawList.MeshVerticesAhead * laterPerMille / 1000, laterIndices = DrawList.MeshIndicesAhead * laterPerMille / 1000;
        var list = new DrawList();
        var meshVertices = new DrawVertex[laterVertices];
        var meshIndices = new int[laterIndices];
        // A frame drawn before, so only the mesh's room is counted.
        list.Clear();
        list.AddMesh(meshVertices.AsSpan(0, 3), meshIndices.AsSpan(0, 3));
        list.ReserveMeshRoom(vertices, indices);
        long before = ThreadAllocations.Start();
        list.ReserveMeshRoom(laterVertices, laterIndices);
        list.Clear();
        list.AddMesh(meshVertices, meshIndices);
        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(laterVertices, list.meshVertexCount);
        Assert.Equal(laterIndices, list.meshIndexCount);
        Assert.Equal(0, allocated);
    }
}
