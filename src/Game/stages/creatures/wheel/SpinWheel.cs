using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Creatures;

/// <summary>
/// The twelve-slot wheel that settles fights, mating and foraging. "Spin" speeds it up; "Stop" slows it down,
/// rolls it back off a peg and reports the outcome under the pointer. It advances in its own per-frame step on
/// game time, so it stands still while the game is paused or the stage is hidden and goes on where it was.
/// </summary>
public class SpinWheel : InjectedView
{
    public const float sliceAngle = 30f;
    public const int slotCount = 12;

    public SpinWheelOption[] options = [];
    public float speed = 100f;
    public float backOutSpeed = 20f;
    public float spinUpTime = 1f, spinDownTime = 1f;

    public GameObject? sliceHolder;
    public Transform? flapper;
    public GameObject? textHolder;
    public GameObject? sliceTextTemplate;

    [Inject] public SpinWheelFinishedSignal spinFinished { get; private set; } = null!;

    enum Phase { Idle, Spinning, SlowingDown, RollingBack, Settling }

    float curSpeed, spinTime, backOut;
    bool spinning;
    Phase phase;

    public bool Spinning => spinning;
    /// <summary>True from Spin until the result is reported.</summary>
    public bool Busy => phase != Phase.Idle;

    /// <summary>Fills the wheel; refused with a warning unless the slots add up to twelve.</summary>
    public void Setup(IReadOnlyList<SpinWheelOption> newOptions, bool shuffle)
    {
        int total = 0;
        foreach (var o in newOptions) total += o.slots;
        if (total != slotCount)
        {
            Log.Warning("Wheel options do not equal 12 slots");
            return;
        }
        var kept = new List<SpinWheelOption>();
        foreach (var o in newOptions)
            if (o.slots > 0) kept.Add(o);
        options = kept.ToArray();
        if (shuffle) new RandomGenerator(unchecked((int)System.Diagnostics.Stopwatch.GetTimestamp())).Shuffle(options);

        transform.localAngle = 0f;
        if (textHolder != null)
            foreach (var child in textHolder.transform.EnumerateChildren()) DestroyImmediate(child.gameObject);
        int a = 0;
        foreach (var o in options)
        {
            if (textHolder != null && sliceTextTemplate != null)
            {
                var label = Instantiate(sliceTextTemplate, textHolder.transform);
                label.transform.localPosition = System.Numerics.Vector3.Zero;
                label.transform.localAngle = sliceAngle * a + 15f * o.slots;
                var text = label.GetComponentInChildren<UIText>(true);
                if (text != null) text.text = o.descrip;
            }
            if (sliceHolder != null)
                for (int k = a; k < a + o.slots && k < sliceHolder.transform.childCount; k++)
                    if (sliceHolder.transform.GetChild(k).gameObject.GetComponent<Graphic>() is { } g) g.color = o.color;
            a += o.slots;
        }
    }

    public void Spin()
    {
        if (spinning) return;
        spinning = true;
        spinTime = 0f;
        phase = Phase.Spinning;
    }

    public void Stop()
    {
        if (!spinning) return;
        spinning = false;
        spinTime = 0f;
        phase = Phase.SlowingDown;
    }

    /// <summary>At rest at once, reporting nothing: a stage set up again mid-spin starts with a still wheel.</summary>
    public void Halt()
    {
        spinning = false;
        curSpeed = spinTime = backOut = 0f;
        phase = Phase.Idle;
    }

    protected override void Update() => Step(Time.smoothDeltaTime);

    /// <summary>One frame of the spin or the stop.</summary>
    public void Step(float dt)
    {
        switch (phase)
        {
            case Phase.Spinning:
                spinTime += dt;
                curSpeed = Easings.easeInCubic(0f, speed, Mathf.Clamp01(spinTime / spinUpTime));
                transform.localAngle += dt * curSpeed;
                break;
            case Phase.SlowingDown:
                spinTime += dt;
                curSpeed = Easings.easeInCubic(speed, 0f, Mathf.Clamp01(spinTime / spinDownTime));
                transform.localAngle += dt * curSpeed;
                if (curSpeed <= 0f)
                {
                    spinTime = 0f;
                    backOut = 0f;
                    phase = Phase.RollingBack;
                    if (Deflection() <= 6f) EndRollBack();
                }
                break;
            case Phase.RollingBack:
                spinTime += dt;
                backOut = Easings.easeInCubic(0f, backOutSpeed, Mathf.Clamp01(spinTime / (spinDownTime * 0.5f)));
                transform.localAngle -= dt * backOut;
                if (Deflection() <= 6f) EndRollBack();
                break;
            case Phase.Settling:
                spinTime += dt;
                curSpeed = dt * Easings.easeInCubic(backOut, 0f, Mathf.Clamp01(spinTime / (spinDownTime * 0.5f)));
                transform.localAngle -= curSpeed;
                if (curSpeed <= 0f) Finish();
                break;
        }
    }

    float Deflection() => flapper == null ? 0f : MathF.Abs(90f - flapper.localAngle);

    void EndRollBack()
    {
        curSpeed = backOut;
        spinTime = 0f;
        phase = Phase.Settling;
        if (curSpeed <= 0f) Finish();
    }

    void Finish()
    {
        phase = Phase.Idle;
        int slices = sliceHolder != null ? sliceHolder.transform.childCount : slotCount;
        if (Winner(transform.localAngle, options, slices) is { } winner) spinFinished?.Dispatch(winner);
    }

    /// <summary>The wheel's rotation wrapped into [0, 360), also where float rounding would give 360.</summary>
    public static float WrapAngle(float angle)
    {
        float z = angle % 360f;
        if (z < 0f) z += 360f;
        return z >= 360f ? 0f : z;
    }

    /// <summary>The outcome under the pointer for a wheel at rest at <paramref name="rotation"/> degrees.</summary>
    public static SpinWheelOption? Winner(float rotation, IReadOnlyList<SpinWheelOption> options, int slices = slotCount)
    {
        if (options.Count == 0) return null;
        int c = Math.Min((int)(WrapAngle(rotation) / sliceAngle), slotCount - 1);
        if (c >= slices) return null;
        int winningSlot = slices - 1 - c;
        int sum = 0;
        foreach (var o in options)
        {
            sum += o.slots;
            if (sum > winningSlot) return o;
        }
        return options[0];
    }
}
