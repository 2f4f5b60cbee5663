using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Spins an object with the galaxy's year rate: it stands still while the galaxy clock is paused.</summary>
public class Rotater : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    /// <summary>Degrees per galaxy year about x, y and z.</summary>
    public Vector3 speed;

    protected override void Update()
    {
        if (stageSevenData == null || stageSevenData.timeRate == 0f) return;
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e + speed * (Time.smoothDeltaTime * stageSevenData.timeRate);
    }
}
