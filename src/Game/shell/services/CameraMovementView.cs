using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Shakes the view by the trauma stage 1 raises: trauma decays on game time, the offset grows with its
/// cube and wanders by Perlin noise, so a paused game holds its shake still.
/// </summary>
public sealed class CameraMovementView : InjectedView
{
    [Inject] public TraumaModel trauma { get; private set; } = null!;
    public GameObject? shakerHolder;
    public float traumaDamping = 0.4f;
    public float noiseFrequency = 10f;
    public float maxShakeAmt = 2f;

    protected override void Update()
    {
        if (trauma == null) return;
        // A development aid: the asterisk adds a jolt.
        if (Input.inputString.Contains('*')) trauma.trauma += 0.4f;
        trauma.trauma -= traumaDamping * Time.deltaTime;
        if (shakerHolder == null) return;
        float s = trauma.trauma * trauma.trauma * trauma.trauma * maxShakeAmt;
        float t = Time.time * noiseFrequency;
        shakerHolder.transform.position = new Vector3(s * (Noise.Perlin(0f, t) - 0.5f), s * (Noise.Perlin(1f, t) - 0.5f), 0f);
    }
}
