using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>The "Cheats" row at the foot of the menu panel: four small buttons, alive only in a debug build. Its
/// component sits on an object that is always active, so the time-scale keys work with the menu closed too.</summary>
public static class CheatsSceneBuilder
{
    public const float rowHeight = 150f;

    /// <param name="top">Where the row begins, below the panel's top edge (negative).</param>
    public static EditorCheats Build(RectTransform panel, Transform keysParent, bool debugBuild, float top = -1000f)
    {
        var row = MetaUi.Place(panel, "Cheats", new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(560f, rowHeight - 20f), new Vector2(0.5f, 1f));
        var host = GameObject.NewRect("CheatKeys", keysParent);
        host.SetActive(false);
        MetaUi.Image(MetaUi.Stretch(row, "Background"), VectorShape.RoundedRect(22f, new Color(0f, 0f, 0f, 0.22f)));
        var label = MetaUi.Place(row, "Label", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(520f, 30f));
        MetaUi.Text(label, "Cheats", 24f, MetaUi.softWhite.WithAlpha(0.7f), TextAnchor.MiddleCenter, bold: true);
        var cheats = host.AddComponent<EditorCheats>();
        cheats.holder = row.gameObject;
        cheats.debugBuild = debugBuild;
        cheats.nextSubStageButton = Button(row, "Sub-stage", UIColor.Blue, 0);
        cheats.nextStageButton = Button(row, "Stage", UIColor.Green, 1);
        cheats.resetButton = Button(row, "Reset", UIColor.Red, 2);
        cheats.resetStageButton = Button(row, "Reset stage", UIColor.Yellow, 3);
        host.SetActive(true);
        return cheats;
    }

    static ShinyButton Button(RectTransform row, string label, UIColor color, int index)
    {
        var b = WidgetFactory.CreateShinyButton(row, label, color, 126f, 72f, label.Replace(" ", "", StringComparison.Ordinal) + "Cheat");
        var rt = (RectTransform)b.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(-201f + index * 134f, 50f);
        if (b.text != null) { b.text.enableAutoSizing = true; b.text.fontSizeMin = 14f; b.text.fontSizeMax = 24f; }
        return b;
    }
}
