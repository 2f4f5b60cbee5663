using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The credits panel, shown from the menu and after a victory. Raises <see cref="onClose"/> once: on its
/// close button or when the text has scrolled through; the owner that made it destroys it.
/// </summary>
public class CreditsView : Component
{
    public GameObject? display;
    public ShinyButton? closeButton;
    public ScrollCredits? scrollCredits;
    public event Action? onClose;

    bool closed;

    protected override void Awake() => closeButton?.onClick.AddListener(Close);

    protected override void Update()
    {
        if (scrollCredits != null && scrollCredits.IsFinishedScrolling) Close();
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        onClose?.Invoke();
    }
}
