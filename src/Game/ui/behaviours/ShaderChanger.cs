using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Grows a named float of its renderer's material by <see cref="changeAmt"/> a second (game time, or real time while paused too).</summary>
public class ShaderChanger : Component
{
    public float changeAmt = 1f;
    public string floatPropName = "";
    public bool useShared;
    public bool animateWhilePaused;
    Renderer? target;

    protected override void Start() => target = GetComponent<Renderer>();

    protected override void Update()
    {
        if (string.IsNullOrEmpty(floatPropName) || target == null) return;
        var m = useShared ? target.sharedMaterial : target.material;
        if (m == null) return;
        float dt = animateWhilePaused ? Time.unscaledDeltaTime : Time.deltaTime;
        m.SetFloat(floatPropName, m.GetFloat(floatPropName) + changeAmt * dt);
    }
}
