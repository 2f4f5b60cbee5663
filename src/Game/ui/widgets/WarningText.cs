/*
 * Show puts up the text, starts the pulse and zeroes a clock that Update advances; once the clock
 * passes showTime, Update calls Hide, which deactivates the text's object and pauses the pulse.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>A one-line warning that throbs for three seconds of game time, then hides.</summary>
public sealed class WarningText : Component
{
    public const float showTime = 3.0f;

    public UIText? warningText;
    public ColorPulser? warningPulse;
    bool showing;
    public float showingTime;

    public bool isShowing => showing;

    public void Show(string text)
    {
        showing = true;
        // Zeroed on each call, so a Show during a running warning gives the new text its full
        // time.
        showingTime = 0f;
        if (warningText != null)
        {
            warningText.text = text;
            warningText.gameObject.SetActive(true);
        }
        warningPulse?.Play();
    }

    public void Hide()
    {
        warningText?.gameObject.SetActive(false);
        warningPulse?.Pause();
        showing = false;
    }

    protected override void Update()
    {
        if (!showing) return;
        showingTime += Time.deltaTime;
        if (showingTime > showTime) Hide();
    }
}
