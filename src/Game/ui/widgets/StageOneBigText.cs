using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The big two-line banner over the playing field. <see cref="Show"/> pops it in (a quarter of its time, on
/// unscaled time), throbs its pulser and may burst sparkles; it hides after its time of game time, so it
/// stays up while the game is paused. Showing again restarts it with the new texts and time.
/// </summary>
public sealed class StageOneBigText : Component
{
    public string? lineOne;
    public string? lineTwo;
    public MultiText? lineOneMulti;
    public MultiText? lineTwoMulti;
    public ColorPulser? warningPulse;
    public ParticleSystem? particles;
    ParticleEmission? emission;
    public bool showing;
    public float showTime;
    public float showingTime;
    Vector3 createdScale = Vector3.One;

    /// <summary>Whether line one is shown (false too while the banner's parent is inactive).</summary>
    public bool visible => lineOneMulti != null && lineOneMulti.gameObject.activeInHierarchy;

    protected override void Awake()
    {
        createdScale = transform.localScale;
        if (particles != null) emission = particles.emission;
    }

    public void Show(string lineOne, string lineTwo, float showTime = 3f, bool sparkles = false)
    {
        showing = true;
        showingTime = 0f;
        this.showTime = showTime;
        this.lineOne = lineOne;
        this.lineTwo = lineTwo;
        if (lineOneMulti != null) { lineOneMulti.text = lineOne; lineOneMulti.gameObject.SetActive(true); }
        if (lineTwoMulti != null) { lineTwoMulti.text = lineTwo; lineTwoMulti.gameObject.SetActive(true); }

        Tween.Cancel(transform);
        transform.localScale = Vector3.Zero;
        Tween.Scale(transform, createdScale, showTime * 0.25f).SetEase(Ease.OutBack).SetUnscaled();

        if (warningPulse != null)
        {
            warningPulse.pulseDuration = showTime;
            warningPulse.Play();
        }
        if (sparkles && particles != null)
        {
            particles.Clear();
            particles.Play();
            particles.emissionEnabled = true;
        }
    }

    public void Hide()
    {
        lineOneMulti?.gameObject.SetActive(false);
        lineTwoMulti?.gameObject.SetActive(false);
        warningPulse?.Pause();
        particles?.Stop();
        showing = false;
    }

    protected override void Update()
    {
        if (!showing) return;
        showingTime += Time.deltaTime;
        if (showingTime > 0.75f * showTime && particles != null && particles.emissionEnabled) particles.emissionEnabled = false;
        if (showingTime > showTime)
        {
            Hide();
            particles?.Stop();
        }
    }
}
