using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Something a canvas draws: a mesh in its rectangle's local space, tinted by <see cref="color"/>. The mesh
/// is rebuilt only when marked dirty or when the rectangle's size changes; drawing reuses it otherwise.
/// <see cref="raycastTarget"/> graphics catch the pointer for the event system. One graphic per object.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    Color color_ = Color.white;
    bool raycastTarget_ = true;
    Canvas? canvas_;
    bool canvasKnown;

    // Mesh cache; the helper records its owner so a copied component never shares it.
    VertexHelper? mesh;
    int builtRectVersion = -1;
    bool verticesDirty = true;
    internal int meshVersion;

    // Tint laid over the colour by selectables (their colour transitions).
    Color tint_ = Color.white, tintFrom = Color.white, tintTo = Color.white;
    float tintStart, tintDuration;
    bool tintUnscaled, tintRunning;

    public virtual Color color { get => color_; set { if (value != color_) { color_ = value; SetVerticesDirty(); } } }
    public bool raycastTarget { get => raycastTarget_; set => raycastTarget_ = value; }

    /// <summary>The canvas that draws this graphic (the nearest enabled one above), or null.</summary>
    public Canvas? canvas
    {
        get
        {
            if (!canvasKnown)
            {
                canvas_ = null;
                for (var t = gameObjectOrNull?.transform; t != null; t = t.parent)
                    if (t is RectTransform rt && rt.canvas != null && rt.canvas.isActiveAndEnabled) { canvas_ = rt.canvas; break; }
                canvasKnown = true;
            }
            return canvas_;
        }
    }

    /// <summary>The tint from colour transitions (white when none), multiplied into the colour when drawn.</summary>
    public Color tint => tint_;

    /// <summary>The texture the mesh is drawn with (null: plain colour).</summary>
    public virtual Texture2D? mainTexture => null;

    internal void CanvasChanged() { canvasKnown = false; SetVerticesDirty(); }

    public virtual void SetAllDirty() { SetLayoutDirty(); SetVerticesDirty(); }

    public virtual void SetVerticesDirty() => verticesDirty = true;

    public virtual void SetLayoutDirty()
    {
        if (rectTransform is { } rt && isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>There is no material system; kept so callers that mark it compile and do the right thing.</summary>
    public virtual void SetMaterialDirty() => SetVerticesDirty();

    /// <summary>Fills the mesh in local space. The default is one quad over the rectangle in <see cref="color"/>.</summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = rectTransform;
        if (rt == null) return;
        vh.AddRect(rt.rect, color_, new Rect(0, 0, 1, 1));
    }

    /// <summary>Whether the mesh has been made once (a graphic clipped away or faded out has drawn none yet).</summary>
    internal bool hasMesh => mesh != null && mesh.owner == this;

    /// <summary>Rebuilds the mesh now if it is out of date; returns it.</summary>
    internal VertexHelper GetMesh()
    {
        var rt = rectTransform;
        if (mesh == null || mesh.owner != this) { mesh = new VertexHelper { owner = this }; verticesDirty = true; }
        int rv = rt?.rectVersion ?? 0;
        if (!verticesDirty && rv == builtRectVersion) return mesh;
        verticesDirty = false;
        builtRectVersion = rv;
        mesh.Clear();
        try { OnPopulateMesh(mesh); }
        catch (Exception e) { Log.Exception(e, "Exception building the mesh of \"" + name + "\""); mesh.Clear(); }
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IMeshModifier m || !comps[i].isActiveAndEnabled) continue;
            try { m.ModifyMesh(mesh); }
            catch (Exception e) { Log.Exception(e, "Exception in the mesh effect on \"" + name + "\""); }
        }
        meshVersion++;
        // The screen copy grows with the mesh (to the most it has held), so a screen built while hidden draws its
        // first frame without allocating.
        if (screenFor != mesh || screenVerts.Length < mesh.peakVertCount)
        {
            screenVerts = new DrawVertex[Math.Max(mesh.peakVertCount, 4)];
            screenFor = mesh;
            screenTransformVersion = -1;
        }
        return mesh;
    }

    // Screen-space copy of the mesh, redone when the mesh or the transform (or one above) changes.
    DrawVertex[] screenVerts = Array.Empty<DrawVertex>();
    VertexHelper? screenFor;
    int screenTransformVersion = -1, screenMeshVersion = -1;

    /// <summary>Adds this graphic's screen commands to the frame (canvas alpha and mask clip applied).</summary>
    internal virtual void Emit(DrawList list, float alpha, Rect clip, bool hasClip)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var m = GetMesh();
        int n = m.currentVertCount;
        if (n == 0 || m.currentIndexCount == 0) return;
        if (screenFor != m || screenVerts.Length < n)
        {
            screenVerts = new DrawVertex[Math.Max(n, 4)];
            screenFor = m;
            screenTransformVersion = -1;
        }
        if (rt.version != screenTransformVersion || meshVersion != screenMeshVersion)
        {
            var matrix = rt.localToWorld2D;
            var src = m.vertices;
            for (int i = 0; i < n; i++)
            {
                ref readonly var v = ref src[i];
                screenVerts[i] = new DrawVertex(Vector2.Transform(new Vector2(v.position.X, v.position.Y), matrix), v.color, v.uv0);
            }
            screenTransformVersion = rt.version;
            screenMeshVersion = meshVersion;
        }
        var t = tint_;
        ref var c = ref list.AddMesh(screenVerts.AsSpan(0, n), m.triangles, mainTexture);
        c.color = new Color(t.r, t.g, t.b, t.a * alpha);
        c.source = this;
        if (hasClip) { c.clip = clip; c.hasClip = true; }
    }

    /// <summary>Rebuilds at once (tests and callers that read the mesh straight after a change).</summary>
    public void Rebuild() => GetMesh();

    /// <summary>Whether a screen point hits this graphic (inside its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var rt = rectTransform;
        if (rt == null) return false;
        var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0));
        var r = rt.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>Fades the tint to <paramref name="targetColor"/> (alpha too when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) targetColor.a = tint_.a;
        if (duration <= 0f || !isActiveAndEnabled)
        {
            tint_ = targetColor;
            tintRunning = false;
            return;
        }
        tintFrom = tint_;
        tintTo = targetColor;
        tintUnscaled = ignoreTimeScale;
        tintStart = ignoreTimeScale ? Time.unscaledTime : Time.time;
        tintDuration = duration;
        tintRunning = true;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = tint_;
        c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true);
    }

    internal void StepTint()
    {
        if (!tintRunning) return;
        float now = tintUnscaled ? Time.unscaledTime : Time.time;
        float t = (now - tintStart) / tintDuration;
        if (t >= 1f) { tint_ = tintTo; tintRunning = false; }
        else tint_ = Color.Lerp(tintFrom, tintTo, t);
    }

    protected internal override void OnEnable()
    {
        if (rectTransform is { } rt)
        {
            if (rt.graphic != null && rt.graphic != this && rt.graphic.isActiveAndEnabled)
                Log.Warning("\"" + name + "\" already has a graphic; only one is drawn");
            else rt.graphic = this;
        }
        canvasKnown = false;
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        if (rectTransform is { } rt)
        {
            if (rt.graphic == this) rt.graphic = null;
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected internal override void OnTransformParentChanged()
    {
        canvasKnown = false;
        SetAllDirty();
    }
}
