using SevenAges.Game.Atoms;
using SevenAges.Game.Cells;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Creatures;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Molecules;
using SevenAges.Game.Tribe;

namespace SevenAges.Game;

/// <summary>The seven stages, in order; the one place the shell names them.</summary>
public static class GameStages
{
    public static readonly IReadOnlyList<StageDescription> all =
    [
        new AtomsStage(),
        new MoleculesStage(),
        new CellsStage(),
        new CreaturesStage(),
        new TribeStage(),
        new CivilisationStage(),
        new GalaxyStage(),
    ];

    /// <summary>Stage <paramref name="stage"/>'s description, or null outside 1 to 7.</summary>
    public static StageDescription? Of(int stage) => stage >= 1 && stage <= all.Count ? all[stage - 1] : null;
}
