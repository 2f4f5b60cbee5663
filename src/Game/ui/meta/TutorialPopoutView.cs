using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The one hint panel of the interface: slides in from the side with a text, stays until tapped or
/// <see cref="maxDisplayTime"/> has passed, then slides back and hides. Runs on unscaled time.
/// </summary>
public class TutorialPopoutView : InjectedView, IPointerClickHandler
{
    [Inject] public TutorialSystem? tutorials { get; private set; }

    public float popInDistanceX;
    public float animateTime = 0.75f;
    public float maxDisplayTime = 7f;
    public GameObject? popupPanel;
    public UIText? bodyText;

    public float showTime;
    public bool showing;
    public RectTransform? rectTransform;
    public float startXPos;
    int showCount, hiddenAt;
    // Made once, so a hint sliding in or out costs its frame no allocation.
    Action<float>? slideTo;
    Action? slidOut;

    protected override void Awake()
    {
        base.Awake();
        rectTransform = popupPanel?.transform as RectTransform;
        if (rectTransform != null) startXPos = rectTransform.anchoredPosition.X;
        slideTo = x => { if (rectTransform != null) rectTransform.anchoredPosition = new Vector2(x, rectTransform.anchoredPosition.Y); };
        slidOut = () =>
        {
            // A hint shown while this one slid out keeps the panel.
            if (showCount == hiddenAt && popupPanel != null && EngineObject.IsAlive(popupPanel)) popupPanel.SetActive(false);
        };
    }

    /// <summary>Slides the panel in with <paramref name="txt"/>; false, doing nothing, while a hint is showing.</summary>
    public bool Show(string txt)
    {
        if (showing || popupPanel == null) return false;
        popupPanel.SetActive(true);
        if (bodyText != null) bodyText.text = txt;
        showCount++;
        SlideX(startXPos, startXPos + popInDistanceX, null);
        showing = true;
        showTime = 0f;
        return true;
    }

    /// <summary>Moves the panel's middle to <paramref name="share"/> of the screen's height (from the bottom); its slide is unchanged.</summary>
    public void SetHeight(float share)
    {
        if (rectTransform == null || !float.IsFinite(share)) return;
        share = Math.Clamp(share, 0f, 1f);
        if (rectTransform.anchorMin.Y == share && rectTransform.anchorMax.Y == share) return;
        rectTransform.anchorMin = new Vector2(rectTransform.anchorMin.X, share);
        rectTransform.anchorMax = new Vector2(rectTransform.anchorMax.X, share);
    }

    public void Hide()
    {
        if (!showing) return;
        showing = false;
        hiddenAt = showCount;
        float from = rectTransform?.anchoredPosition.X ?? startXPos;
        SlideX(from, startXPos, slidOut);
    }

    void SlideX(float from, float to, Action? done)
    {
        var rt = rectTransform;
        if (rt == null || slideTo == null) { done?.Invoke(); return; }
        Tween.Cancel(rt);
        var handle = Tween.Value(rt, from, to, animateTime, slideTo).SetEase(Ease.OutBack).SetUnscaled();
        if (done != null) handle.OnComplete(done);
    }

    protected override void Update()
    {
        if (!showing) return;
        showTime += Time.unscaledDeltaTime;
        if (showTime > maxDisplayTime) Hide();
    }

    protected override void Start()
    {
        base.Start();
        // The panel waits switched off, so the interface never passes it: its pictures get their meshes here and its
        // texts are laid out, the body at a long hint's length, so the first hint of a session slides in without
        // making them in its frame.
        if (popupPanel == null) return;
        foreach (var g in popupPanel.GetComponentsInChildren<Graphic>(true)) g.Rebuild();
        foreach (var t in popupPanel.GetComponentsInChildren<UIText>(true))
        {
            if (t != bodyText) { t.ForceMeshUpdate(); continue; }
            string was = t.text;
            t.text = longestHint;
            t.ForceMeshUpdate();
            t.text = was;
        }
    }

    // Longer than any hint the game gives, with as many words.
    const string longestHint = "Wide words of a hint that runs long, set once so every later hint of the session fits in the room they made, even on two lines";

    public void OnPointerClick(PointerEventData eventData) => Hide();
}
