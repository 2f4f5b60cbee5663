using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Atoms;

/// <summary>Stage 1's tutorial panels "Archetypes/Tutorials/0" and "101".</summary>
public static class AtomsTutorialPanels
{
    /// <summary>Stage 1's panels: the first shots, then unstable heavy atoms; each built on its first showing.</summary>
    public static void Register()
    {
        TutorialPanels.RegisterLazy(0, "The First Atoms",
            "The universe is young, and nearly all of it is hydrogen.<br><br>Tap to fire an atom. When two atoms crash together fast enough, they fuse into a heavier one.<br><br>Make enough helium to reach the goal!",
            "Let's go!", FusionPicture);
        TutorialPanels.RegisterLazy(101, "Too Heavy to Hold",
            "Atoms can't grow forever. One that gets too heavy starts to tremble, then splits in two.<br><br>Fuse with care and build beryllium!",
            "Got it!", SplitPicture);
    }

    // Drawn as the field draws them: two hydrogen fuse into helium.
    static void FusionPicture(RectTransform box)
    {
        AtomsSceneBuilder.Icon(box, "H1", -240f, 90f, 1);
        AtomsSceneBuilder.Icon(box, "H2", -125f, 90f, 1);
        TutorialPanels.Arrow(box, "Arrow", 10f);
        AtomsSceneBuilder.Icon(box, "He", 170f, 130f, 2);
    }

    // The panel opens where carbon is the first unstable element: it splits into two lithium.
    static void SplitPicture(RectTransform box)
    {
        AtomsSceneBuilder.Icon(box, "Big", -150f, 150f, 6, label: true);
        TutorialPanels.Arrow(box, "Arrow", 20f);
        AtomsSceneBuilder.Icon(box, "Half1", 140f, 96f, 3);
        AtomsSceneBuilder.Icon(box, "Half2", 240f, 96f, 3);
    }
}
