using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>The label step the canvas and world buttons share: a sprite shows in place of the text.</summary>
static class ButtonLabel
{
    /// <summary>Shows the graphic's object when <paramref name="showSprite"/>, else the text's; switches off before it switches on.</summary>
    public static void Show(GameObject? textObject, GameObject? graphicObject, bool showSprite)
    {
        SetActive(showSprite ? textObject : graphicObject, false);
        SetActive(showSprite ? graphicObject : textObject, true);
    }

    // Only a change is applied, so the per-frame step sends no enable or disable.
    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
