/*
 * Checks bone animation and inverse kinematics numerically, by posing small transform trees in a
 * world made for the test and comparing the result with worked values. The animator case takes its
 * animator and bone from Rig, then alternates parameter changes with Evaluate calls, so the
 * expected numbers depend on the time added up so far. The two solver cases build their own limbs,
 * call UpdateIK directly and accept the tip within a small distance of where it should land.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The bone rests away from zero, at angle 10 and Y 2, so the test can tell an offset added to
    /// the rest pose from a value that replaces it.
    /// </summary>
    static (Animator animator, Transform bone) Rig(World world)
    {
        var root = new GameObject("root");
        var bone = GameObject.NewChild("bone", root.transform).transform;
        bone.localPosition = new Vector3(1f, 2f, 0f);
        bone.localAngle = 10f;
        var a = root.AddComponent<Animator>();
        a.bones = [bone];
        a.parameters = ["walking", "dead"];
        // The leading 0 of both channels indexes bones. The blend speed of 1000 makes "walking"
        // take full effect within one 0.1 s step, while 2 per second leaves "dead" half blended
        // after 0.25 s.
        a.channels =
        [
            new AnimationChannel(0, AnimationChannelKind.Y, "walking", 0f, 0.5f, 1f, 0.25f, blendSpeed: 1000f),
            new AnimationChannel(0, AnimationChannelKind.Angle, "dead", 90f, blendSpeed: 2f),
        ];
        return (a, bone);
    }

    [Fact]
    public void ClipsPlayWhileTheirParameterIsSetAndBlendBackToRest()
    {
        using var world = new World();
        var (a, bone) = Rig(world);
        a.Evaluate(0.1f);
        Assert.Equal((10f, 2f), (bone.localAngle, bone.localPosition.Y));

        a.SetBool("walking", true);
        Assert.True(a.GetBool("walking"));
        a.Evaluate(0.1f);
        // 0.2 s in, with a quarter-cycle phase: sin(0.45 of a turn) of 0.5.
        Assert.Equal(2f + 0.5f * MathF.Sin(0.45f * MathF.Tau), bone.localPosition.Y, 3);
        a.SetBool("walking", false);
        a.Evaluate(0.1f);
        Assert.Equal(2f, bone.localPosition.Y, 4);

        a.SetBool("dead", true);
        a.Evaluate(0.25f);
        // Blend 0.25 s × 2 = 0.5, so half of the 90 degrees is added to the rest angle.
        Assert.Equal(10f + 45f, bone.localAngle, 3);
        // Another second would take the blend to 2.5; it stops at 1, giving 10 + 90.
        a.Evaluate(1f);
        Assert.Equal(100f, bone.localAngle, 3);
        a.SetBool("unknown", true);
        Assert.False(a.GetBool("unknown"));
    }

    /// <summary>
    /// The limb is two lengths of 1, so it reaches 2. The first target is about 1.56 away, and the
    /// other two are nearer.
    /// </summary>
    [Theory]
    [InlineData(1.2f, -1.0f, false)]
    [InlineData(0.3f, -1.5f, true)]
    [InlineData(-0.8f, -1.1f, false)]
    public void TwoBonesReachATargetInReach(float tx, float ty, bool flip)
    {
        using var world = new World();
        var hip = new GameObject("hip").transform;
        var knee = GameObject.NewChild("knee", hip).transform;
        knee.localPosition = new Vector3(0f, -1f, 0f);
        var foot = GameObject.NewChild("foot", knee).transform;
        foot.localPosition = new Vector3(0f, -1f, 0f);
        var target = new GameObject("target").transform;
        target.position = new Vector3(tx, ty, 0f);
        var ik = hip.gameObject.AddComponent<TwoBoneIK2D>();
        (ik.root, ik.mid, ik.tip, ik.target, ik.flip) = (hip, knee, foot, target, flip);
        ik.UpdateIK();
        Assert.InRange(Vector3.Distance(foot.position, target.position), 0f, 0.01f);
        // Out of reach: the limb straightens toward the target.
        target.position = new Vector3(5f, 0f, 0f);
        ik.UpdateIK();
        Assert.InRange(Vector3.Distance(foot.position, new Vector3(2f, 0f, 0f)), 0f, 0.02f);
    }

    [Fact]
    public void AChainCurlsItsTipOntoTheTarget()
    {
        using var world = new World();
        var bones = new Transform[4];
        Transform? parent = null;
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i] = parent == null ? new GameObject("b0").transform : GameObject.NewChild("b" + i, parent).transform;
            if (parent != null) bones[i].localPosition = new Vector3(0.5f, 0f, 0f);
            parent = bones[i];
        }
        // Four joints and this tip make four links of 0.5, laid out straight along X; the target,
        // about 1.36 away, can only be met by bending.
        var tip = GameObject.NewChild("tip", parent!).transform;
        tip.localPosition = new Vector3(0.5f, 0f, 0f);
        var target = new GameObject("target").transform;
        target.position = new Vector3(0.8f, 1.1f, 0f);
        var ik = bones[0].gameObject.AddComponent<ChainIK2D>();
        ik.chain = bones;
        ik.tip = tip;
        ik.target = target;
        ik.iterations = 30;
        ik.UpdateIK();
        Assert.InRange(Vector3.Distance(tip.position, target.position), 0f, 0.02f);
    }
}
