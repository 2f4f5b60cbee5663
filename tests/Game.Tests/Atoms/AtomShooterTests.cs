/*
 * Drives the cannon through simulated pointer input and checks what it fires and where it points.
 * Every press, move or release is followed by at least one frame, since the cannon reads the input
 * as the frame runs. A shot is found by comparing the atoms on the board before and after the
 * release.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Atoms;

namespace SevenAges.Game.Tests.Atoms;

public class AtomShooterTests
{
    /// <summary>
    /// Gives null when nothing new appeared and throws when more than one atom did, so a double
    /// shot fails the test.
    /// </summary>
    static Atom? Fired(StageOneRig rig, IEnumerable<Atom> before) => rig.Atoms.Except(before).SingleOrDefault();

    /// <summary>
    /// The lines shown are one fewer than the size fired. At sub-stage 0 even 1.6 seconds gives
    /// size 1; at sub-stage 6 it gives 4, and 0.7 seconds gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1.6f, 1, 0)]
    [InlineData(6, 1.6f, 4, 3)]
    [InlineData(6, 0.7f, 2, 1)]
    public void HoldingChargesTheShotUpToTheRulesLimit(int subStage, float holdSeconds, int firedSize, int linesShown)
    {
        using var rig = new StageOneRig();
        rig.stageData.activeSubStage[1] = subStage;
        rig.EmptyBoard();
        var cannon = rig.cannon;
        var aim = rig.Screen(new Vector2(0f, 1f));
        rig.input.MoveTo(aim.X, aim.Y).Press();
        rig.Seconds(holdSeconds);
        Assert.Equal(linesShown, cannon.chargeLines.Count(l => l.activeSelf));
        var before = rig.Atoms;
        rig.input.Release();
        rig.Frame();
        var shot = Fired(rig, before);
        Assert.NotNull(shot);
        Assert.Equal(firedSize, shot!.size);
        Assert.True(shot.rb!.velocity.Y > cannon.shootSpeed * 0.9f);
        rig.Frame();
        Assert.Equal(0, cannon.chargeLines.Count(l => l.activeSelf));
    }

    [Fact]
    public void AReleaseDuringTheCooldownFiresNothing()
    {
        using var rig = new StageOneRig();
        rig.EmptyBoard();
        var aim = rig.Screen(new Vector2(0f, 1f));
        rig.input.MoveTo(aim.X, aim.Y).Press();
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        // Counted after the first shot, so only the second press and release, two frames later,
        // could change it.
        int after = rig.Atoms.Count;
        rig.input.Press();
        rig.Frame();
        rig.input.Release();
        rig.Frame();
        Assert.Equal(after, rig.Atoms.Count);
    }

    [Fact]
    public void APointerRightOnTheCannonFiresAlongTheBarrel()
    {
        using var rig = new StageOneRig();
        rig.EmptyBoard();
        // Aiming at the cannon's own position leaves no direction to normalise; a zero length
        // would turn the velocity into NaN, hence the finite checks below.
        var at = rig.cannon.transform.position;
        var p = rig.Screen(new Vector2(at.X, at.Y));
        rig.input.MoveTo(p.X, p.Y).Press();
        rig.Seconds(0.5f);
        var before = rig.Atoms;
        rig.input.Release();
        rig.Frame();
        var v = Fired(rig, before)!.rb!.velocity;
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y));
        Assert.True(v.Length() > 0f);
    }

    [Fact]
    public void TheCannonKeepsItsAimUntilTheWindowReportsAPointer()
    {
        // The launcher runs the first frame before the window exists: no pointer yet, which reads as the corner.
        using var rig = new StageOneRig(beforeFirstFrame: g => FirstFrameAhead.Of(g.host.World).Run(g.host.World, 540, 960));
        Assert.Equal(90f, rig.cannon.transform.angle, 1);
        var at = rig.cannon.transform.position;
        var left = rig.Screen(new Vector2(at.X - 3f, at.Y));
        rig.input.MoveTo(left.X, left.Y);
        rig.Frame();
        Assert.Equal(180f, rig.cannon.transform.angle, 1);
    }
}
