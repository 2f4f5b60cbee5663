using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Dresses its object with a few random rings when it starts: widening outward from <see cref="startingRadius"/>
/// with gaps between them, coloured from the ring palette, the whole set turned to a random plane.
/// A decoration: it takes the game's own random draws, never the galaxy's seeded ones.
/// </summary>
public class PlanetRingGenerator : Component
{
    public GameObject? ringTemplate;
    public float startingRadius = 0.2f;
    public int ringCount = 1;
    public float maxRadius = 0.4f;
    public Vector3 minRotation, maxRotation;

    protected override void Start() => Generate();

    public void Generate()
    {
        if (ringTemplate == null) return;
        var palette = PaletteLibrary.Find(GalaxyGenerator.ringPaletteName);
        Span<(float radius, float thickness, Color color)> rings = stackalloc (float, float, Color)[Math.Clamp(ringCount, 0, 64)];
        int made = 0;
        float radius = startingRadius;
        while (made < rings.Length && radius < maxRadius)
        {
            float thickness = SevenAges.Engine.Random.Range(0.02f, 0.1f);
            var color = palette?.RandomColor() ?? Color.white;
            rings[made++] = (radius, thickness, color);
            float gap = SevenAges.Engine.Random.Range(0f, 0.08f);
            radius += SevenAges.Engine.Random.Range(2f * thickness, 2f * thickness + gap);
        }
        transform.localEulerAngles = new Vector3(
            SevenAges.Engine.Random.Range(minRotation.X, maxRotation.X),
            SevenAges.Engine.Random.Range(minRotation.Y, maxRotation.Y),
            SevenAges.Engine.Random.Range(minRotation.Z, maxRotation.Z));
        // Laid out after the turn, so each ring knows which half passes behind.
        foreach (var (r, t, c) in rings[..made])
        {
            var go = EngineObject.Instantiate(ringTemplate, transform);
            if (go.GetComponent<PlanetRing>() is { } ring) ring.Set(r, t, c);
            else if (go.GetComponent<ShapeRenderer>() is { } shape) { shape.radius = r; shape.thickness = t; shape.color = c; }
        }
    }
}
