using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>Scatters pooled copies of a template over a rectangle or a ring. A plain singleton of the context.</summary>
public class SpawnService
{
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public ObjectPool objectPool { get; private set; } = null!;

    readonly Vector3[] spawnWorldCoords = new Vector3[4];

    /// <summary>
    /// <paramref name="howMany"/> copies at uniform points of the area's world rectangle shrunk by
    /// <paramref name="padding"/>, each at z = <paramref name="zPos"/>; two draws per copy, x first.
    /// </summary>
    public void SpawnObjects(GameObject template, int howMany, RectTransform spawnArea, Transform? parent,
        float? padding = null, Action<GameObject>? postInitFunc = null, float? zPos = null)
    {
        if (template == null || spawnArea == null) { Log.Error("SpawnObjects needs a template and an area"); return; }
        Physics2D.SyncTransforms();
        spawnArea.GetWorldCorners(spawnWorldCoords);
        float pad = padding ?? 0f, z = zPos ?? 0f;
        // Corners: bottom-left, top-left, top-right, bottom-right.
        var bl = spawnWorldCoords[0];
        var tl = spawnWorldCoords[1];
        var br = spawnWorldCoords[3];
        for (int i = 0; i < howMany; i++)
        {
            float x = GlobalRandom.Range(bl.X + pad, br.X - pad);
            float y = GlobalRandom.Range(bl.Y + pad, tl.Y - pad);
            var obj = objectPool.Spawn(template, parent, new Vector3(x, y, z), Quaternion.Identity);
            postInitFunc?.Invoke(obj);
        }
    }

    /// <summary><paramref name="howMany"/> copies at random points of the ring around <paramref name="center"/>, z = 0.</summary>
    public void SpawnObjects(GameObject template, int howMany, float innerRadius, float outerRadius, Vector2 center,
        Transform? parent, Action<GameObject>? postInitFunc = null)
    {
        if (template == null) { Log.Error("SpawnObjects needs a template"); return; }
        for (int i = 0; i < howMany; i++)
        {
            var p = RandomExtensions.RandomPointInCircle(innerRadius, outerRadius, center);
            var obj = objectPool.Spawn(template, parent, new Vector3(p, 0f), Quaternion.Identity);
            postInitFunc?.Invoke(obj);
        }
    }

    /// <summary>A plain (unpooled) copy of the template at <paramref name="templatePath"/>, keeping its world pose under the parent.</summary>
    public GameObject? SpawnTemplate(string templatePath, Transform? parent, Vector2 position, Action<GameObject>? postInitFunc = null)
    {
        var template = loader.Load<GameObject>(templatePath, true);
        if (template == null) return null;
        var obj = EngineObject.Instantiate(template, new Vector3(position, 0f), 0f);
        if (parent != null) obj.transform.SetParent(parent, true);
        postInitFunc?.Invoke(obj);
        return obj;
    }
}
