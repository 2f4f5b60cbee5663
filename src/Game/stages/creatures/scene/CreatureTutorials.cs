namespace SevenAges.Game.Creatures;

/// <summary>Stage 4's tutorial panels: the walk, the fight wheel, the first child and foraging.</summary>
public static class CreatureTutorials
{
    public static void Register()
    {
        TutorialPanels.RegisterLazy(400, "Life on Land",
            "Your creature has crawled out of the sea. Walk it onwards through the wilds.<br><br>Every step costs food, so eat whatever your diet allows. Every seventh step, you may evolve a new adaptation.",
            "Onwards!");
        TutorialPanels.RegisterLazy(401, "A Fight!",
            "Spin the wheel, then stop it. Where it lands decides the fight.<br><br>More power and speed than your rival give you more of the good slices.",
            "Fight!");
        TutorialPanels.RegisterLazy(402, "A Little One",
            "You carry your child with you now. It eats from your food.<br><br>Keep it alive until it is grown: a released child passes your adaptations on and earns a life.",
            "Got it!");
        TutorialPanels.RegisterLazy(403, "Hungry",
            "You don't have the food for another step. Forage for it!<br><br>But beware: foraging is risky, and a bad spin costs your creature its life.",
            "Got it!");
    }
}
