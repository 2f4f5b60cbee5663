using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Shows <see cref="trueObject"/> or <see cref="falseObject"/> by <see cref="condition"/>; a change shows in the next frame.</summary>
public sealed class UISwitcher : Component
{
    public GameObject? trueObject;
    public GameObject? falseObject;
    public bool condition;
    bool lastCondition;

    protected override void Awake()
    {
        lastCondition = condition;
        Apply();
    }

    protected override void Update()
    {
        if (condition == lastCondition) return;
        lastCondition = condition;
        Apply();
    }

    void Apply()
    {
        trueObject?.SetActive(condition);
        falseObject?.SetActive(!condition);
    }
}
