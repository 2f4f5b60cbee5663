namespace SevenAges.Engine.Ui;

/// <summary>An effect on the same object as a graphic that edits its mesh after it is built (gradients, tints).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
