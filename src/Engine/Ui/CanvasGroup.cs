namespace SevenAges.Engine.Ui;

/// <summary>
/// Fades, disables or lets the pointer through a whole subtree. Alpha multiplies down the hierarchy;
/// interactable and blocksRaycasts must hold for every group above (up to one that ignores its parents).
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    float alpha_ = 1f;
    bool interactable_ = true, blocksRaycasts_ = true, ignoreParentGroups_;

    public float alpha { get => alpha_; set { if (!float.IsFinite(value)) return; value = Mathf.Clamp01(value); if (value != alpha_) { alpha_ = value; } } }
    public bool interactable { get => interactable_; set { if (value != interactable_) { interactable_ = value; Changed(); } } }
    public bool blocksRaycasts { get => blocksRaycasts_; set { if (value != blocksRaycasts_) { blocksRaycasts_ = value; Changed(); } } }
    public bool ignoreParentGroups { get => ignoreParentGroups_; set { if (value != ignoreParentGroups_) { ignoreParentGroups_ = value; Changed(); } } }

    protected internal override void OnEnable()
    {
        if (rectTransform is { } rt) rt.canvasGroup = this;
        Changed();
    }

    protected internal override void OnDisable()
    {
        if (rectTransform is { } rt && rt.canvasGroup == this) rt.canvasGroup = null;
        Changed();
    }

    void Changed()
    {
        if (gameObjectOrNull == null || gameObject.isTemplateObject) return;
        Notify(transform);
    }

    static void Notify(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour b && b.isActiveAndEnabled) b.CanvasGroupChanged();
        for (int i = 0; i < t.childCount; i++) Notify(t.GetChild(i));
    }

    /// <summary>Whether the groups above (and on) this transform let it be used.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            if (x is not RectTransform rt || rt.canvasGroup is not { } g || !g.isActiveAndEnabled) continue;
            if (!g.interactable_) return false;
            if (g.ignoreParentGroups_) break;
        }
        return true;
    }

    /// <summary>Whether the groups above (and on) this transform let the pointer hit it.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            if (x is not RectTransform rt || rt.canvasGroup is not { } g || !g.isActiveAndEnabled) continue;
            if (!g.blocksRaycasts_) return false;
            if (g.ignoreParentGroups_) break;
        }
        return true;
    }

    /// <summary>The product of the group alphas above (and on) this transform.</summary>
    public static float AlphaOf(Transform t)
    {
        float a = 1f;
        for (var x = t; x != null; x = x.parent)
        {
            if (x is not RectTransform rt || rt.canvasGroup is not { } g || !g.isActiveAndEnabled) continue;
            a *= g.alpha_;
            if (g.ignoreParentGroups_) break;
        }
        return a;
    }
}
