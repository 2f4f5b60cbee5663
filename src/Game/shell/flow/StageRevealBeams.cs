using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Beams that spin over a stage button when its stage is unlocked: they grow for three quarters of
/// <see cref="animationTime"/>, shrink in the last quarter and hide. Unscaled time, so they play while paused.
/// The display's parent is laid out like the button row, so a button's anchored position places it.
/// A second unlock moves them and restarts the timer; the earlier tweens run on.
/// </summary>
public class StageRevealBeams : InjectedView
{
    [Inject] public StageUnlockedSignal stageUnlockedSignal { get; private set; } = null!;

    public GameObject? display;
    public Transform? rotationTransform;
    public Transform? stageButtonHolder;
    public float animationTime = 2f;
    public float rotationSpeed = 30f;

    public bool animating;
    public float timeAnimating;

    protected override void Awake()
    {
        base.Awake();
        Listen(stageUnlockedSignal, OnStageUnlocked);
        display?.SetActive(false);
    }

    void OnStageUnlocked(StageUnlockedData data)
    {
        if (display == null || rotationTransform == null || stageButtonHolder == null) return;
        int index = data.stage - 1;
        if (index < 0 || index >= stageButtonHolder.childCount) return;
        animating = true;
        timeAnimating = 0f;
        if (display.transform is RectTransform rt && stageButtonHolder.GetChild(index) is RectTransform button)
            rt.anchoredPosition = button.anchoredPosition;
        display.SetActive(true);
        rotationTransform.localScale = Vector3.Zero;
        Tween.Scale(rotationTransform, 1f, 0.75f * animationTime).SetEase(Ease.OutExpo).SetUnscaled();
        Tween.Scale(rotationTransform, 0f, 0.25f * animationTime).SetEase(Ease.OutExpo).SetUnscaled().SetDelay(0.75f * animationTime);
    }

    protected override void Update()
    {
        if (!animating || rotationTransform == null) return;
        float dt = Time.unscaledDeltaTime;
        rotationTransform.localAngle += rotationSpeed * dt;
        timeAnimating += dt;
        if (timeAnimating > animationTime)
        {
            animating = false;
            display?.SetActive(false);
        }
    }
}
