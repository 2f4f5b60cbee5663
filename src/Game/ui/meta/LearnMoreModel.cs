/*
 * Maps a stage number, 1 to 7, to the web pages offered as further reading for it. It is plain
 * data, built once when the type is first used and only read afterwards.
 */
using System.Collections.Immutable;

namespace SevenAges.Game;

/// <summary>Reading about the science and history behind each stage: the links the menu's learn-more button picks from.</summary>
public static class LearnMoreModel
{
    /// <summary>
    /// The interface offers no way to add or replace entries, and the arrays are immutable, so
    /// callers can share them without copying. A stage outside 1 to 7 has no entry: the indexer
    /// throws, and TryGetValue hands back a default ImmutableArray whose Length throws too, so its
    /// result must be checked before the array is used. Every list here holds at least one link,
    /// which lets a caller pick an index below Length; keep that true when adding a stage. Links
    /// are complete addresses with special characters already escaped, as in the apostrophe written
    /// %27.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, ImmutableArray<string>> learnMoreLinks = new Dictionary<int, ImmutableArray<string>>
    {
        [1] =
        [
            "https://en.wikipedia.org/wiki/Atom",
            "https://en.wikipedia.org/wiki/Nucleosynthesis",
            "https://en.wikipedia.org/wiki/Neutron_capture",
            "https://en.wikipedia.org/wiki/R-process",
        ],
        [2] =
        [
            "https://en.wikipedia.org/wiki/Catenation",
            "https://en.wikipedia.org/wiki/Glossary_of_chemical_formulae",
            "https://ptable.com/",
        ],
        [3] =
        [
            "https://en.wikipedia.org/wiki/Multicellular_organism",
            "https://en.wikipedia.org/wiki/Eukaryote",
            "https://www.youtube.com/results?search_query=how+multicellular+life+evolved",
        ],
        [4] =
        [
            "https://en.wikipedia.org/wiki/Evolution",
            "https://en.wikipedia.org/wiki/Dinosaur#Behavior",
            "https://en.wikipedia.org/wiki/Ecological_niche",
        ],
        [5] =
        [
            "https://en.wikipedia.org/wiki/Tower_defense",
            "https://en.wikipedia.org/wiki/Pathfinding",
        ],
        [6] =
        [
            "https://en.wikipedia.org/wiki/Civilization",
            "https://en.wikipedia.org/wiki/Neolithic_Revolution",
            "https://en.wikipedia.org/wiki/Industrial_Revolution",
            "https://en.wikipedia.org/wiki/Second_Industrial_Revolution",
            "https://en.wikipedia.org/wiki/Malthusian_trap",
            "https://en.wikipedia.org/wiki/History_of_salt",
            "https://en.wikipedia.org/wiki/Maslow%27s_hierarchy_of_needs",
            "https://www.redblobgames.com/grids/hexagons/",
        ],
        [7] =
        [
            "https://en.wikipedia.org/wiki/Speed_of_light",
            "https://en.wikipedia.org/wiki/Main_sequence",
            "https://en.wikipedia.org/wiki/List_of_planet_types",
            "https://en.wikipedia.org/wiki/Hadean",
            "https://en.wikipedia.org/wiki/Chthonian_planet",
            "https://www.youtube.com/results?search_query=how+big+is+the+galaxy",
        ],
    };
}
