using SevenAges.Engine;

namespace SevenAges.Game.Atoms;

/// <summary>Two colours across the background quad: corners A and D take the start colour, B and C the end colour; reapplied only when they change.</summary>
public class GradientColor : Component
{
    public Color startColor = Color.red;
    public Color endColor = Color.blue;
    Color _startColor, _endColor;
    public ShapeRenderer? quad;

    protected override void Start()
    {
        quad ??= GetComponent<ShapeRenderer>();
        Apply();
    }

    protected override void Update()
    {
        if (startColor != _startColor || endColor != _endColor) Apply();
    }

    void Apply()
    {
        if (quad != null)
        {
            quad.gradient = true;
            quad.cornerColors[0] = startColor;
            quad.cornerColors[1] = endColor;
            quad.cornerColors[2] = endColor;
            quad.cornerColors[3] = startColor;
        }
        _startColor = startColor;
        _endColor = endColor;
    }
}
