using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Fades the alpha of drawables between 0 and <see cref="fadeToAlpha"/>, keeping their colours. Runs from
/// FadeIn/FadeOut (or from creation, since <see cref="started"/> defaults to true) until
/// <see cref="timeToLive"/> + <see cref="delay"/> have passed; a new call restarts it. A whole subtree it has faded
/// out to nothing is left out of the render pass until the next fade begins, so a faded view costs no frame time.
/// </summary>
public class ColorFader : Component
{
    public float timeToLive = 1.5f;
    public float delay;
    public bool useChildComponents;
    public Transform[] componentsToFade = Array.Empty<Transform>();
    public Transform[] componentsWithChildrenToFade = Array.Empty<Transform>();
    public bool fadingOut = true;
    /// <summary>A fade is running; while none is, the fader sleeps (see <see cref="Component.SleepUpdates"/>).</summary>
    public bool started
    {
        get => started_;
        set { started_ = value; if (value) WakeUpdates(); }
    }
    bool started_ = true;
    public bool toggleObjectActive;
    public bool useRealtime;
    public Action? onFinished;
    public float fadeToAlpha = 1f;
    public int runEveryXFrames;
    public int runEveryXFramesOffset;

    // The drawables of its own object, and the collected ones.
    readonly List<Component> own = new();
    readonly List<Component> collected = new();
    float timer;
    // Subtrees this fader hid from the render pass when they faded out.
    readonly List<GameObject> hidden = new();

    /// <summary>No fade is running.</summary>
    public bool finished => !started;

    /// <summary>The same flag as <see cref="toggleObjectActive"/>.</summary>
    public bool toggleGameObjectActive { get => toggleObjectActive; set => toggleObjectActive = value; }

    protected override void Awake() => UpdateComponents();

    /// <summary>Collects the drawables again; owners call it after adding children to a faded object.</summary>
    public void UpdateComponents()
    {
        own.Clear();
        collected.Clear();
        bool noLists = (componentsToFade == null || componentsToFade.Length == 0)
            && (componentsWithChildrenToFade == null || componentsWithChildrenToFade.Length == 0);
        if (noLists)
        {
            if (useChildComponents) AddAll(gameObject, true, collected);
            else AddOwn(gameObject, own);
            return;
        }
        if (componentsToFade != null)
            foreach (var t in componentsToFade)
                if (EngineObject.IsAlive(t)) AddOwn(t.gameObject, collected);
        if (componentsWithChildrenToFade != null)
            foreach (var t in componentsWithChildrenToFade)
                if (EngineObject.IsAlive(t)) AddAll(t.gameObject, false, collected);
    }

    static void AddOwn(GameObject go, List<Component> into)
    {
        AddFirst<SpriteRenderer>(go, into);
        AddFirst<LineRenderer>(go, into);
        AddFirst<ShapeRenderer>(go, into);
        AddFirst<MeshRenderer>(go, into);
        AddFirst<UIText>(go, into);
        AddFirst<TextRenderer>(go, into);
        AddFirst<FilledBar>(go, into);
        AddFirst<VectorImage>(go, into);
    }

    static void AddFirst<T>(GameObject go, List<Component> into) where T : Component
    {
        var c = go.GetComponent<T>();
        if (c != null) into.Add(c);
    }

    static void AddAll(GameObject go, bool includeInactive, List<Component> into)
    {
        into.AddRange(go.GetComponentsInChildren<SpriteRenderer>(includeInactive));
        into.AddRange(go.GetComponentsInChildren<LineRenderer>(includeInactive));
        into.AddRange(go.GetComponentsInChildren<ShapeRenderer>(includeInactive));
        into.AddRange(go.GetComponentsInChildren<MeshRenderer>(includeInactive));
        into.AddRange(go.GetComponentsInChildren<UIText>(includeInactive));
        into.AddRange(go.GetComponentsInChildren<TextRenderer>(includeInactive));
        into.AddRange(go.GetComponentsInChildren<FilledBar>(includeInactive));
        into.AddRange(go.GetComponentsInChildren<VectorImage>(includeInactive));
    }

    public void FadeIn(float? ttl = null, bool immediate = false, bool updateComponents = false)
    {
        Begin(false, ttl, updateComponents);
        if (toggleObjectActive) gameObject.SetActive(true);
        if (immediate)
        {
            FadeStep(1f);
            started = false;
        }
    }

    public void FadeOut(float? ttl = null, bool immediate = false, bool updateComponents = false)
    {
        Begin(true, ttl, updateComponents);
        if (immediate)
        {
            FadeStep(0f);
            started = false;
            FadedOut();
        }
    }

    void Begin(bool outward, float? ttl, bool updateComponents)
    {
        ShowHidden();
        if (updateComponents) UpdateComponents();
        if (ttl.HasValue) timeToLive = ttl.Value;
        fadingOut = outward;
        started = true;
        timer = 0f;
    }

    protected override void Update()
    {
        if (!started_) { SleepUpdates(); return; }
        timer += useRealtime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (timer < delay) return;

        float p = timeToLive > 0f ? Mathf.Clamp01((timer - delay) / timeToLive) : 1f;
        if (runEveryXFrames == 0 || (Time.frameCount + runEveryXFramesOffset) % runEveryXFrames == 0)
            FadeStep(fadingOut ? 1f - p : p);

        if (timer > timeToLive + delay)
        {
            started = false;
            if (fadingOut) FadedOut();
            onFinished?.Invoke();
        }
    }

    protected override void OnDisable() => ShowHidden();

    void FadedOut()
    {
        if (toggleObjectActive) { gameObject.SetActive(false); return; }
        if (World.Current is not { } world) return;
        // Only subtrees faded as a whole, and only when nothing in them draws any more.
        var render = RenderSystem.Of(world);
        bool noLists = (componentsToFade == null || componentsToFade.Length == 0)
            && (componentsWithChildrenToFade == null || componentsWithChildrenToFade.Length == 0);
        if (noLists) { if (useChildComponents) Hide(render, gameObject); }
        else if (componentsWithChildrenToFade != null)
            foreach (var t in componentsWithChildrenToFade)
                if (EngineObject.IsAlive(t)) Hide(render, t.gameObject);
    }

    void Hide(RenderSystem render, GameObject root)
    {
        if (render.IsHidden(root) || !render.DrawsNothing(root)) return;
        render.Hide(root);
        hidden.Add(root);
    }

    void ShowHidden()
    {
        if (hidden.Count == 0 || World.Current is not { } world) return;
        var render = RenderSystem.Of(world);
        foreach (var root in hidden) if (EngineObject.IsAlive(root)) render.Show(root);
        hidden.Clear();
    }

    void FadeStep(float q)
    {
        float a = fadeToAlpha * q;
        var targets = own.Count > 0 ? own : collected;
        foreach (var c in targets)
        {
            if (!EngineObject.IsAlive(c)) continue;
            switch (c)
            {
                case SpriteRenderer s: s.color = s.color.WithAlpha(a); break;
                case LineRenderer l:
                    l.startColor = l.startColor.WithAlpha(a);
                    l.endColor = l.endColor.WithAlpha(a);
                    break;
                case ShapeRenderer v: v.color = v.color.WithAlpha(a); break;
                case MeshRenderer m: m.color = m.color.WithAlpha(a); break;
                case TextRenderer t: t.color = t.color.WithAlpha(a); break;
                case FilledBar b: b.color = b.color.WithAlpha(a); break;
                case Graphic g: g.color = g.color.WithAlpha(a); break;
            }
        }
    }
}
