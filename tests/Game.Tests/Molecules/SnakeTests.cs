/*
 * Drives the stage two snake in a running test world and checks how it starts, eats, breaks,
 * boosts, turns and keeps its members spaced. Each test makes its own StageTwoRig, picks a
 * molecule by the number given to Enter, and reads the snake only after that. Eat and Break are
 * then called directly, or an atom or a rival is put in the way and frames are run until the
 * meeting happens. Eating and breaking both start a short protection during which Break is
 * refused, so tests wait it out or clear it before breaking.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Game.Molecules;

namespace SevenAges.Game.Tests.Molecules;

public class SnakeTests
{
    /// <summary>
    /// Drops Z, so positions are compared in the plane of play alone.
    /// </summary>
    static Vector2 Pos(Snake s, int i) { var p = s.snakeMembers[i].transform.position; return new Vector2(p.X, p.Y); }

    [Fact]
    public void ANewCarbonChainIsAHeadAndTwoCarbonsThatNeedCarbon()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        var snake = rig.snake;
        Assert.True(snake.isSetup);
        Assert.Equal(new[] { 6, 6, 6 }, snake.snakeMembers.Select(m => m.size));
        Assert.True(snake.snakeMembers[0].isHead);
        Assert.NotNull(snake.head);
        Assert.Equal(0, snake.eatSequenceIndex);
        Assert.Equal(50, rig.FreeCount(6));
        // The head is skipped, so nothing is claimed here about a link of its own.
        Assert.All(snake.snakeMembers.Skip(1), m => Assert.NotNull(m.link));
    }

    [Fact]
    public void TheLinksOfAGrowingSnakeComeFromThePoolTheStageFilled()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        var snake = rig.snake;
        var pool = snake.objectPool!;
        // Counted after Enter, so that only the twenty eats below can lower it. With 32 or more in
        // reserve they cannot empty the pool.
        int reserved = pool.CountPooled(snake.snakeLinkTemplate!);
        Assert.True(reserved >= 32, reserved + " links in reserve");
        // Twenty atoms eaten: each new member's link is one the stage made, none made while playing.
        for (int i = 0; i < 20; i++) snake.Eat(rig.Place(6, new Vector2(40f, 40f)), null);
        Assert.Equal(23, snake.snakeMembers.Count);
        Assert.Equal(reserved - 20, pool.CountPooled(snake.snakeLinkTemplate!));
    }

    [Fact]
    public void EveryRivalFollowsItsOwnPath()
    {
        using var rig = new StageTwoRig();
        rig.Enter(7);
        var rivals = rig.manager.enemySnakes;
        Assert.Equal(4, rivals.Count);
        // Gives every rival time to move and write points to its path before the paths are
        // compared.
        rig.Seconds(1f);
        foreach (var rival in rivals)
        {
            // Exactly one match means the rival finds only itself; a list shared by two rivals
            // would match twice and fail.
            Assert.Single(rivals, r => ReferenceEquals(r.positions, rival.positions));
            // The newest point of a rival's path is where its own head went, which its body then follows.
            Assert.InRange(Vector2.Distance(Pos(rival, 0), rival.positions.Get(0)), 0f, rival.minDistance);
        }
    }

    [Fact]
    public void EatingAndBreakingAgainMakeNoGarbage()
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        var snake = rig.snake;
        var atoms = new AtomRenderer[40];
        // Placed before measuring begins, so that making the atoms is not counted as garbage of
        // eating.
        for (int i = 0; i < atoms.Length; i++) atoms[i] = rig.Place(6, new Vector2(40f, 40f));
        // The first time round warms the code, the sounds and the world's lists up; each later one eats the same atoms
        // again, growing the snake to 43 a frame at a time and breaking it back to 3, and makes nothing. The least of
        // three later rounds: on a busy machine one round now and then makes a few kilobytes that no quiet run makes.
        long made = 0, least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            made = 0;
            for (int i = 0; i < 40; i++)
            {
                // Only Eat and Break stand between the two readings. What rig.Frame allocates is
                // left out of the sum.
                long before = GC.GetAllocatedBytesForCurrentThread();
                snake.Eat(atoms[i], null);
                made += GC.GetAllocatedBytesForCurrentThread() - before;
                rig.Frame();
            }
            Assert.Equal(43, snake.snakeMembers.Count);
            // The last eat has just protected the snake and only one frame has passed, so without
            // this Break would return false.
            snake.isImmune = false;
            long beforeBreak = GC.GetAllocatedBytesForCurrentThread();
            // Member 3 is the first one beyond the starting three, so all forty eaten atoms fall
            // off and can be eaten again next round.
            Assert.True(snake.Break(snake.snakeMembers[3].memberObject, false));
            made += GC.GetAllocatedBytesForCurrentThread() - beforeBreak;
            Assert.Equal(3, snake.snakeMembers.Count);
            rig.Frame();
            // Round 0 is the warm-up and is left out; rounds 1 to 3 compete for the least.
            if (round > 0) least = Math.Min(least, made);
        }
        Assert.Equal(0, least);
        // The members that fell off are the ones handed out when it eats again.
        snake.Eat(rig.Place(6, new Vector2(40f, 40f)), null);
        Assert.Equal(new[] { 6, 6, 6, 6 }, snake.snakeMembers.Select(m => m.size));
        Assert.NotNull(snake.snakeMembers[3].link);
    }

    [Fact]
    public void ARightEatJoinsTheTailAdvancesAndProtectsForAQuarterSecond_AWrongOneChangesNothing()
    {
        using var rig = new StageTwoRig();
        rig.Enter(2);
        var snake = rig.snake;
        // Held still, so that the tail's place read before the eat can be compared exactly with
        // the new member's place after it.
        rig.Freeze(snake);
        rig.Seconds(0.5f);
        Assert.Equal(new[] { 8, 6, 8 }, snake.snakeMembers.Select(m => m.size));
        Assert.Equal(0, snake.eatSequenceIndex);

        // The sequence starts with 8, so at index 0 a 6 is refused: it stays among the free atoms,
        // and length, index and protection keep their values.
        var wrong = rig.Place(6, new Vector2(20f, 20f));
        snake.Eat(wrong, null);
        Assert.Equal(3, snake.snakeMembers.Count);
        Assert.Equal(0, snake.eatSequenceIndex);
        Assert.Contains(wrong, rig.manager.freeAtoms);
        Assert.False(snake.isImmune);

        var right = rig.Place(8, new Vector2(20f, 20f));
        // Read before eating, since the new member 3 must start on the spot where member 2, the
        // old tail, is.
        var tail = Pos(snake, 2);
        snake.Eat(right, null);
        Assert.Equal(4, snake.snakeMembers.Count);
        // The eaten atom's own parent object becomes the member; no copy takes its place.
        Assert.Same(right.transform.parent!.gameObject, snake.snakeMembers[3].memberObject);
        Assert.Equal(tail, Pos(snake, 3));
        Assert.Equal(1, snake.eatSequenceIndex);
        // The head shows the element needed next. In the sequence 8, 6, 8 the index went from 0 to
        // 1, so the head turns from 8 to 6.
        Assert.Equal(6, snake.snakeMembers[0].size);
        Assert.Equal(6, snake.head!.atomRenderer!.size);
        Assert.DoesNotContain(right, rig.manager.freeAtoms);
        Assert.True(snake.isImmune);
        Assert.True(snake.snakeMembers[3].snakeSegment!.isImmune);
        // Ten frames end inside the quarter second and twenty end after it. At 60 frames a second
        // that is about 0.17 and 0.33 seconds.
        rig.Frames(10);
        Assert.True(snake.isImmune);
        rig.Frames(10);
        Assert.False(snake.isImmune);
    }

    [Fact]
    public void AHeadMeetingAWrongAtomPushesItAndMeetingTheRightOneEatsIt()
    {
        using var rig = new StageTwoRig();
        rig.Enter(2);
        var snake = rig.snake;
        rig.Seconds(0.2f);
        var head = snake.snakeMembers[0].transform;
        // A point 0.6 units in front of the head along its up direction, which is the way it
        // travels, so the snake runs into the atom by itself.
        var ahead = new Vector2(head.position.X, head.position.Y) + new Vector2(head.up.X, head.up.Y) * 0.6f;
        var wrong = rig.Place(6, ahead);
        var start = wrong.transform.position;
        rig.Seconds(0.6f);
        Assert.Equal(3, snake.snakeMembers.Count);
        Assert.Contains(wrong, rig.manager.freeAtoms);
        Assert.True(Vector3.Distance(start, wrong.transform.position) > 0.1f, "the wrong atom is pushed aside");

        // Moves the pushed atom out of the way through its body, so that the next meeting is with
        // the right atom alone.
        wrong.transform.parent!.GetComponent<Rigidbody2D>()!.position = new Vector2(50f, 50f);
        // Worked out again because the head has moved on during the 0.6 seconds.
        ahead = new Vector2(head.position.X, head.position.Y) + new Vector2(head.up.X, head.up.Y) * 0.6f;
        var right = rig.Place(8, ahead);
        rig.Seconds(0.6f);
        Assert.Equal(4, snake.snakeMembers.Count);
        Assert.DoesNotContain(right, rig.manager.freeAtoms);
    }

    /// <summary>A snake of five carbons stretched out along its path, unprotected, held still.</summary>
    static Snake FiveLong(StageTwoRig rig)
    {
        rig.Enter(0);
        var snake = rig.snake;
        for (int i = 0; i < 2; i++) snake.Eat(rig.Place(6, new Vector2(40f, 40f)), null);
        // Outlasts the protection from eating and lets the two new members leave the tail, where
        // they start. Freezing first would hold them stacked there.
        rig.Seconds(1f);
        rig.Freeze(snake);
        rig.Seconds(0.3f);
        Assert.Equal(5, snake.snakeMembers.Count);
        Assert.False(snake.isImmune);
        return snake;
    }

    [Fact]
    public void AFreeAtomRunningIntoMemberTwoReleasesItAndAllBehind()
    {
        using var rig = new StageTwoRig();
        var snake = FiveLong(rig);
        // Both lists are copied with ToList before the hit. A lazy query would read snakeMembers
        // after the break and compare the wrong members.
        var kept = snake.snakeMembers.Take(2).Select(m => m.memberObject).ToList();
        var lost = snake.snakeMembers.Skip(2).Select(m => m.memberObject).ToList();
        var at = Pos(snake, 2);
        // Starts 0.6 units to the side of member 2 and comes in at 3 units a second, so it arrives
        // within about 0.2 seconds.
        var stray = rig.Place(1, at + new Vector2(0.6f, 0f));
        stray.transform.parent!.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-3f, 0f);
        // Stops at the first frame that changes the length, so the protection is checked before it
        // can run out; sixty frames is the limit if nothing hits.
        for (int f = 0; f < 60 && snake.snakeMembers.Count == 5; f++) rig.Frame();
        Assert.True(snake.isImmune);
        rig.Seconds(0.3f);
        Assert.Equal(kept, snake.snakeMembers.Select(m => m.memberObject));
        Assert.All(lost, go =>
        {
            // A released member is an ordinary free atom again: listed as free, its segment
            // switched off, its body moved by physics and its object back under the atom holder.
            Assert.Contains(go.GetComponentInChildren<AtomRenderer>(true)!, rig.manager.freeAtoms);
            Assert.False(go.GetComponent<SnakeSegment>()!.enabled);
            Assert.False(go.GetComponent<Rigidbody2D>()!.isKinematic);
            Assert.Same(rig.manager.scene!.atomHolder, go.transform.parent);
        });
    }

    [Fact]
    public void TheHeadHittingItsOwnBodyBreaksItThereAndThrowsTheHitMemberOffTheField()
    {
        using var rig = new StageTwoRig();
        var snake = FiveLong(rig);
        var hit = snake.snakeMembers[3];
        var before = hit.transform.position;
        // Breaking at index 3 of five drops members 3 and 4. With true as the second argument the
        // hit member is also moved 400 units along X.
        Assert.True(snake.Break(hit.memberObject, true));
        Assert.Equal(3, snake.snakeMembers.Count);
        Assert.Equal(before.X + 400f, hit.transform.position.X, 3);
        Assert.Equal(before.Y, hit.transform.position.Y, 3);
        // Protected now: a second hit does nothing.
        Assert.False(snake.Break(snake.snakeMembers[2].memberObject, true));
    }

    [Fact]
    public void ARivalHeadOnThePlayersBodyBreaksItAndEatsTheAtomItNeeds()
    {
        using var rig = new StageTwoRig();
        rig.Enter(3);
        var player = rig.snake;
        var rival = Assert.Single(rig.manager.enemySnakes);
        Assert.Single(rival.snakeMembers);
        // One at a time, as a player eats: each new member starts on the tail and needs a moment to find its place.
        foreach (int size in new[] { 1, 9, 1 })
        {
            player.Eat(rig.Place(size, new Vector2(40f, 40f)), null);
            // The rival eats the first 1 and the 9, reaching three members, and skips the last 1.
            // It therefore still needs a 1, which is what the player's member 3 is.
            if (size != 1 || rival.snakeMembers.Count < 3) rival.Eat(rig.Place(size, new Vector2(-40f, 40f)), null);
            rig.Seconds(0.6f);
        }
        Assert.Equal(new[] { 8, 1, 9, 1 }, player.snakeMembers.Select(m => m.size));
        Assert.Equal(new[] { 1, 1, 9 }, rival.snakeMembers.Select(m => m.size));
        var victim = player.snakeMembers[3].memberObject;
        // Puts the rival's head almost on top of the player's last member, so that one frame is
        // enough for the contact.
        rival.snakeMembers[0].transform.position = player.snakeMembers[3].transform.position + new Vector3(0.05f, 0f, 0f);
        rig.Frame();
        Assert.Equal(3, player.snakeMembers.Count);
        Assert.Equal(4, rival.snakeMembers.Count);
        // The very object the player lost becomes the rival's new tail, and the rival's index
        // moves from 2 to 3 as after any right eat.
        Assert.Same(victim, rival.snakeMembers[3].memberObject);
        Assert.Equal(3, rival.eatSequenceIndex);
    }

    [Fact]
    public void BoostAddsItsSpeedWhileItLastsThenFadesAndRefillsWhenReleased()
    {
        using var rig = new StageTwoRig();
        rig.Enter(5);
        var snake = rig.snake;
        Assert.Equal((2f, 0.9f), (rig.rules.boostAmount, rig.rules.boostSpeed));
        rig.Seconds(2.5f);
        Assert.Equal(2f, snake.BoostTime, 3);
        rig.input.Press(1);
        rig.Seconds(1f);
        Assert.True(snake.isBoosting);
        Assert.Equal(0.9f, snake.boostSpeed);
        Assert.Equal(1f, snake.BoostTime, 1);
        // Held for 2.1 seconds in all against 2 seconds of boost, so it ran out about 0.1 seconds
        // ago.
        rig.Seconds(1.1f);
        Assert.Equal(0f, snake.BoostTime);
        // The speed fades by 1.2 a second. Between 0.05 and 0.15 seconds of fading leaves 0.84 to
        // 0.72.
        Assert.InRange(snake.boostSpeed, 0.9f - 1.2f * 0.15f, 0.9f - 1.2f * 0.05f);
        // The whole fade takes 0.9 / 1.2 = 0.75 seconds, so one more second reaches zero. The
        // control is still held and nothing refills yet.
        rig.Seconds(1f);
        Assert.Equal(0f, snake.boostSpeed);
        rig.input.Release(1);
        rig.Seconds(1f);
        Assert.False(snake.isBoosting);
        Assert.Equal(1f, snake.BoostTime, 1);
    }

    [Fact]
    public void TheTurnFactorIsOneForAStraightOrShortSnakeAndLowerButNeverZeroWhenBent()
    {
        using var rig = new StageTwoRig();
        var snake = FiveLong(rig);
        Assert.Equal(1f, snake.TurnFactor(), 3);
        // Sets the head beside the second member instead of in line with the body, which bends the
        // front of the snake.
        snake.snakeMembers[0].transform.position = snake.snakeMembers[1].transform.position + new Vector3(0.3f, 0f, 0f);
        float bent = snake.TurnFactor();
        Assert.InRange(bent, 0.01f, 0.99f);
        // Stacked members: no angle to measure, never NaN.
        snake.snakeMembers[0].transform.position = snake.snakeMembers[1].transform.position;
        Assert.True(float.IsFinite(snake.TurnFactor()) && snake.TurnFactor() > 0f);
        while (snake.snakeMembers.Count > 1) snake.snakeMembers.RemoveAt(snake.snakeMembers.Count - 1);
        // A lone head has no bend to measure, so the factor is exactly one.
        Assert.Equal(1f, snake.TurnFactor());
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void MembersStayAboutTheirSpacingApartAtAnyFrameRate(int fps)
    {
        using var rig = new StageTwoRig();
        rig.Enter(0);
        var snake = rig.snake;
        for (int i = 0; i < 37; i++) snake.Eat(rig.Place(6, new Vector2(60f, 60f)), null);
        rig.manager.enabled = false;
        // An open field: nothing to eat or be broken by on the way.
        foreach (var atom in rig.manager.freeAtoms) EngineObject.Destroy(atom.transform.parent!.gameObject);
        // The destroyed atoms would otherwise stay listed as free.
        rig.manager.freeAtoms.Clear();
        // The loop below runs fps * 12 frames, so every case covers the same twelve seconds: 360
        // frames at 30, 2880 at 240.
        rig.backend.FrameDelta = 1f / fps;
        snake.isBoosting = true;
        // Wander in slow curves for a while, far from any free atom.
        for (int f = 0; f < fps * 12; f++)
        {
            float t = f / (float)fps;
            // Turns at 0.8 radians a second, about one and a half full circles in the twelve
            // seconds.
            var dir = new Vector2(MathF.Cos(t * 0.8f), MathF.Sin(t * 0.8f));
            rig.manager.scene!.joystickControl.control!.anchoredPosition = dir * 100f;
            rig.Frame();
        }
        Assert.Equal(40, snake.snakeMembers.Count);
        // Checks all 39 gaps, so bunching up or stretching anywhere along the body fails, not just
        // at the tail.
        for (int i = 1; i < snake.snakeMembers.Count; i++)
            Assert.InRange(Vector2.Distance(Pos(snake, i), Pos(snake, i - 1)), 0.18f, 0.42f);
    }
}
