using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Escape, the desktop's back key, presses the back button of the panel on top (the menu's Resume, the
/// credits' Close, a panel's Done or Cancel): of the marked buttons a tap could reach, the one on the highest
/// canvas. Nothing happens where no panel offers one, nor while a text field takes the keys. On "GameSystems".
/// </summary>
public sealed class BackKey : Component
{
    readonly Vector3[] corners = new Vector3[4];
    bool fieldHadKeys;

    protected override void Update()
    {
        // A text field ends its editing on Escape; the panel under it stays.
        if (!Input.GetKeyDown(KeyCode.Escape) || fieldHadKeys) return;
        TopBackButton()?.Click();
    }

    protected override void LateUpdate()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        fieldHadKeys = selected != null && selected.GetComponent<InputField>() is { isFocused: true };
    }

    /// <summary>The back button a player would see on top, or null.</summary>
    public ShinyButton? TopBackButton()
    {
        var events = EventSystem.current;
        if (events == null) return null;
        ShinyButton? best = null;
        int bestOrder = int.MinValue;
        // Found in hierarchy order, so of two on one canvas the later drawn wins.
        foreach (var b in GameObject.FindObjectsOfType<ShinyButton>())
        {
            if (!b.isBackButton || !b.interactable || !b.isActiveAndEnabled) continue;
            ((RectTransform)b.transform).GetWorldCorners(corners);
            var hit = events.Raycast(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
            // Covered by another panel (or slid off screen), it is not this one's turn.
            if (!hit.isValid || hit.canvas == null || !hit.gameObject!.transform.IsChildOf(b.transform)) continue;
            if (best != null && hit.canvas.sortingOrder < bestOrder) continue;
            best = b;
            bestOrder = hit.canvas.sortingOrder;
        }
        return best;
    }
}
