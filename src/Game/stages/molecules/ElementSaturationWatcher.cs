/*
 * Times how long the snake's eat sequence keeps asking for the same element, and dispatches the
 * needed signal once if that element's saturation is low when the wait has run too long.
 */
using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Molecules;

/// <summary>Notices when the player has needed the same scarce element for too long and says so, once in its life.</summary>
public class ElementSaturationWatcher : InjectedView
{
    [Inject] public StageTwoElementNeededSignal? elementNeededSignal { get; private set; }
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public StageTwoDataModel? stageTwoData { get; private set; }
    public Snake? snake;
    float maxStruggleTime = 10f;
    float minSaturation = 15f;
    float timer;
    bool fired;
    int prevElementNeeded = -1;

    protected override void Update()
    {
        if (snake == null || stageRules == null || stageTwoData == null || !snake.isSetup) return;
        var sequence = stageRules.StageTwoRules.eatSequence;
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)snake.eatSequenceIndex >= (uint)sequence.Length) return;
        int e = sequence[snake.eatSequenceIndex];
        // Only a different element restarts the wait; two equal entries in a row count as one.
        if (e != prevElementNeeded)
        {
            prevElementNeeded = e;
            timer = 0f;
        }
        timer += Time.deltaTime;
        var saturation = stageTwoData.atomSaturation;
        // The timer runs whatever the saturation, so a level that drops below 15 after the 10
        // seconds fires at once.
        if (!fired && timer > maxStruggleTime && (uint)e < (uint)saturation.Length && saturation[e] < minSaturation)
        {
            fired = true;
            elementNeededSignal?.Dispatch(e);
        }
    }
}
