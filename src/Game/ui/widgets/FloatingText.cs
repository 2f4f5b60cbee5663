using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Pops short texts and numbers: in the world or on a canvas rectangle from the object pool (the default
/// template is pooled; a template named by path makes a fresh copy each time), or once on the canvas
/// through the single <see cref="UITextSplat"/>. Lives on "GameSystems" and is reached by injection.
/// Omitted arguments have no value: an omitted move or punch switches that effect off.
/// </summary>
public sealed class FloatingText : InjectedView
{
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    public GameObject? holder;
    public UITextSplat? uITextSplat;
    public TextSplat? textSplatTemplate;

    protected override void Awake()
    {
        base.Awake();
        if (objectPool != null && textSplatTemplate != null) objectPool.CreatePool(textSplatTemplate, 0);
    }

    /// <summary>
    /// Makes <paramref name="count"/> of the default texts ahead, each used once with room for numbers of up to
    /// <paramref name="characters"/> characters, so that many popping at once make nothing.
    /// </summary>
    public void Reserve(int count, int characters)
    {
        if (objectPool == null || textSplatTemplate == null) return;
        var template = textSplatTemplate.gameObject;
        objectPool.Reserve(template, count);
        // Each copy handed out and taken back at once, never drawn: it has woken, made its fade and its text's buffers.
        int widest = 1;
        for (int i = 1; i < Math.Min(characters, 10); i++) widest *= 10;
        var taken = new GameObject?[count];
        for (int i = 0; i < count; i++)
        {
            taken[i] = CreateNumber(Vector3.Zero, Color.clear, "", widest);
            taken[i]?.GetComponent<TextSplat>()?.display?.GetComponent<TextRenderer>()?.layout.ReserveCharacters(characters);
        }
        foreach (var go in taken) objectPool.Recycle(go);
    }

    /// <summary>A text in the world at <paramref name="position"/>, relative to <paramref name="parent"/> (or the holder).</summary>
    public GameObject? Create(Vector3 position, Color? color = null, Transform? parent = null, string? text = null,
        float? fontSize = null, float? moveUpPct = null, float? punchSize = null, float? ttl = null, float? delay = null,
        string? templatePath = null)
    {
        var go = Spawn(templatePath, parent ?? holder?.transform, position);
        if (go == null) return null;
        Fill(go, color, text, fontSize, moveUpPct, punchSize, ttl, delay);
        return go;
    }

    /// <summary>A number in the world, shown as <paramref name="prefix"/> and <paramref name="value"/> with no string made (scores popping on every hit).</summary>
    public GameObject? CreateNumber(Vector3 position, Color color, string prefix, int value, float? fontSize = null, float? ttl = null)
    {
        var go = Spawn(null, holder?.transform, position);
        if (go == null) return null;
        Fill(go, color, null, fontSize, null, null, ttl, null, value, prefix);
        return go;
    }

    /// <summary>
    /// A text as a child of a canvas rectangle, at its pivot moved by <paramref name="offset"/> world units (a
    /// hundred canvas units each, as its size and drift are).
    /// </summary>
    public GameObject? Create(RectTransform rect, Color? color = null, string? text = null,
        float? fontSize = null, float? moveUpPct = null, float? punchSize = null, float? ttl = null, float? delay = null,
        string? templatePath = null, Vector3 offset = default)
    {
        if (rect == null) { Log.Error("FloatingText.Create needs a rectangle"); return null; }
        var go = Spawn(templatePath, rect, offset * TextSplat.canvasUnitsPerWorldUnit);
        if (go == null) return null;
        go.transform.localScale = Vector3.One;
        Fill(go, color, text, fontSize, moveUpPct, punchSize, ttl, delay);
        return go;
    }

    /// <summary>Shows the single canvas popup with this text and colour.</summary>
    public void CreateUI(string text, Color color, bool animate)
    {
        if (uITextSplat == null) { Log.Error("FloatingText has no canvas text"); return; }
        uITextSplat.Show(text, color, animate);
    }

    GameObject? Spawn(string? templatePath, Transform? parent, Vector3 position)
    {
        GameObject? template = null;
        if (!string.IsNullOrEmpty(templatePath))
        {
            template = loader != null ? loader.Load<GameObject>(templatePath) : Assets.Load<GameObject>(templatePath);
            if (template == null) return null;
        }
        template ??= textSplatTemplate?.gameObject;
        if (template == null) { Log.Error("FloatingText has no text template"); return null; }
        if (objectPool != null) return objectPool.Spawn(template, parent, position, Quaternion.Identity);
        var go = EngineObject.Instantiate(template, parent, false);
        go.transform.localPosition = position;
        return go;
    }

    void Fill(GameObject go, Color? color, string? text, float? fontSize, float? moveUpPct, float? punchSize, float? ttl, float? delay,
        int? number = null, string? numberPrefix = null)
    {
        var splat = go.GetComponent<TextSplat>();
        if (splat == null) return;
        splat.text = text;
        splat.number = number;
        splat.numberPrefix = numberPrefix;
        splat.animate = true;
        splat.delay = delay;
        splat.objectPool = objectPool;
        if (color.HasValue) splat.color = color.Value;
        if (fontSize.HasValue) splat.fontSize = fontSize.Value;
        if (ttl.HasValue) splat.ttl = ttl.Value;
        splat.moveUpPct = moveUpPct;
        splat.punchSize = punchSize;
        splat.Init();
    }
}
