namespace SevenAges.Game.Creatures;

/// <summary>The kind of an adaptation: picks its icon and, for body parts, where the part goes.</summary>
public enum CreatureModifierType
{
    General = 0,
    Body = 1,
    BodyAccessory = 2,
    Back = 3,
    Tail = 4,
    Head = 5,
    HeadAccessory = 6,
    Arm = 7,
    Leg = 8,
    StageProgression = 9,
}
