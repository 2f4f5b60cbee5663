/*
 * Takes a save in time-limited slices through SaveSnapshot and compares it with what
 * SaveFormat.ToBytes writes in one go. The order of calls is Begin, then Continue until it returns
 * true, then ToArray; Cancel abandons a run. The model must be large, because several tests need
 * work left over after the first slice.
 */
namespace SevenAges.Engine.Tests.Serialization;

public class SaveSnapshotTests
{
    // Enough records that a slice with no time to spare cannot write them all.
    static FixtureRoot Large()
    {
        var model = FixtureFactory.Full();
        for (int i = 0; i < 2000; i++) model.childList.Add(new FixtureChild { id = i, label = "c" + i });
        return model;
    }

    /// <summary>
    /// Gives each slice no time at all and returns how many were needed, the finishing one
    /// included. The callback runs only after a slice that left work, and the limit turns an
    /// endless snapshot into a failure.
    /// </summary>
    static int SlicesToFinish(SaveSnapshot<FixtureRoot> snapshot, Action? betweenSlices = null)
    {
        int slices = 1;
        while (!snapshot.Continue(TimeSpan.Zero))
        {
            betweenSlices?.Invoke();
            slices++;
            Assert.True(slices < 10_000, "the snapshot never ended");
        }
        return slices;
    }

    [Fact]
    public void ASnapshotTakenInSlicesHoldsTheBytesOfASaveAndCanBeTakenAgain()
    {
        var model = Large();
        var snapshot = new SaveSnapshot<FixtureRoot>();
        for (int round = 0; round < 2; round++)
        {
            snapshot.Begin(model);
            Assert.True(SlicesToFinish(snapshot) > 10);
            Assert.True(snapshot.isDone);
            Assert.False(snapshot.isWriting);
            Assert.Equal(SaveFormat.ToBytes(model), snapshot.ToArray());
            // The count changes between rounds, so a second round that returned the first round's
            // bytes would fail.
            model.count++;
        }
        // Whole at once, as an automatic report takes it.
        snapshot.Begin(model);
        Assert.True(snapshot.Continue(TimeSpan.MaxValue));
        Assert.Equal(SaveFormat.ToBytes(model), snapshot.ToArray());
    }

    [Fact]
    public void AGraphChangedBetweenSlicesStillGivesAFileThatReadsBackWithTheLaterValues()
    {
        var model = Large();
        var snapshot = new SaveSnapshot<FixtureRoot>();
        snapshot.Begin(model);
        // If this first slice finished the job, the change below would come too late to test
        // anything.
        Assert.False(snapshot.Continue(TimeSpan.Zero));
        // The children not written yet change; a new one is added to a list already queued.
        int step = 0;
        SlicesToFinish(snapshot, () =>
        {
            // Changes the model once, at the first pause; later pauses leave it alone.
            if (step++ != 0) return;
            model.childList[^1].label = "changed";
            model.names.Add("late");
        });
        var back = SaveFormat.Read<FixtureRoot>(snapshot.ToArray());
        Assert.Equal("changed", back.childList[^1].label);
        Assert.Equal(model.childList.Count, back.childList.Count);
    }

    [Fact]
    public void ACancelledSnapshotLetsGoAndTheNextBeginsAfresh()
    {
        var model = Large();
        var snapshot = new SaveSnapshot<FixtureRoot>();
        snapshot.Begin(model);
        Assert.False(snapshot.Continue(TimeSpan.Zero));
        snapshot.Cancel();
        Assert.False(snapshot.isWriting);
        Assert.False(snapshot.isDone);
        // After a cancel, Continue quietly returns false, whereas ToArray throws because there is
        // no finished result.
        Assert.False(snapshot.Continue(TimeSpan.Zero));
        Assert.Throws<InvalidOperationException>(() => snapshot.ToArray());

        // The new text tells a fresh run from one that resumes the cancelled bytes.
        model.text = "after";
        snapshot.Begin(model);
        SlicesToFinish(snapshot);
        Assert.Equal(SaveFormat.ToBytes(model), snapshot.ToArray());
    }
}
