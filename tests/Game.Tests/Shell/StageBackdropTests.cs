/*
 * Checks that the scenery fills the window by turning window positions into world positions with
 * the stage's camera. Each test builds a stage, changes the window size, runs three frames so that
 * camera and scenery can follow, and only then measures. The sizes cover portrait, landscape and
 * ultra-wide.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>A stage's backdrop reaches every edge of the window, whatever its shape.</summary>
public class StageBackdropTests
{
    [Theory]
    [InlineData(1, "Background", 540, 960)]
    [InlineData(1, "Background", 1280, 720)]
    [InlineData(1, "Background", 2560, 1080)]
    [InlineData(3, "Background", 540, 960)]
    [InlineData(3, "Background", 1280, 720)]
    [InlineData(3, "Background", 2560, 1080)]
    [InlineData(5, "Ground", 540, 960)]
    [InlineData(5, "Ground", 1280, 720)]
    [InlineData(5, "Ground", 2560, 1080)]
    public void The_backdrop_covers_the_window_in_portrait_landscape_and_ultra_wide(int stage, string backdrop, int width, int height)
    {
        using var rig = new StageRig(stage);
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(3);
        var cam = rig.Get<CameraService>().Cam!;
        var ground = rig.scene.StageObjects(stage).transform.Find(backdrop)!.GetComponent<ShapeRenderer>()!;
        // Read after the frames have run, so that it reflects the new window size.
        var box = ground.bounds;
        // The corners are enough: the view is flat and the box has straight sides, so a box that
        // holds all four holds everything between them.
        foreach (var (x, y) in new[] { (0, 0), (width, 0), (0, height), (width, height) })
        {
            var w = cam.ScreenToWorldPoint(new System.Numerics.Vector2(x, y));
            Assert.True(w.X >= box.xMin && w.X <= box.xMax && w.Y >= box.yMin && w.Y <= box.yMax,
                $"the window's corner ({x}, {y}) shows {w}, beyond the backdrop {box}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Stage_one_stars_reach_both_sides_of_the_window(int width, int height)
    {
        using var rig = new StageRig(1);
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(3);
        var cam = rig.Get<CameraService>().Cam!;
        // Only X is needed, so both edges are taken at the same height.
        float left = cam.ScreenToWorldPoint(System.Numerics.Vector2.Zero).X, right = cam.ScreenToWorldPoint(new System.Numerics.Vector2(width, 0)).X;
        var xs = rig.scene.StageObjects(1).transform.Find("Stars")!.GetComponentsInChildren<SpriteRenderer>().Select(r => r.transform.position.X).ToArray();
        // Each outer eighth of the window shows a few stars, as the middle does.
        float strip = (right - left) / 8f;
        // In a view 16 units wide a strip is 2 units. Stars beyond the edge do not count, but
        // height is not compared. The message lists the sorted positions to show where a gap lies.
        Assert.True(xs.Count(x => x > left && x < left + strip) >= 3, $"the left edge of the window ({left}) has no stars: {string.Join(", ", xs.Order())}");
        Assert.True(xs.Count(x => x < right && x > right - strip) >= 3, $"the right edge of the window ({right}) has no stars: {string.Join(", ", xs.Order())}");
    }
}
