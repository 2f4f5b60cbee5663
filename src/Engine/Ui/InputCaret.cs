using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>Draws an input field's caret or selection over its text; made by the field as a child of the text.</summary>
public sealed class InputCaret : MaskableGraphic
{
    internal InputField? field;

    protected internal override void Awake()
    {
        raycastTarget = false;
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (field == null || !EngineObject.IsAlive(field)) return;
        field.FillCaret(vh);
    }
}
