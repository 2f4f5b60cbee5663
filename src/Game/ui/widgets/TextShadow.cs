using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>A dark copy of a text drawn just beneath it, so light labels stay readable on light faces.</summary>
public sealed class TextShadow : Component
{
    public UIText? source;
    UIText? shadow;

    protected override void Awake() => shadow = GetComponent<UIText>();

    protected override void LateUpdate() => Sync();

    /// <summary>Takes the label's text and size now (also while hidden, to lay a screen out before it shows).</summary>
    public void Sync()
    {
        shadow ??= GetComponent<UIText>();
        if (source == null || shadow == null) return;
        // Reference check first: an unchanged label costs nothing.
        if (!ReferenceEquals(shadow.text, source.text)) shadow.text = source.text;
        if (shadow.fontSize != source.fontSize) shadow.fontSize = source.fontSize;
        // A label given its own auto-size range after it was made keeps its shadow the same size.
        if (shadow.enableAutoSizing != source.enableAutoSizing) shadow.enableAutoSizing = source.enableAutoSizing;
        if (shadow.fontSizeMin != source.fontSizeMin) shadow.fontSizeMin = source.fontSizeMin;
        if (shadow.fontSizeMax != source.fontSizeMax) shadow.fontSizeMax = source.fontSizeMax;
        // A hidden screen hides both; only a shown one tells whether the label itself is off.
        if (!gameObject.activeInHierarchy) return;
        bool show = source.isActiveAndEnabled;
        if (shadow.enabled != show) shadow.enabled = show;
    }
}
