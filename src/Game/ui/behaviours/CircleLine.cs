using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Draws an ellipse with the line renderer of its object (in local space), rebuilt when its size changes.</summary>
public class CircleLine : Component
{
    public int segments;
    public float radiusX, radiusY;
    public float width = 0.1f;

    LineRenderer? line;
    int builtSegments = -1;
    float builtX = float.NaN, builtY = float.NaN;

    /// <summary>Reads the x radius; setting it makes a circle.</summary>
    public float radius
    {
        get => radiusX;
        set { radiusX = value; radiusY = value; }
    }

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line != null) line.useWorldSpace = false;
        Build();
    }

    protected override void Update()
    {
        if (line == null) return;
        if (segments != builtSegments || radiusX != builtX || radiusY != builtY || line.startWidth != width || line.endWidth != width)
            Build();
    }

    void Build()
    {
        if (line == null) return;
        builtSegments = segments;
        builtX = radiusX;
        builtY = radiusY;
        line.startWidth = width;
        line.endWidth = width;
        if (segments <= 0)
        {
            line.positionCount = 0;
            return;
        }
        // The loop closes itself: the last point repeats the first.
        line.positionCount = segments + 1;
        for (int i = 0; i <= segments; i++)
        {
            float theta = (20f + i * 360f / segments) * (MathF.PI / 180f);
            line.SetPosition(i, new Vector3(MathF.Sin(theta) * radiusX, MathF.Cos(theta) * radiusY, 0f));
        }
    }
}
