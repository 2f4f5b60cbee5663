using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Reveals its text character by character, one per <see cref="characterRevealTime"/> of unscaled time, so it
/// also runs while the game is paused. <see cref="Play"/> starts from the first character; <see cref="Stop"/>
/// shows everything.
/// </summary>
public sealed class TeletypeText : Component
{
    public float characterRevealTime = 0.1f;
    UIText? textComp;
    bool running;
    float accum;

    public bool isRunning => running;

    protected override void Awake() => textComp = GetComponent<UIText>();

    public void Play()
    {
        running = true;
        accum = 0f;
        Step();
    }

    public void Stop()
    {
        running = false;
        if (textComp != null) textComp.maxVisibleCharacters = int.MaxValue;
    }

    protected override void Update()
    {
        if (running) Step();
    }

    void Step()
    {
        if (textComp == null) return;
        int n = textComp.characterCount;
        accum += Time.unscaledDeltaTime;
        float shown = characterRevealTime > 0f ? accum / characterRevealTime : n;
        int visible = (int)MathF.Round(MathF.Min(n, shown));
        textComp.maxVisibleCharacters = visible;
        if (visible >= n) Stop();
    }
}
