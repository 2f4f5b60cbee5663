/*
 * Keeps a running chance that Check compares with a random draw, raising it on a miss and
 * restoring the starting value on a hit; SetProbability lets a caller resume from a stored chance.
 */
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Creatures;

/// <summary>A chance that grows with every failed check and starts over on a success.</summary>
public class RandomStepIncreaser
{
    public float initialProbability, checkProbabilityIncreaseAmt, prob;

    public RandomStepIncreaser(float initialProbability, float checkProbabilityIncreaseAmt)
    {
        this.initialProbability = initialProbability;
        this.checkProbabilityIncreaseAmt = checkProbabilityIncreaseAmt;
        prob = initialProbability;
    }

    public float CurrentProbability => prob;

    public void Reset() => prob = initialProbability;

    public void SetProbability(float p) => prob = p;

    public bool Check(float probabilityModifier)
    {
        float r = GlobalRandom.value;
        // The modifier counts for this draw only: from 0.2 with a step of 0.1, misses store 0.3,
        // then 0.4.
        if (r <= prob + probabilityModifier)
        {
            prob = initialProbability;
            return true;
        }
        prob += checkProbabilityIncreaseAmt;
        return false;
    }
}
