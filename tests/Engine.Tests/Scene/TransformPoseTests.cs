/*
 * Checks that the world pose a transform gives after a change equals, without tolerance, that of
 * the same chain built anew from its local values. The tests read the leaf's matrix first so that
 * something is kept, change the chain, and hand the result and a Fresh copy to SamePose. One
 * theory also compares version numbers, to see that setting an unchanged value passes nothing
 * down, and the last test covers Instantiate.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests;

/// <summary>A transform keeps its local matrix between frames; its world pose must still follow every change.</summary>
public sealed class TransformPoseTests : IDisposable
{
    readonly World world = new();

    public TransformPoseTests() => world.MakeCurrent();

    public void Dispose() => world.Dispose();

    sealed record Chain(Transform root, Transform mid, Transform leaf);

    static Chain Build()
    {
        var root = new GameObject("Root").transform;
        // The root's uneven scale above a turned mid skews what lies below, so the leaf's matrix
        // cannot be put together from summed angles and multiplied scales.
        root.localPosition = new Vector3(3f, -2f, 1f);
        root.localAngle = 30f;
        root.localScale = new Vector3(2f, 1.5f, 1f);
        var mid = GameObject.NewChild("Mid", root).transform;
        mid.localPosition = new Vector3(-1f, 4f, 0.5f);
        mid.localAngle = -75f;
        var leaf = GameObject.NewChild("Leaf", mid).transform;
        leaf.localPosition = new Vector3(0.25f, 0.75f, 0f);
        leaf.localAngle = 10f;
        leaf.localScale = new Vector3(0.5f, 3f, 1f);
        return new Chain(root, mid, leaf);
    }

    // The same objects made anew from their final local values: nothing cached.
    static Transform Fresh(Transform t)
    {
        // Copies only the ancestors, from the root down, so the new chain follows a change of
        // parent: a leaf moved under root gets two levels, not three.
        Transform? parent = t.parent != null ? Fresh(t.parent) : null;
        var copy = parent != null ? GameObject.NewChild(t.gameObject.name, parent).transform : new GameObject(t.gameObject.name).transform;
        copy.localPosition = t.localPosition;
        // Euler angles rather than localAngle, so that a tilt about x or y is carried over.
        copy.localEulerAngles = t.localEulerAngles;
        copy.localScale = t.localScale;
        return copy;
    }

    static void SamePose(Transform expected, Transform actual)
    {
        Assert.Equal(expected.localToWorld2D, actual.localToWorld2D);
        Assert.Equal(expected.position, actual.position);
        Assert.Equal(expected.angle, actual.angle);
        Assert.Equal(expected.isTilted, actual.isTilted);
    }

    /// <summary>
    /// Each string needs a case of the same text in the switch below, which has no default.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "root moved", "root turned", "root scaled", "mid moved then root moved", "leaf moved", "leaf turned", "leaf scaled",
        "leaf euler angles", "leaf world position", "leaf world rotation", "leaf tilted then flat again",
        "mid tilted then flat again", "leaf moved under root keeping its world pose", "leaf moved while root was moving",
        "leaf moved, read, turned", "leaf turned, read, moved", "leaf scaled, read, moved", "leaf euler angles, read, moved",
        "leaf tilted, read, moved",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_pose_follows_each_change_as_if_made_anew(string change)
    {
        var (root, mid, leaf) = Build();
        // Every pose read first, so each step starts from what was kept.
        _ = leaf.localToWorld2D;
        // Called between two changes so that the second meets a matrix already rebuilt after the
        // first.
        void Read() => _ = leaf.localToWorld2D;
        switch (change)
        {
            case "root moved": root.localPosition += new Vector3(5f, 1f, 0f); break;
            case "root turned": root.localAngle = 123f; break;
            case "root scaled": root.localScale = new Vector3(0.3f, 0.7f, 2f); break;
            case "mid moved then root moved": mid.localPosition = new Vector3(2f, 2f, 0f); Read(); root.localPosition = Vector3.Zero; break;
            case "leaf moved": leaf.localPosition = new Vector3(-6f, 0.5f, 2f); break;
            case "leaf turned": leaf.localAngle = 200f; break;
            case "leaf scaled": leaf.localScale = new Vector3(1f, 1f, 1f); break;
            case "leaf euler angles": leaf.localEulerAngles = new Vector3(0f, 0f, 45f); break;
            // A world setter has to work out local values under mid; Fresh starts from those, so
            // the two must agree.
            case "leaf world position": leaf.position = new Vector3(1f, 1f, 0f); break;
            case "leaf world rotation": leaf.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f); break;
            // The read in between makes the tilted pose the kept one; flat again, nothing of the
            // 25 about x may remain.
            case "leaf tilted then flat again": leaf.localEulerAngles = new Vector3(25f, 0f, 60f); Read(); leaf.localEulerAngles = new Vector3(0f, 0f, 60f); break;
            case "mid tilted then flat again": mid.localEulerAngles = new Vector3(0f, 40f, 5f); Read(); mid.localEulerAngles = new Vector3(0f, 0f, 5f); break;
            case "leaf moved under root keeping its world pose": leaf.SetParent(root, true); break;
            case "leaf moved while root was moving": root.localPosition = new Vector3(9f, 9f, 0f); leaf.localAngle = 5f; Read(); root.localAngle = 1f; break;
            // From here on one part changes, the pose is read, and another part changes: the
            // second rebuild must still hold the first. In the scaled case that is the mirrored x
            // of -2 together with the new position.
            case "leaf moved, read, turned": leaf.localPosition = new Vector3(1f, 2f, 0f); Read(); leaf.localAngle = -33f; break;
            case "leaf turned, read, moved": leaf.localAngle = 95f; Read(); leaf.localPosition = new Vector3(4f, -1f, 0f); break;
            case "leaf scaled, read, moved": leaf.localScale = new Vector3(-2f, 0.25f, 1f); Read(); leaf.localPosition = new Vector3(4f, -1f, 0f); break;
            case "leaf euler angles, read, moved": leaf.localEulerAngles = new Vector3(0f, 0f, 140f); Read(); leaf.localPosition = Vector3.One; break;
            case "leaf tilted, read, moved": leaf.localEulerAngles = new Vector3(30f, 0f, 20f); Read(); leaf.localPosition = Vector3.One; break;
        }
        SamePose(Fresh(leaf), leaf);
        SamePose(Fresh(mid), mid);
    }

    public static TheoryData<string, bool> Sets() => new()
    {
        { "local position", false }, { "local angle", false }, { "local scale", false }, { "euler angles", false },
        { "world position", false }, { "world angle", false }, { "local position -0 for 0", true }, { "local angle -0 for 0", true },
    };

    // Nothing below hears of a set that leaves every bit as it was; a value of other bits (-0 for 0) still counts.
    [Theory]
    [MemberData(nameof(Sets))]
    public void Setting_what_a_transform_already_holds_tells_nothing_below(string set, bool tells)
    {
        var (root, mid, leaf) = Build();
        // Zeros are put in place so that -0 can replace them: 0f == -0f is true though the sign
        // bit differs, so a plain float comparison would miss the last two rows.
        mid.localPosition = new Vector3(0f, 4f, 0.5f);
        mid.localAngle = 0f;
        _ = leaf.localToWorld2D;
        int midVersion = mid.version, leafVersion = leaf.version;
        switch (set)
        {
            case "local position": mid.localPosition = mid.localPosition; break;
            case "local angle": mid.localAngle = mid.localAngle; break;
            case "local scale": mid.localScale = mid.localScale; break;
            case "euler angles": mid.localEulerAngles = mid.localEulerAngles; break;
            // The world value goes back in through the root's turn and scale, and rounding on that
            // way must not count as a change.
            case "world position": mid.position = mid.position; break;
            case "world angle": mid.angle = mid.angle; break;
            case "local position -0 for 0": mid.localPosition = new Vector3(-0f, 4f, 0.5f); break;
            case "local angle -0 for 0": mid.localAngle = -0f; break;
        }
        Assert.Equal(tells, mid.version != midVersion);
        // A change to mid must show in leaf's version as well, though no value of leaf was set.
        Assert.Equal(tells, leaf.version != leafVersion);
        SamePose(Fresh(leaf), leaf);
    }

    [Fact]
    public void A_copy_has_the_pose_of_its_original()
    {
        var (root, mid, leaf) = Build();
        _ = leaf.localToWorld2D;
        // Not read again before the copy is made, so the leaf is copied with a change its last
        // read did not include.
        leaf.localAngle = 77f;
        var copy = EngineObject.Instantiate(leaf.gameObject, mid).transform;
        SamePose(Fresh(leaf), copy);
        // The copy shares the leaf's parent and local values, so Fresh(leaf) serves for it too;
        // moving root shows that the copy follows changes above it.
        root.localPosition = new Vector3(-4f, 0f, 0f);
        SamePose(Fresh(leaf), copy);
    }
}
