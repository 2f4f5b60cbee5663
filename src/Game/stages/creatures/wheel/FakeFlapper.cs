using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>The wheel's pointer: pushed aside by each peg as the wheel turns, clicking as it is hit.</summary>
public class FakeFlapper : InjectedView
{
    public const int pegCount = 12;

    public Transform? wheel;
    public float maxDeflectionAngle = 12f;
    public float wheelRotationForMaxDeflection = 5f;
    public float pegThicknessAngle = 5f;
    public float flapperWedgeAngleCorrection = 1f;
    public float neutralAngle = 90f;
    public AudioClip? hitClip;
    [Inject] public AudioService? audioService { get; private set; }

    float pegAngle = 360f / pegCount;
    bool isNeutral;

    protected override void Awake()
    {
        base.Awake();
        pegAngle = 360f / pegCount;
    }

    protected override void Update() => Follow();

    public void Follow()
    {
        if (wheel == null) return;
        // The remainder keeps the dividend's sign: below the peg's thickness it is negative and pushes nothing.
        float a = (SpinWheel.WrapAngle(wheel.localAngle) - pegThicknessAngle) % pegAngle;
        if (a > wheelRotationForMaxDeflection)
        {
            transform.localAngle = neutralAngle;
            isNeutral = true;
            return;
        }
        float t = Mathf.Clamp01(a / wheelRotationForMaxDeflection * flapperWedgeAngleCorrection);
        transform.localAngle = neutralAngle - maxDeflectionAngle * t;
        if (isNeutral)
        {
            isNeutral = false;
            // The click is made on the first hit, not when the stage is built.
            if (audioService != null) audioService.PlaySfx(hitClip ??= CreatureSounds.flapperClick, 1f);
            Haptics.LightImpact();
        }
    }
}
