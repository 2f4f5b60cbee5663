/*
 * Opens the galaxy resource picker by signal and checks what it offers, what it answers and how it
 * closes. One test runs three rounds on the same rig: a filtered choice, a cancel, and a choice of
 * the clear entry. The answers and cancels gathered along the way carry over, so later assertions
 * count the earlier rounds too.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class GalaxyResourcePickerTests
{
    static GalaxyResourceSelect Picker(StageRig rig) =>
        rig.Manager<StageSevenManager>(7).scene!.stageObjects.GetComponentInChildren<GalaxyResourceSelect>(true)!;

    /// <summary>
    /// An entry without a display or a resource gives null, which is how the clear entry shows up
    /// in these lists.
    /// </summary>
    static List<R?> Kinds(GalaxyResourceSelect picker) =>
        picker.entryObjects.Select(e => e.GetComponentInChildren<GalaxyResourceDisplay>(true)?.resource?.type).ToList();

    [Fact]
    public void ThePickerOffersTheFilteredKindsInDisplayOrderAndAnswersOnceWithTheChoice()
    {
        using var rig = new StageRig(7);
        var picker = Picker(rig);
        var answers = new List<R?>();
        int cancels = 0;
        // Set to null first because the lambda refers to its own variable to remove itself. It
        // hears one answer per registration, so it is added again before each round.
        Action<R?> onAnswer = null!;
        onAnswer = k => { answers.Add(k); rig.Get<GalaxyResourceSelectedSignal>().RemoveListener(onAnswer); };
        rig.Get<GalaxyResourceSelectCancelSignal>().AddListener(() => cancels++);
        Assert.False(picker.isOpen);

        rig.Get<GalaxyResourceSelectedSignal>().AddListener(onAnswer);
        rig.Get<SelectGalaxyResourceSignal>().Dispatch(GalaxyResource.canExportResource, true);
        Assert.True(picker.isOpen);
        var offered = Kinds(picker);
        // The clear entry comes first and carries no kind.
        Assert.Null(offered[0]);
        var expected = GalaxyResource.GalaxyResourceTypes.Where(GalaxyResource.canExportResource).Select(k => (R?)k).ToList();
        Assert.Equal(expected, offered.Skip(1));
        // The expected list is built with the filter under test, so these two kinds are named
        // outright to catch a filter that lets everything through.
        Assert.DoesNotContain((R?)R.IronSilicon, offered);
        Assert.DoesNotContain((R?)R.SodiumXenon, offered);
        rig.Frame();
        var titanium = picker.entryObjects.Single(e => e.GetComponentInChildren<GalaxyResourceDisplay>(true)?.resource?.type == R.Titanium);
        Assert.Equal("Titanium", titanium.GetComponentInChildren<GalaxyResourceDisplay>(true)!.resourceText!.text);
        Assert.NotNull(titanium.GetComponentInChildren<GalaxyResourceDisplay>(true)!.resourceIcon!.sprite);

        titanium.GetComponentInChildren<ShinyButton>(true)!.onClick.Invoke();
        Assert.Equal(new R?[] { R.Titanium }, answers);
        Assert.False(picker.isOpen);
        // The list of entries is empty at once, but the objects under content are checked only
        // after another frame.
        Assert.Empty(picker.entryObjects);
        rig.Frame();
        Assert.Equal(0, picker.content!.childCount);

        // No filter: every kind; not clearable: no clear entry. The clear entry answers null.
        rig.Get<GalaxyResourceSelectedSignal>().AddListener(onAnswer);
        rig.Get<SelectGalaxyResourceSignal>().Dispatch(null, false);
        Assert.Equal(GalaxyResource.GalaxyResourceTypes.Select(k => (R?)k), Kinds(picker));
        picker.OnCancel();
        // Cancelling sends no choice, so the listener has not removed itself and would otherwise
        // be registered twice in the next round.
        rig.Get<GalaxyResourceSelectedSignal>().RemoveListener(onAnswer);
        Assert.Equal(1, cancels);
        Assert.False(picker.isOpen);
        Assert.Single(answers);

        rig.Get<GalaxyResourceSelectedSignal>().AddListener(onAnswer);
        rig.Get<SelectGalaxyResourceSignal>().Dispatch(k => k == R.Iron, true);
        Assert.Equal(new R?[] { null, R.Iron }, Kinds(picker));
        // Entry 0 is the clear entry. Its null is a real answer and must join Titanium in the
        // list, unlike the cancel, which added nothing.
        picker.entryObjects[0].GetComponentInChildren<ShinyButton>(true)!.onClick.Invoke();
        Assert.Equal(new R?[] { R.Titanium, null }, answers);
        Assert.Empty(rig.Errors);
    }
}
