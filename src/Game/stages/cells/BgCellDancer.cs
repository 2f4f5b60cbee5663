using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>Makes the background cells under it pulse to the music: narrowest and tallest on every quarter note.</summary>
public class BgCellDancer : Component
{
    public BeatManager? beatManager;
    public float squashAmount = 0.8f;

    /// <summary>The local scale every grown cell takes at <paramref name="songBeats"/> quarter notes.</summary>
    public static Vector3 DanceScale(double songBeats, float squashAmount)
    {
        float t = (float)(songBeats % 1.0 * 2.0 * Math.PI);
        float h = (1f - squashAmount) * 0.5f;
        return new Vector3(squashAmount + h + h * MathF.Sin(t - MathF.PI / 2f), squashAmount + h + h * MathF.Cos(t), 0f);
    }

    protected override void Update()
    {
        if (beatManager == null || beatManager.State != BeatManager.BeatManagerState.Playing) return;
        var scale = DanceScale(beatManager.SongBeats, squashAmount);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = c.localScale;
            // A cell still growing in is left to its own tween.
            if (s.X < squashAmount && s.Y < squashAmount) continue;
            c.localScale = scale;
        }
    }
}
