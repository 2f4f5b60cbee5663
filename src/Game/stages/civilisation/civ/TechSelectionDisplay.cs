/*
 * Draws one technology node and passes its clicks on. The visible, completed and inQueue setters
 * redraw at once, so the owner only assigns flags, while title, cost and icons appear when Init is
 * called. Init belongs after the owner has filled in the fields, the handler and the prerequisite
 * lines.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// One node of the technology tree: title, cost, icons and an outline that tells researched (blue) from queued
/// (mint). The research panel makes one per technology when it builds the tree and sets its flags each time the
/// tree is refreshed; it holds no saved state.
/// </summary>
public class TechSelectionDisplay : Component
{
    public GameObject? display;
    public UIText? titleComp, resourceCostComp;
    public VectorImage? underline;
    public Transform? iconHolder;
    public ShinyButton? button;

    public HexTechId techId;
    public string title = "";
    public string cost = "";
    public readonly List<GameObject> prereqLines = new();
    public ResourceLoaderService? loader;
    public Action? OnClick;

    /// <summary>
    /// wired records that the button has its listener, so that a repeated Init does not add a
    /// second one.
    /// </summary>
    bool visible_, completed_, inQueue_, wired;
    /// <summary>
    /// A plain field because it changes nothing on screen; TechManager reads it to decide whether a
    /// click may queue the technology.
    /// </summary>
    public bool researchable;

    public bool visible
    {
        get => visible_;
        set { visible_ = value; UpdateActive(); }
    }

    public bool completed
    {
        get => completed_;
        set { completed_ = value; UpdateOutlineColor(); }
    }

    public bool inQueue
    {
        get => inQueue_;
        set { inQueue_ = value; UpdateOutlineColor(); }
    }

    public void Init()
    {
        UpdateText();
        UpdateActive();
        UpdateIcons();
        if (button != null && OnClick != null && !wired)
        {
            wired = true;
            // OnClick is looked up at the moment of the click, so a handler replaced later is
            // still the one called.
            button.onClick.AddListener(() => OnClick?.Invoke());
        }
    }

    public void UpdateText()
    {
        if (titleComp != null) titleComp.text = title;
        if (resourceCostComp != null) resourceCostComp.text = cost;
    }

    public void UpdateActive()
    {
        display?.SetActive(visible_);
        // The lines to the prerequisites follow this node, not the nodes they come from.
        foreach (var line in prereqLines) line.SetActive(visible_);
    }

    public void UpdateOutlineColor()
    {
        if (underline == null) return;
        var c = Colors.transparent;
        if (inQueue_) c = Colors.mint;
        // Tested last so that completed wins when both flags are set.
        if (completed_) c = Colors.blue;
        underline.color = c;
    }

    public void UpdateIcons()
    {
        if (iconHolder == null || iconHolder.childCount == 0 || !HexTech.allTechs.TryGetValue(techId, out var tech)) return;
        var paths = tech.iconPaths;
        // The first child serves as the pattern for the rest: with one child and three icon paths,
        // two copies are made. A holder without children is therefore skipped above.
        var model = iconHolder.GetChild(0).gameObject;
        while (iconHolder.childCount < paths.Length) Instantiate(model, iconHolder);
        for (int i = 0; i < paths.Length; i++)
        {
            var image = iconHolder.GetChild(i).GetComponent<VectorImage>();
            if (image != null) image.sprite = loader != null ? loader.Load<Sprite>(paths[i]) : Assets.Load<Sprite>(paths[i]);
        }
    }
}
