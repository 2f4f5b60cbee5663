/*
 * Pairs a resource kind with an amount, and holds the table that gives each kind's icon path. The
 * table is built once, when the class's static fields are initialised, and is read-only from then
 * on, while the instances stay mutable and are copied with Clone. Table lookups go through the
 * shared comparer, which works on the enum's number.
 */
using System.Collections.Frozen;

namespace SevenAges.Game;

/// <summary>An amount of one resource kind.</summary>
[Serializable]
public class GameResource
{
    /// <summary>
    /// A new instance is zero Gold, not None, until a kind is set.
    /// </summary>
    public GameResourceType type { get; set; } = GameResourceType.Gold;
    /// <summary>
    /// Nothing here limits the range: a negative amount is stored as given.
    /// </summary>
    public int amount { get; set; }

    /// <summary>
    /// Copies both values into a new object, so changing the copy leaves this one as it was; a
    /// property added to the class must be added here too.
    /// </summary>
    public GameResource Clone() => new() { type = type, amount = amount };

    /// <summary>
    /// Must stay above resourceIconPaths: static initialisers run in textual order, and placed
    /// below it this would still be null while the table is built, which would then silently use
    /// the default comparer.
    /// </summary>
    public static readonly GameResourceTypeComparer gameResourceTypeComparer = new();

    /// <summary>Icon path of each kind (None has none); built with the class.</summary>
    public static readonly IReadOnlyDictionary<GameResourceType, string> resourceIconPaths = BuildIconPaths();

    /// <summary>
    /// Fills an ordinary dictionary, then freezes it for reading. The index initialisers overwrite,
    /// so a kind listed twice keeps its last path without an error. Indexing the result with a kind
    /// not listed, such as None, throws; TryGetValue avoids that.
    /// </summary>
    static FrozenDictionary<GameResourceType, string> BuildIconPaths()
    {
        // Folder prefix: r + "iron_icon" gives "Art/stage7/resources/iron_icon".
        const string r = "Art/stage7/resources/";
        // The comparer is passed again when freezing, since the frozen copy does not take it over
        // from this dictionary.
        return new Dictionary<GameResourceType, string>(gameResourceTypeComparer)
        {
            [GameResourceType.Gold] = "Art/stage5/coin",
            [GameResourceType.Wood] = "Art/wood",
            [GameResourceType.Ore] = "Art/stage5/tribe_ore",
            [GameResourceType.Food] = "Art/stage6/icons/food_icon",
            [GameResourceType.Production] = "Art/stage6/icons/production_icon",
            [GameResourceType.Science] = "Art/stage6/icons/science_icon",
            [GameResourceType.Time] = "Art/stage6/icons/time_icon",
            [GameResourceType.Energy] = "Art/stage7/energy_icon",
            [GameResourceType.Population] = "Art/stage7/population_icon",
            [GameResourceType.Iron] = r + "iron_icon",
            [GameResourceType.Silicon] = r + "silicon_icon",
            [GameResourceType.Phosphorus] = r + "phosphorus_icon",
            [GameResourceType.Sodium] = r + "sodium_icon",
            [GameResourceType.Titanium] = r + "titanium_icon",
            [GameResourceType.Xenon] = r + "xenon_icon",
            [GameResourceType.Promethium] = r + "promethium_icon",
            [GameResourceType.IronSilicon] = r + "ironsilicon_icon",
            [GameResourceType.IronPhosporus] = r + "ironphosphorus_icon",
            [GameResourceType.IronSodium] = r + "ironsodium_icon",
            [GameResourceType.IronTitanium] = r + "irontitanium_icon",
            [GameResourceType.IronXenon] = r + "ironxenon_icon",
            [GameResourceType.IronPromethium] = r + "ironpromethium_icon",
            [GameResourceType.SiliconPhosphorus] = r + "siliconphosphorus_icon",
            [GameResourceType.SiliconSodium] = r + "siliconsodium_icon",
            [GameResourceType.SiliconTitanium] = r + "silicontitanium_icon",
            [GameResourceType.SiliconXenon] = r + "siliconxenon_icon",
            [GameResourceType.SiliconPromethium] = r + "siliconpromethium_icon",
            [GameResourceType.PhosphorusSodium] = r + "phosphorussodium_icon",
            [GameResourceType.PhosphorusTitanium] = r + "phosphorustitanium_icon",
            [GameResourceType.PhosphorusXenon] = r + "phosphorusxenon_icon",
            [GameResourceType.PhosphorusPromethium] = r + "phosphoruspromethium_icon",
            [GameResourceType.SodiumTitanium] = r + "sodiumtitanium_icon",
            [GameResourceType.SodiumXenon] = r + "sodiumxenon_icon",
            [GameResourceType.SodiumPromethium] = r + "sodiumpromethium_icon",
            [GameResourceType.TitaniumXenon] = r + "titaniumxenon_icon",
            [GameResourceType.TitaniumPromethium] = r + "titaniumpromethium_icon",
            [GameResourceType.XenonPromethium] = r + "xenonpromethium_icon",
        }.ToFrozenDictionary(gameResourceTypeComparer);
    }
}
