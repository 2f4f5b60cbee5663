using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Molecules;

/// <summary>Scatters the background decorations round the camera when a sub-stage is set up, each turned and sized at random.</summary>
public class BgSpawner : InjectedView
{
    [Inject] public CameraService? cameraService { get; private set; }
    [Inject] public SpawnService? spawner { get; private set; }
    public GameObject[] bgObjects = Array.Empty<GameObject>();
    public Transform? parent;
    public int amount;
    public float minRandScale = 0.8f;
    public float maxRandScale = 1.4f;

    public void Spawn()
    {
        if (spawner == null || bgObjects.Length == 0) return;
        var cam = cameraService?.Cam;
        var c = cam != null ? cam.transform.position : Vector3.Zero;
        int each = (int)MathF.Round((float)amount / bgObjects.Length, MidpointRounding.ToEven);
        foreach (var template in bgObjects)
            spawner.SpawnObjects(template, each, 0f, 40f, new Vector2(c.X, c.Y), parent, Decorate);
    }

    void Decorate(GameObject go)
    {
        go.transform.localAngle = GlobalRandom.Range(0f, 360f);
        float s = GlobalRandom.Range(minRandScale, maxRandScale);
        go.transform.localScale = new Vector3(s, s, 1f);
    }

    public void Cleanup()
    {
        if (parent == null) return;
        var pool = spawner?.objectPool;
        // Pooled decorations go back to the pool; anything else placed there is destroyed.
        foreach (var child in parent.EnumerateChildren())
        {
            if (pool != null && pool.IsSpawned(child.gameObject)) pool.Recycle(child.gameObject);
            else EngineObject.Destroy(child.gameObject);
        }
    }
}
