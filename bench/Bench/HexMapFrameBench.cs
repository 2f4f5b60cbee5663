using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>
/// A 60 x 60 map of hex sprites, each with a label, and a camera panning across it: one headless frame is the
/// logic (the pan) plus building and sorting the draw list (target: under 2 ms, nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class HexMapFrameBench
{
    const int Side = 60;
    World world = null!;
    Transform camera = null!;
    int frame;

    /// <summary>Zoomed in as a player plays, or the whole map at once (nothing culled).</summary>
    [Params(false, true)]
    public bool wholeMap;

    sealed class Pan : Component
    {
        public float speed = 3f, width, height;
        float t;
        protected internal override void Update()
        {
            t += Time.deltaTime * speed;
            transform.position = new Vector3(width * 0.5f + MathF.Sin(t * 0.07f) * width * 0.4f, height * 0.5f + MathF.Cos(t * 0.05f) * height * 0.4f, -10);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World { screenWidth = 540, screenHeight = 960 };
        var hex = TextureRaster.CreateCircle(64, Color.white, 64f, "Hex");
        float dx = 1.0f, dy = 0.866f;
        var map = new GameObject("Map");
        for (int row = 0; row < Side; row++)
            for (int col = 0; col < Side; col++)
            {
                var cell = GameObject.NewChild("Cell " + col + "," + row, map.transform);
                cell.transform.position = new Vector3(col * dx + (row % 2) * dx * 0.5f, row * dy, 0);
                var s = cell.AddComponent<SpriteRenderer>();
                s.sprite = hex;
                s.color = new Color(0.3f + 0.01f * col, 0.5f, 0.3f + 0.01f * row);
                var label = GameObject.NewChild("Label", cell.transform).AddComponent<TextRenderer>();
                label.text = (col * Side + row).ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.fontSize = 0.3f;
                label.sortingOrder = 1;
            }
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        // Zoomed: about 9 x 16 units, a twentieth of the map; whole: the map's width fits the portrait window.
        c.orthographicSize = wholeMap ? Side * dx * 0.5f * 960f / 540f + 1f : 8f;
        var pan = cam.AddComponent<Pan>();
        pan.width = Side * dx; pan.height = Side * dy;
        if (wholeMap) { pan.enabled = false; cam.transform.position = new Vector3(pan.width * 0.5f, pan.height * 0.5f, -10); }
        camera = cam.transform;
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Frame()
    {
        frame++;
        world.Step(1f / 60f);
        return RenderSystem.Of(world).drawList.DrawOrder.Length + (int)camera.position.X;
    }
}
