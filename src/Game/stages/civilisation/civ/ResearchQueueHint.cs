/*
 * Compares the panel's queue count with the hint's visibility after each frame's updates and
 * switches the hint object only when the two disagree.
 */
using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Civilisation;

/// <summary>Shows the research queue's hint while nothing is queued.</summary>
public class ResearchQueueHint : Component
{
    public BuildingPanel? panel;
    public GameObject? hint;

    protected override void LateUpdate()
    {
        if (panel == null || hint == null) return;
        bool empty = panel.queueEntries.Count == 0;
        if (hint.activeSelf != empty) hint.SetActive(empty);
    }
}
