using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Once at start, shrinks a world object by the ratio of the screen's aspect to the target's: by default
/// on screens narrower than the target, with <see cref="flip"/> on wider ones.
/// </summary>
public sealed class WorldAspectRatioScaler : Component
{
    public Vector2 targetAspect = new(750f, 1334f);
    public bool flip;

    protected override void Start()
    {
        float a = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
        float b = targetAspect.Y != 0f ? targetAspect.X / targetAspect.Y : 1f;
        float s = 1f;
        if (!Mathf.Approximately(a, b))
        {
            if (a > b) s = flip ? b / a : 1f;
            else s = flip ? 1f : a / b;
        }
        transform.localScale = new Vector3(s, s, 1f);
    }
}
