using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>Keeps the field's backdrop behind the main camera wherever it goes, and as large as the view needs.</summary>
public class CameraFollow : Component
{
    public Vector3 offset;
    /// <summary>Grows with the zoom so the backdrop always fills the view.</summary>
    public bool scaleWithZoom;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.transform.position + offset;
        transform.position = p;
        if (scaleWithZoom)
        {
            float s = MathF.Max(1f, cam.orthographicSize / 20f);
            transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
