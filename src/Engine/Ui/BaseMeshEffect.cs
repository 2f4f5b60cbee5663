namespace SevenAges.Engine.Ui;

/// <summary>
/// Base of mesh effects (gradients, tints): edits the mesh of the graphic on the same object after it is
/// built, and asks that graphic to rebuild when the effect is switched on or off.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    public Graphic? graphic => gameObjectOrNull?.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnable() => graphic?.SetVerticesDirty();
    protected internal override void OnDisable() => graphic?.SetVerticesDirty();
}
