using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>The interface graphic under a screen point (the topmost one the pointer can hit).</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject != null;
}
