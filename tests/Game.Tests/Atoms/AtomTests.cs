/*
 * Checks how atoms fuse, split, bounce, leave the stage and return from the pool. Each test clears
 * the board, places atoms with known sizes, positions and speeds, runs a set number of frames and
 * looks at which atoms are left. Where the sub-stage matters, it is set before the board is
 * emptied.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Atoms;

namespace SevenAges.Game.Tests.Atoms;

public class AtomTests
{
    /// <summary>
    /// Each atom carries half the relative speed towards the other, so 20 means 10 against 10.
    /// Exactly 20 does not fuse; the speed must be above it.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(20.5f, true)]
    public void AtomsFuseOnlyAboveTheCombiningSpeedAndOnlyOnce(float relativeSpeed, bool fuses)
    {
        using var rig = new StageOneRig();
        rig.EmptyBoard();
        // Counts signals as well as atoms, since both partners meet in the same collision and must
        // report one fusion between them.
        int combined = 0;
        rig.Get<AtomCombinedSignal>().AddListener(_ => combined++);
        rig.Place(1, new Vector2(-0.6f, 0f), new Vector2(relativeSpeed * 0.5f, 0f));
        rig.Place(1, new Vector2(0.6f, 0f), new Vector2(-relativeSpeed * 0.5f, 0f));
        rig.Frames(10);
        var sizes = rig.Atoms.Select(a => a.size).Order().ToArray();
        Assert.Equal(fuses ? new[] { 2 } : new[] { 1, 1 }, sizes);
        Assert.Equal(fuses ? 1 : 0, combined);
        if (fuses) Assert.False(rig.Atoms[0].collidable);
    }

    [Theory]
    [InlineData(4, new[] { 2, 2 })]
    [InlineData(5, new[] { 2, 3 })]
    public void HeavyAtomsSplitAtOnceIntoHalvesThatAddUp(int size, int[] halves)
    {
        using var rig = new StageOneRig();
        rig.EmptyBoard();
        var atom = rig.Place(size, Vector2.Zero);
        // One frame is enough at these sizes, unlike the size 3 atom below, which trembles first.
        rig.Frame();
        Assert.Equal(halves, rig.Atoms.Select(a => a.size).Order().ToArray());
        Assert.All(rig.Atoms, a => Assert.False(a.collidable));
        Assert.True(rig.Get<TraumaModel>().trauma > 0f);
    }

    [Fact]
    public void ALoneUnstableAtomTremblesForMoreThanASecondBeforeItSplits()
    {
        using var rig = new StageOneRig();
        rig.EmptyBoard();
        rig.Place(3, Vector2.Zero);
        // At 60 frames a second this stops just short of one second; the split must come within
        // the next three frames, by frame 62.
        rig.Frames(59);
        Assert.Single(rig.Atoms);
        rig.Frames(3);
        Assert.Equal(new[] { 1, 2 }, rig.Atoms.Select(a => a.size).Order().ToArray());
    }

    [Fact]
    public void GoalAtomsHoldTogetherWhereTheGoalIsAlsoTheSplitSize()
    {
        using var rig = new StageOneRig();
        rig.stageData.activeSubStage[1] = 22;
        rig.EmptyBoard();
        var goal = rig.Place(26, Vector2.Zero);
        // The 27 is one above the goal and does split, which shows splitting is active. The goal
        // atom and the two pieces make the three counted below.
        rig.Place(27, new Vector2(1.5f, 0f));
        rig.Frames(5);
        Assert.True(goal.gameObject.activeSelf);
        Assert.Equal(26, goal.size);
        Assert.True(goal.correctSizeMarker!.activeSelf);
        Assert.Equal(3, rig.Atoms.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(26)]
    public void AtomsFiredAtTheWallsTwiceAsFastAsTheCannonShootsBounceOffThem(int size)
    {
        using var rig = new StageOneRig();
        rig.stageData.activeSubStage[1] = 22;
        rig.EmptyBoard();
        var box = AtomsSceneBuilder.box;
        float speed = 2f * rig.cannon.shootSpeed;
        foreach (var towards in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY, Vector2.Normalize(new Vector2(1f, 3f)) })
        {
            var atom = rig.Place(size, box.center, towards * speed);
            // Checked on every frame, because a fast atom could pass through a wall and be brought
            // back before a single check at the end.
            for (int frame = 0; frame < 45; frame++)
            {
                rig.Frame();
                var p = atom.transform.position;
                // Its middle never reaches a wall, let alone the far side of one.
                Assert.True(atom.gameObject.activeSelf && box.Contains(new Vector2(p.X, p.Y)), $"size {size} towards {towards}, frame {frame}: at {p.X}, {p.Y}");
            }
            rig.EmptyBoard();
        }
    }

    [Fact]
    public void AtomsOutsideTheStageGoBackToThePool()
    {
        using var rig = new StageOneRig();
        rig.EmptyBoard();
        // Walls open, as when venting, so nothing pushes the atom on the edge back in.
        rig.manager.scene!.colliderHolder.SetActive(false);
        var inside = rig.Place(1, Vector2.Zero);
        // Placed exactly on the right border, which already counts as outside.
        var edge = rig.Place(1, new Vector2(rig.manager.scene!.killOutsideBounds.bounds!.worldRect.xMax, 0f));
        var outside = rig.Place(1, new Vector2(0f, -20f));
        rig.Frame();
        Assert.True(inside.gameObject.activeSelf);
        Assert.False(edge.gameObject.activeSelf);
        Assert.False(outside.gameObject.activeSelf);
    }

    [Fact]
    public void AnAtomTakenAwayWhileItGrowsInComesBackAtFullSize()
    {
        using var rig = new StageOneRig();
        // The new board's atoms grow in over half a second; clear it in the middle of that.
        int n = 0;
        while (rig.Atoms.Count < 3 && n++ < 120) rig.Frame();
        rig.Frames(5);
        // Makes sure an atom really is caught while growing; otherwise the rest of the test would
        // prove nothing.
        Assert.Contains(rig.Atoms, a => a.atomRenderer!.transform.localScale.X < 0.9f);
        rig.EmptyBoard();
        // Every pooled atom is handed out again.
        for (int i = 0; i < 40; i++) rig.Place(1, new Vector2(i % 8 * 0.5f - 2f, i / 8 * 0.5f - 1f));
        // Longer than the half second of growing, so a scale left over from the interrupted growth
        // would show by now.
        rig.Seconds(1f);
        Assert.All(rig.Atoms, a => Assert.Equal(Vector3.One, a.atomRenderer!.transform.localScale));
    }
}
