/*
 * Defines the research tree as data in code and prices each row. The first read of allTechs runs
 * Build, which adds the rows one by one into a dictionary keyed by id, and later reads get that
 * same dictionary. A row carries what a screen shows (name, text, icons), where it sits (level,
 * prerequisites) and, optionally, an onApply delegate. techCost prices a row from its level and
 * the rules passed in. On completion the delegate receives the TechManager and acts through it: it
 * adds to bonuses in stageSixData, reveals a map resource, or unlocks the next stage. Each
 * prerequisite sits exactly one level below the row that names it, so the tree cannot contain a
 * cycle.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// One row of the technology catalogue: the 84 technologies of the research tree with their levels,
/// prerequisites, icons, descriptions and the effect that runs once when the research completes. Built on
/// first use and never changed; saves hold only identifiers, and effects write lasting bonuses into the
/// saved model, so a load never runs them again.
/// </summary>
public class HexTech
{
    /// <summary>
    /// Shown to the player and free to differ from the identifier: SkipToTheFuture is displayed as
    /// "Glimpse the Future", so look rows up by id and not by this text.
    /// </summary>
    public string name = "";
    /// <summary>
    /// Display text only. Nothing here parses it, so a percentage or range written in it has to be
    /// kept in step by hand with the amount in onApply.
    /// </summary>
    public string descrip = "";
    /// <summary>An explicit research cost; 0 means the level formula.</summary>
    int _techCost;
    /// <summary>
    /// Runs from 1 to 37 in the table. It feeds the cost formula, so moving a row to another level
    /// changes its price as well as its place.
    /// </summary>
    public int techLevel;
    /// <summary>
    /// The key of the row in allTechs and the value that prerequisites refer to. It must be unique
    /// across the table.
    /// </summary>
    public HexTechId id;
    /// <summary>
    /// One to three resource paths, in display order. The empty default means a row that sets none
    /// yields an empty array and not null.
    /// </summary>
    public string[] iconPaths = [];
    /// <summary>None only for the first technology.</summary>
    public HexTechId[]? prereqTechs;
    /// <summary>
    /// Null on rows that have nothing to write at completion, so a caller must allow for that. The
    /// bonus effects use +=, so running one twice would count its bonus twice. Their results live
    /// on in the save: changing an amount here affects only games that complete the research
    /// afterwards, as earlier saves keep the sum already added.
    /// </summary>
    public Action<TechManager>? onApply;

    /// <summary>
    /// These three paths come from the shared resource table, so a technology shows the same icon
    /// as the resource itself. The lookups run when this type is initialised, so a missing entry
    /// would fail the first use of the type's static members, not just the drawing of one icon.
    /// </summary>
    public static readonly string iconFood = GameResource.resourceIconPaths[GameResourceType.Food];
    public static readonly string iconProduction = GameResource.resourceIconPaths[GameResourceType.Production];
    public static readonly string iconScience = GameResource.resourceIconPaths[GameResourceType.Science];
    /// <summary>
    /// The remaining icon paths are plain constants and need no lookup at initialisation.
    /// </summary>
    public const string iconExploration = "Art/stage6/icons/exploration_icon";
    public const string iconHappiness = "Art/stage6/icons/happiness_icon";
    public const string iconHealth = "Art/stage6/icons/health_icon";
    public const string iconSpace = "Art/stage6/icons/space_icon";
    /// <summary>
    /// Rich-text tags that draw a sprite inside a line of text. Each names an atlas and a sprite in
    /// it, and both names must match the asset exactly. Being constants, they join with the
    /// surrounding literals at compile time, so the descriptions cost no string building when the
    /// table is made.
    /// </summary>
    public const string textIconFood = "<sprite=\"hex_text_sprite_atlas\" name=\"food\">";
    public const string textIconProduction = "<sprite=\"hex_text_sprite_atlas\" name=\"production\">";
    public const string textIconScience = "<sprite=\"hex_text_sprite_atlas\" name=\"science\">";
    public const string textIconExploration = "<sprite=\"hex_text_sprite_atlas\" name=\"exploration\">";
    public const string textIconHealth = "<sprite=\"hex_text_sprite_atlas\" name=\"health\">";
    public const string textIconHappiness = "<sprite=\"hex_text_sprite_atlas\" name=\"happiness\">";
    public const string textIconSpace = "<sprite=\"hex_text_sprite_atlas\" name=\"space\">";

    /// <summary>In the tree's order: by level, and within a level as the nodes are laid out.</summary>
    public static readonly HexTechIdComparer techIdComparer = new();
    /// <summary>
    /// Null until allTechs is first read. It is assigned only after Build returns, so if Build
    /// throws, the field stays null and the next read tries again.
    /// </summary>
    static IReadOnlyDictionary<HexTechId, HexTech>? all;
    // Built on first use: the saved model's comparer is read at start-up, long before the tree is.
    public static IReadOnlyDictionary<HexTechId, HexTech> allTechs => all ??= Build();

    /// <summary>The research cost under the rules: 250 L + (1.59^L + 600), L the level plus the victories' extra level.</summary>
    public int techCost(StageSixRulesProps rules)
    {
        // An explicit cost wins outright and also ignores the rules' additional level: the one row
        // that sets it costs 60000 whatever that level is. Zero or a negative value falls through
        // to the formula.
        if (_techCost > 0) return _techCost;
        // The additional level shifts the whole curve, both the linear and the exponential part.
        // With 1 extra, Pottery is priced as level 2: 500 + 2.53 + 600 gives 1103 instead of 852.
        float level = techLevel + rules.additionalTechLevel;
        // Level 1 gives 250 + 1.59 + 600 = 851.59, so 852; level 10 gives 2500 + 103.27 + 600 =
        // 3203.27, so 3203. The power stays below the linear term up to level 18 and dominates
        // from 19 on, reaching about 28.3 million in all at level 37. An exact half rounds to the
        // even number. The result fits an int up to an effective level of 46; at 47 the power
        // alone is about 2.9 billion, which is too large.
        return (int)MathF.Round(250f * level + (StableMath.Pow(1.59f, level) + 600f), MidpointRounding.ToEven);
    }

    /// <summary>
    /// Creates a fresh table on every call, which is why callers go through allTechs. The rows are
    /// written in rising level order, but a dictionary does not promise to enumerate in that order,
    /// so an ordered walk needs techIdComparer.
    /// </summary>
    static Dictionary<HexTechId, HexTech> Build()
    {
        // Returned as a plain Dictionary and exposed by allTechs as read-only. That guards the set
        // of rows but not the public fields of a row, and the row objects are shared by all
        // readers, so treat them as constant.
        var techs = new Dictionary<HexTechId, HexTech>();
        // Takes the key from the row itself, so key and id cannot disagree. Dictionary.Add throws
        // on a repeated key: a row copied without changing its id stops the build instead of
        // silently replacing the earlier one.
        void Add(HexTech t) => techs.Add(t.id, t);
        // The root of the tree. It leaves prereqTechs null rather than empty, so code that walks
        // prerequisites must test for null before looping.
        Add(new HexTech
        {
            id = HexTechId.Pottery,
            name = "Pottery",
            techLevel = 1,
            iconPaths = new[] { iconFood },
            descrip = "Unlocks Granary and reveals Salt",
            onApply = m => { m.RevealResource(HexBonusResource.Salt); },
        });
        // The only row at level 2 and the only child of Pottery, so the whole rest of the tree
        // hangs from it.
        Add(new HexTech
        {
            id = HexTechId.Agriculture,
            name = "Agriculture",
            techLevel = 2,
            prereqTechs = new[] { HexTechId.Pottery },
            iconPaths = new[] { iconFood },
            descrip = "Unlocks Settler and Farms for your grasslands.  Revelas Grains",
            onApply = m => { m.RevealResource(HexBonusResource.Grains); },
        });
        // First of the two branches that leave Agriculture. It has no effect delegate, so
        // completing it writes nothing through onApply.
        Add(new HexTech
        {
            id = HexTechId.AnimalDomestication,
            name = "Animal Domestication",
            techLevel = 3,
            prereqTechs = new[] { HexTechId.Agriculture },
            iconPaths = new[] { iconFood },
            descrip = "Unlocks Ranches for Livestock",
        });
        // The other branch from Agriculture. It leads to Sailing, then Writing, and so opens the
        // science line.
        Add(new HexTech
        {
            id = HexTechId.FishingBoats,
            name = "Fishing Boats",
            techLevel = 3,
            prereqTechs = new[] { HexTechId.Agriculture },
            iconPaths = new[] { iconFood },
            descrip = "Unlocks Fishing boats for Fish",
        });
        // First of four scout range bonuses: 1 here, 2 from Horseback Riding, 2 from Compass and 1
        // from Optics, 6 in all.
        Add(new HexTech
        {
            id = HexTechId.Wheel,
            name = "Wheel",
            techLevel = 4,
            prereqTechs = new[] { HexTechId.AnimalDomestication },
            iconPaths = new[] { iconExploration },
            descrip = "Your scouts can move 50% further and gain +1 range",
            onApply = m => { m.stageSixData.scoutRadiusBonus += 1; },
        });
        // Shares its prerequisite with Wheel. This side leads to Woodworking and the production
        // line, the other to Crop Rotation and the food line.
        Add(new HexTech
        {
            id = HexTechId.Mining,
            name = "Mining",
            techLevel = 4,
            prereqTechs = new[] { HexTechId.AnimalDomestication },
            iconPaths = new[] { iconProduction },
            descrip = "Reveals Stone and allows construction of Mines",
            onApply = m => { m.RevealResource(HexBonusResource.Stone); },
        });
        // No delegate, so permission to cross water is not written to the saved model by this row.
        Add(new HexTech
        {
            id = HexTechId.Sailing,
            name = "Sailing",
            techLevel = 4,
            prereqTechs = new[] { HexTechId.FishingBoats },
            iconPaths = new[] { iconExploration },
            descrip = "Allows your scouts and settlers to cross water",
        });
        // The first and largest early food bonus. The thirteen food bonuses in the table add up to
        // 1.45; they are summed, not multiplied, so 0.2 here and 0.1 from Calendar make 0.3.
        Add(new HexTech
        {
            id = HexTechId.CropRotation,
            name = "Crop Rotation",
            techLevel = 5,
            prereqTechs = new[] { HexTechId.Wheel },
            iconPaths = new[] { iconFood },
            descrip = "Reveals Cotton and Increases " + textIconFood + "bonus by 20%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.2f; m.RevealResource(HexBonusResource.Cotton); },
        });
        // The first production bonus. The ten of them in the table add up to 1.0.
        Add(new HexTech
        {
            id = HexTechId.Woodworking,
            name = "Woodworking",
            techLevel = 5,
            prereqTechs = new[] { HexTechId.Mining },
            iconPaths = new[] { iconProduction },
            descrip = "Unlocks Workshop. Increases " + textIconProduction + "bonus by 15%",
            onApply = m => { m.stageSixData.productionRateBonus += 0.15f; },
        });
        // The first science bonus. The twelve of them in the table add up to 1.3.
        Add(new HexTech
        {
            id = HexTechId.Writing,
            name = "Writing",
            techLevel = 5,
            prereqTechs = new[] { HexTechId.Sailing },
            iconPaths = new[] { iconScience },
            descrip = "Increases " + textIconScience + "bonus by 20%",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.2f; },
        });
        // Joins the food and production lines: one prerequisite comes from each, and both are at
        // level 5.
        Add(new HexTech
        {
            id = HexTechId.Irrigation,
            name = "Irrigation",
            techLevel = 6,
            prereqTechs = new[] { HexTechId.Woodworking, HexTechId.CropRotation },
            iconPaths = new[] { iconFood },
            descrip = "Farms produce +1 " + textIconFood + ". Reveal Sugar",
            onApply = m => { m.RevealResource(HexBonusResource.Sugar); },
        });
        // Shares Woodworking with Irrigation but stays on the production line, leading to
        // Horseback Riding.
        Add(new HexTech
        {
            id = HexTechId.BronzeSmelting,
            name = "Bronze Smelting",
            techLevel = 6,
            prereqTechs = new[] { HexTechId.Woodworking },
            iconPaths = new[] { iconProduction },
            descrip = "Unlocks Forge",
        });
        // Carries the science line from Writing to Astronomy without adding a bonus of its own.
        Add(new HexTech
        {
            id = HexTechId.Mathematics,
            name = "Mathematics",
            techLevel = 6,
            prereqTechs = new[] { HexTechId.Writing },
            iconPaths = new[] { iconScience },
            descrip = "Unlocks Study",
        });
        // Brings the food bonuses so far to 0.3, with the 0.2 from Crop Rotation.
        Add(new HexTech
        {
            id = HexTechId.Calendar,
            name = "Calendar",
            techLevel = 7,
            prereqTechs = new[] { HexTechId.Irrigation },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "bonus by 10%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; },
        });
        // Adds 2 to the scout range, making 3 with the 1 from Wheel.
        Add(new HexTech
        {
            id = HexTechId.HorsebackRiding,
            name = "Horseback Riding",
            techLevel = 7,
            prereqTechs = new[] { HexTechId.BronzeSmelting },
            iconPaths = new[] { iconExploration, iconProduction },
            descrip = "Unlocks Corral. Your scouts can move 50% further and gain +2 range",
            onApply = m => { m.stageSixData.scoutRadiusBonus += 2; },
        });
        // Brings the science bonuses so far to 0.3, with the 0.2 from Writing.
        Add(new HexTech
        {
            id = HexTechId.Astronomy,
            name = "Astronomy",
            techLevel = 7,
            prereqTechs = new[] { HexTechId.Mathematics },
            iconPaths = new[] { iconScience, iconExploration },
            descrip = "Increases " + textIconScience + "bonus by 10%. Your scouts can see further",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.1f; },
        });
        // Continues the food line to Plowing. The reveal is its whole effect, with no rate bonus.
        Add(new HexTech
        {
            id = HexTechId.Fermentation,
            name = "Fermentation",
            techLevel = 8,
            prereqTechs = new[] { HexTechId.Calendar },
            iconPaths = new[] { iconFood, iconHappiness },
            descrip = "Reveals Grapes and unlocks Winery",
            onApply = m => { m.RevealResource(HexBonusResource.Grapes); },
        });
        // Repeats Woodworking's 0.15, so the two give 0.3 together.
        Add(new HexTech
        {
            id = HexTechId.Construction,
            name = "Construction",
            techLevel = 8,
            prereqTechs = new[] { HexTechId.HorsebackRiding },
            iconPaths = new[] { iconProduction, iconHappiness },
            descrip = "Increases " + textIconProduction + "bonus by 15%. Unlocks Theater",
            onApply = m => { m.stageSixData.productionRateBonus += 0.15f; },
        });
        // First of two settler range bonuses; Compass adds 2 more, for 3 in all. Settler and scout
        // ranges are separate fields, so this does nothing for scouts.
        Add(new HexTech
        {
            id = HexTechId.LegalCodes,
            name = "Legal Codes",
            techLevel = 8,
            prereqTechs = new[] { HexTechId.Astronomy },
            iconPaths = new[] { iconExploration, iconScience },
            descrip = "Your settlers gain +1 range. Unlocks Tribunal",
            onApply = m => { m.stageSixData.settlerRadiusBonus += 1; },
        });
        // Third food bonus, for 0.4 so far. It leads only to Iron Smelting, where the three early
        // lines meet.
        Add(new HexTech
        {
            id = HexTechId.Plowing,
            name = "Plowing",
            techLevel = 9,
            prereqTechs = new[] { HexTechId.Fermentation },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "bonus by 10%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; },
        });
        // Joins the production and science lines. Together with Plowing it forms the pair that
        // Iron Smelting names.
        Add(new HexTech
        {
            id = HexTechId.DirtRoads,
            name = "Dirt Roads",
            techLevel = 9,
            prereqTechs = new[] { HexTechId.Construction, HexTechId.LegalCodes },
            iconPaths = new[] { iconProduction },
            descrip = "Unlocks Dirt Roads",
        });
        // The only row at level 10. All three early lines run into it through Plowing and Dirt
        // Roads, and every later row descends from it.
        Add(new HexTech
        {
            id = HexTechId.IronSmelting,
            name = "Iron Smelting",
            techLevel = 10,
            prereqTechs = new[] { HexTechId.Plowing, HexTechId.DirtRoads },
            iconPaths = new[] { iconProduction },
            descrip = "Reveals Iron and unlocks Iron Mine and Blacksmith",
            onApply = m => { m.RevealResource(HexBonusResource.Iron); },
        });
        // No other row names this one as a prerequisite, so it ends its branch. It gives the first
        // of two health bonuses, 3 here and 5 from Textile Machinery, which are whole points and
        // not rates.
        Add(new HexTech
        {
            id = HexTechId.WeavingLoom,
            name = "Weaving Loom",
            techLevel = 11,
            prereqTechs = new[] { HexTechId.IronSmelting },
            iconPaths = new[] { iconProduction, iconHealth },
            descrip = "Unlocks Textile Mill. +3 " + textIconHealth + "in cities",
            onApply = m => { m.stageSixData.healthBonus += 3; },
        });
        // The side of Iron Smelting that carries the tree onward, to both Masonry and Philosophy.
        Add(new HexTech
        {
            id = HexTechId.MetalCasting,
            name = "Metal Casting",
            techLevel = 11,
            prereqTechs = new[] { HexTechId.IronSmelting },
            iconPaths = new[] { iconProduction },
            descrip = "Unlocks Lumbermill",
        });
        // Leads to Concrete, and through it to two end points, Public Baths and Water Mill.
        Add(new HexTech
        {
            id = HexTechId.Masonry,
            name = "Masonry",
            techLevel = 12,
            prereqTechs = new[] { HexTechId.MetalCasting },
            iconPaths = new[] { iconFood, iconHealth },
            descrip = "Unlocks Aqueduct and Lighthouse",
        });
        // First of two happiness bonuses: 3 points here and 5 from Electricity, 8 in all. The tree
        // goes on from here through Simple Machines.
        Add(new HexTech
        {
            id = HexTechId.Philosophy,
            name = "Philosophy",
            techLevel = 12,
            prereqTechs = new[] { HexTechId.MetalCasting },
            iconPaths = new[] { iconScience, iconHappiness },
            descrip = "Unlocks Forum. +3 " + textIconHappiness + "in cities",
            onApply = m => { m.stageSixData.happinessBonus += 3; },
        });
        // Both of its children end their branches, so the path to the later ages does not run
        // through this row.
        Add(new HexTech
        {
            id = HexTechId.Concrete,
            name = "Concrete",
            techLevel = 13,
            prereqTechs = new[] { HexTechId.Masonry },
            iconPaths = new[] { iconProduction, iconFood },
            descrip = "Unlocks Basic Housing. Increases " + textIconProduction + "bonus by 10%",
            onApply = m => { m.stageSixData.productionRateBonus += 0.1f; },
        });
        // One delegate may write several fields. The same 0.1 goes to two separate rates, and each
        // statement is needed because no shared rate exists in these effects.
        Add(new HexTech
        {
            id = HexTechId.SimpleMachines,
            name = "Simple Machines",
            techLevel = 13,
            prereqTechs = new[] { HexTechId.Philosophy },
            iconPaths = new[] { iconScience, iconProduction },
            descrip = "Increases " + textIconScience + "and " + textIconProduction + "bonus by 10%",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.1f; m.stageSixData.productionRateBonus += 0.1f; },
        });
        // An end point: no row lists it as a prerequisite.
        Add(new HexTech
        {
            id = HexTechId.PublicBaths,
            name = "Public Baths",
            techLevel = 14,
            prereqTechs = new[] { HexTechId.Concrete },
            iconPaths = new[] { iconHealth },
            descrip = "Unlocks Public Bath",
        });
        // Also an end point. The identifier is Watermill although the displayed name is written as
        // two words.
        Add(new HexTech
        {
            id = HexTechId.Watermill,
            name = "Water Mill",
            techLevel = 14,
            prereqTechs = new[] { HexTechId.Concrete },
            iconPaths = new[] { iconProduction },
            descrip = "Unlocks Water Mill for rivers",
        });
        // The only child of Simple Machines and the parent of all three level 15 rows.
        Add(new HexTech
        {
            id = HexTechId.Paper,
            name = "Paper",
            techLevel = 14,
            prereqTechs = new[] { HexTechId.SimpleMachines },
            iconPaths = new[] { iconScience },
            descrip = "Unlocks Library",
        });
        // The smallest step used for a rate, 0.05, bringing the production bonuses up to this
        // level to 0.55 without Numeral System.
        Add(new HexTech
        {
            id = HexTechId.Architecture,
            name = "Architecture",
            techLevel = 15,
            prereqTechs = new[] { HexTechId.Paper },
            iconPaths = new[] { iconProduction, iconHappiness },
            descrip = "Increases " + textIconProduction + "bonus by 5%. Unlocks Palace",
            onApply = m => { m.stageSixData.productionRateBonus += 0.05f; },
        });
        // Named as a prerequisite by both level 16 rows, Stone Roads and Compass.
        Add(new HexTech
        {
            id = HexTechId.Algebra,
            name = "Algebra",
            techLevel = 15,
            prereqTechs = new[] { HexTechId.Paper },
            iconPaths = new[] { iconScience },
            descrip = "Unlocks School. Increases " + textIconScience + "bonus by 10%",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.1f; },
        });
        // Raises all three rates by the same 0.1. Electrification and Computers follow the same
        // pattern, and a change to one rate there or here does not carry over to the others.
        Add(new HexTech
        {
            id = HexTechId.NumeralSystem,
            name = "Numeral System",
            techLevel = 15,
            prereqTechs = new[] { HexTechId.Paper },
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            descrip = "Increases " + textIconFood + textIconProduction + textIconScience + "bonus by 10%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; m.stageSixData.scienceRateBonus += 0.1f; m.stageSixData.productionRateBonus += 0.1f; },
        });
        // An end point despite its two prerequisites: the tree continues through Compass only.
        Add(new HexTech
        {
            id = HexTechId.StoneRoads,
            name = "Stone Roads",
            techLevel = 16,
            prereqTechs = new[] { HexTechId.Architecture, HexTechId.Algebra },
            iconPaths = new[] { iconProduction },
            descrip = "Unlocks Stone Roads",
        });
        // Raises both ranges by 2, bringing settlers to 3 and scouts to 5 from the technologies so
        // far.
        Add(new HexTech
        {
            id = HexTechId.Compass,
            name = "Compass",
            techLevel = 16,
            prereqTechs = new[] { HexTechId.NumeralSystem, HexTechId.Algebra },
            iconPaths = new[] { iconExploration, iconFood },
            descrip = "Unlocks Port. Your scouts can move 25% further. Your settlers and scouts gain +2 range",
            onApply = m => { m.stageSixData.settlerRadiusBonus += 2; m.stageSixData.scoutRadiusBonus += 2; },
        });
        // The only row at level 17, so every later row descends from it.
        Add(new HexTech
        {
            id = HexTechId.PrintingPress,
            name = "Printing Press",
            techLevel = 17,
            prereqTechs = new[] { HexTechId.Compass },
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            descrip = "Unlocks Printing Press",
        });
        // Sixth of the tree's fixed food rate steps in level order before Chemistry, Plowing and
        // Numeral System included; it brings that sum to 0.6.
        Add(new HexTech
        {
            id = HexTechId.SelectiveBreeding,
            name = "Selective Breeding",
            techLevel = 18,
            prereqTechs = new[] { HexTechId.PrintingPress },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "bonus by 10%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; },
        });
        // Prerequisite of both Chemistry and Optics, so it stays on every route to Steam Power.
        Add(new HexTech
        {
            id = HexTechId.Physics,
            name = "Physics",
            techLevel = 18,
            prereqTechs = new[] { HexTechId.PrintingPress },
            iconPaths = new[] { iconScience },
            descrip = "Unlocks University. Increases " + textIconScience + "bonus by 10%",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.1f; },
        });
        // Does three things at completion: reveals Gold and adds 0.1 to both the food and the
        // science rate.
        Add(new HexTech
        {
            id = HexTechId.Chemistry,
            name = "Chemistry",
            techLevel = 19,
            prereqTechs = new[] { HexTechId.SelectiveBreeding, HexTechId.Physics },
            iconPaths = new[] { iconScience, iconFood },
            descrip = "Reveals Gold. Unlocks Gold Mine. Increases " + textIconScience + "and " + textIconFood + "bonus by 10%",
            onApply = m => { m.RevealResource(HexBonusResource.Gold); m.stageSixData.foodRateBonus += 0.1f; m.stageSixData.scienceRateBonus += 0.1f; },
        });
        // Last scout range bonus, bringing the total to 6, and a half-size science step of 0.05.
        Add(new HexTech
        {
            id = HexTechId.Optics,
            name = "Optics",
            techLevel = 19,
            prereqTechs = new[] { HexTechId.Physics },
            iconPaths = new[] { iconScience, iconExploration },
            descrip = "Unlocks Observatory. Increases " + textIconScience + "by 5%. Your scouts can move 25% further and gain +1 range",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.05f; m.stageSixData.scoutRadiusBonus += 1; },
        });
        // Another single-row level, 20. The branches of levels 18 and 19 close here and two new
        // ones open.
        Add(new HexTech
        {
            id = HexTechId.SteamPower,
            name = "Steam Power",
            techLevel = 20,
            prereqTechs = new[] { HexTechId.Chemistry, HexTechId.Optics },
            iconPaths = new[] { iconProduction, iconFood, iconScience },
            descrip = "Reveals Coal. Unlocks Coal Mine and Steam Powered Factory",
            onApply = m => { m.RevealResource(HexBonusResource.Coal); },
        });
        // Second and last health bonus, for 8 points with Weaving Loom.
        Add(new HexTech
        {
            id = HexTechId.TextileMachinery,
            name = "Textile Machinery",
            techLevel = 21,
            prereqTechs = new[] { HexTechId.SteamPower },
            iconPaths = new[] { iconHealth },
            descrip = "+5 " + textIconHealth + "in cities",
            onApply = m => { m.stageSixData.healthBonus += 5; },
        });
        // Its delegate adds to the general production rate, which is a different thing from a
        // yield on one kind of mine.
        Add(new HexTech
        {
            id = HexTechId.MassProducedIron,
            name = "Mass Produced Iron",
            techLevel = 21,
            prereqTechs = new[] { HexTechId.SteamPower },
            iconPaths = new[] { iconProduction },
            descrip = "Increases " + textIconProduction + "on Iron Mines by +2. Increases " + textIconProduction + "bonus by 5%",
            onApply = m => { m.stageSixData.productionRateBonus += 0.05f; },
        });
        // Sits between Textile Machinery and Fertilizer and has no delegate.
        Add(new HexTech
        {
            id = HexTechId.MechanicalThresher,
            name = "Mechanical Thresher",
            techLevel = 22,
            prereqTechs = new[] { HexTechId.TextileMachinery },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "on Farms by +1",
        });
        // Named by all three level 23 rows, so a change to its id or level touches each of them.
        Add(new HexTech
        {
            id = HexTechId.SteelSmelting,
            name = "Steel Smelting",
            techLevel = 22,
            prereqTechs = new[] { HexTechId.MassProducedIron },
            iconPaths = new[] { iconProduction },
            descrip = "Unlocks Steel Smelter and Traditional Housing",
        });
        // Used as a prerequisite only by Railways.
        Add(new HexTech
        {
            id = HexTechId.Biology,
            name = "Biology",
            techLevel = 22,
            prereqTechs = new[] { HexTechId.MassProducedIron },
            iconPaths = new[] { iconScience },
            descrip = "Unlocks Labratory",
        });
        // Joins the two branches that split after Steam Power, and brings the food bonuses up to
        // this level to 0.8.
        Add(new HexTech
        {
            id = HexTechId.Fertilizer,
            name = "Fertilizer",
            techLevel = 23,
            prereqTechs = new[] { HexTechId.SteelSmelting, HexTechId.MechanicalThresher },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "bonus by 10%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; },
        });
        // An end point: nothing later depends on it.
        Add(new HexTech
        {
            id = HexTechId.PoliticalScience,
            name = "Political Science",
            techLevel = 23,
            prereqTechs = new[] { HexTechId.SteelSmelting },
            iconPaths = new[] { iconScience, iconHappiness },
            descrip = "Unlocks City Hall",
        });
        // Leads to both level 24 rows, Oil Refining and Electricity.
        Add(new HexTech
        {
            id = HexTechId.Railways,
            name = "Railways",
            techLevel = 23,
            prereqTechs = new[] { HexTechId.SteelSmelting, HexTechId.Biology },
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            descrip = "Unlocks Railroads",
        });
        // One of two rows that follow Railways; it is also the only child of Fertilizer.
        Add(new HexTech
        {
            id = HexTechId.OilRefining,
            name = "Oil Refining",
            techLevel = 24,
            prereqTechs = new[] { HexTechId.Fertilizer, HexTechId.Railways },
            iconPaths = new[] { iconProduction },
            descrip = "Reveals Oil. Unlocks Oil Well and Offshore Oil Platform",
            onApply = m => { m.RevealResource(HexBonusResource.Oil); },
        });
        // Second and last happiness bonus, for 8 points with Philosophy.
        Add(new HexTech
        {
            id = HexTechId.Electricity,
            name = "Electricity",
            techLevel = 24,
            prereqTechs = new[] { HexTechId.Railways },
            iconPaths = new[] { iconHappiness, iconScience, iconProduction },
            descrip = "Unlocks Power Plant. +5 " + textIconHappiness + "in cities",
            onApply = m => { m.stageSixData.happinessBonus += 5; },
        });
        // Pairs with Telegraph as the prerequisites of both level 26 rows.
        Add(new HexTech
        {
            id = HexTechId.SewerSystem,
            name = "Sewer System",
            techLevel = 25,
            prereqTechs = new[] { HexTechId.OilRefining },
            iconPaths = new[] { iconHealth },
            descrip = "Unlocks Sewer System",
        });
        // First of two trade bonuses: 0.1 here and 0.05 from Automobile, 0.15 in all.
        Add(new HexTech
        {
            id = HexTechId.Telegraph,
            name = "Telegraph",
            techLevel = 25,
            prereqTechs = new[] { HexTechId.Electricity },
            iconPaths = new[] { iconProduction, iconScience },
            descrip = "Increases trade bonus by 10%",
            onApply = m => { m.stageSixData.tradeBonus += 0.1f; },
        });
        // The largest combined step, 0.15 on each of the three rates. It brings science to 1.0,
        // food to 0.95 and production to 0.85 from the technologies up to this level.
        Add(new HexTech
        {
            id = HexTechId.Electrification,
            name = "Electrification",
            techLevel = 26,
            prereqTechs = new[] { HexTechId.SewerSystem, HexTechId.Telegraph },
            iconPaths = new[] { iconProduction },
            descrip = "Reveals Aluminum. Unlocks Aluminum Mine. Increases " + textIconFood + textIconProduction + textIconScience + "bonus by 15%",
            onApply = m => { m.RevealResource(HexBonusResource.Aluminum); m.stageSixData.foodRateBonus += 0.15f; m.stageSixData.productionRateBonus += 0.15f; m.stageSixData.scienceRateBonus += 0.15f; },
        });
        // Has the same two prerequisites as Electrification, but leads only to Automobile.
        Add(new HexTech
        {
            id = HexTechId.Microbiology,
            name = "Microbiology",
            techLevel = 26,
            prereqTechs = new[] { HexTechId.SewerSystem, HexTechId.Telegraph },
            iconPaths = new[] { iconHealth },
            descrip = "Increases Medicine " + textIconHealth + "by +4 in cities. Unlocks Clinic",
        });
        // Pairs with Automobile as the prerequisites of Refrigeration.
        Add(new HexTech
        {
            id = HexTechId.MechanizedAgriculture,
            name = "Mechanized Agriculture",
            techLevel = 27,
            prereqTechs = new[] { HexTechId.Electrification },
            iconPaths = new[] { iconFood },
            descrip = "Unlocks Combine Harvesters",
        });
        // Second and last trade bonus. Its children are Refrigeration and Flight.
        Add(new HexTech
        {
            id = HexTechId.Automobile,
            name = "Automobile",
            techLevel = 27,
            prereqTechs = new[] { HexTechId.Electrification, HexTechId.Microbiology },
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            descrip = "Unlocks Highway. Increases trade bonus by 5%",
            onApply = m => { m.stageSixData.tradeBonus += 0.05f; },
        });
        // Brings the science bonuses up to this level to 1.1.
        Add(new HexTech
        {
            id = HexTechId.Radio,
            name = "Radio",
            techLevel = 27,
            prereqTechs = new[] { HexTechId.Electrification },
            iconPaths = new[] { iconScience, iconProduction },
            descrip = "Unlocks Broadcast Tower. Increases " + textIconScience + "bonus by 10%",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.1f; },
        });
        // Uses different steps for its two rates, 0.1 for food and 0.05 for production.
        Add(new HexTech
        {
            id = HexTechId.Refrigeration,
            name = "Refrigeration",
            techLevel = 28,
            prereqTechs = new[] { HexTechId.Automobile, HexTechId.MechanizedAgriculture },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "bonus by 10% and " + textIconProduction + "bonus by 5%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; m.stageSixData.productionRateBonus += 0.05f; },
        });
        // Leads to both Atomic Age and Relativity, so the Rocketry side depends on it twice.
        Add(new HexTech
        {
            id = HexTechId.Flight,
            name = "Flight",
            techLevel = 28,
            prereqTechs = new[] { HexTechId.Automobile, HexTechId.Radio },
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            descrip = "Unlocks Airport",
        });
        // Used as a prerequisite only by Relativity.
        Add(new HexTech
        {
            id = HexTechId.Plastics,
            name = "Plastics",
            techLevel = 28,
            prereqTechs = new[] { HexTechId.Radio },
            iconPaths = new[] { iconScience, iconFood, iconProduction },
            descrip = "Unlocks Plastics Plant",
        });
        // Leads to Genetics and so to the food and medicine side of the last stretch before Space
        // Flight.
        Add(new HexTech
        {
            id = HexTechId.Antibiotics,
            name = "Antibiotics",
            techLevel = 29,
            prereqTechs = new[] { HexTechId.Refrigeration },
            iconPaths = new[] { iconFood, iconHealth },
            descrip = "Increases Medicine " + textIconHealth + "by +6 in cities. Increases " + textIconFood + "bonus by 5%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.05f; },
        });
        // Last of the twelve resource reveals in the table.
        Add(new HexTech
        {
            id = HexTechId.AtomicAge,
            name = "Atomic Age",
            techLevel = 29,
            prereqTechs = new[] { HexTechId.Flight },
            iconPaths = new[] { iconProduction, iconScience },
            descrip = "Reveals Uranium. Unlocks Uranium Mine and Nuclear Power Plant",
            onApply = m => { m.RevealResource(HexBonusResource.Uranium); },
        });
        // Brings the science bonuses to 1.2; only Computers adds more.
        Add(new HexTech
        {
            id = HexTechId.Relativity,
            name = "Relativity",
            techLevel = 29,
            prereqTechs = new[] { HexTechId.Plastics, HexTechId.Flight },
            iconPaths = new[] { iconScience },
            descrip = "Increases " + textIconScience + "bonus by 10%",
            onApply = m => { m.stageSixData.scienceRateBonus += 0.1f; },
        });
        // Splits into Advanced Fertilizers and Specialized Medicine, both of which Space Flight
        // names.
        Add(new HexTech
        {
            id = HexTechId.Genetics,
            name = "Genetics",
            techLevel = 30,
            prereqTechs = new[] { HexTechId.Antibiotics },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "bonus by 10%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; },
        });
        // Joins Atomic Age and Relativity and leads to Computers alone.
        Add(new HexTech
        {
            id = HexTechId.Rocketry,
            name = "Rocketry",
            techLevel = 30,
            prereqTechs = new[] { HexTechId.AtomicAge, HexTechId.Relativity },
            iconPaths = new[] { iconProduction, iconScience },
            descrip = "Unlocks Rocket Lab",
        });
        // Brings the food bonuses up to this row to 1.35, and Computers adds the last 0.1.
        Add(new HexTech
        {
            id = HexTechId.AdvancedFertilizers,
            name = "Advanced Fertilizers",
            techLevel = 31,
            prereqTechs = new[] { HexTechId.Genetics },
            iconPaths = new[] { iconFood },
            descrip = "Increases " + textIconFood + "bonus by 15%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.15f; },
        });
        // No delegate; its place in the tree matters as one of Space Flight's three prerequisites.
        Add(new HexTech
        {
            id = HexTechId.SpecializedMedicine,
            name = "Specialized Medicine",
            techLevel = 31,
            prereqTechs = new[] { HexTechId.Genetics },
            iconPaths = new[] { iconHealth },
            descrip = "Unlocks Hospital. Increases Medicine " + textIconHealth + "by +7 in cities",
        });
        // Last of the rate bonuses. It completes the totals of 1.45 for food, 1.0 for production
        // and 1.3 for science.
        Add(new HexTech
        {
            id = HexTechId.Computers,
            name = "Computers",
            techLevel = 31,
            prereqTechs = new[] { HexTechId.Rocketry },
            iconPaths = new[] { iconFood, iconProduction, iconScience },
            descrip = "Unlocks Processor Fabricator. Increases " + textIconFood + textIconProduction + textIconScience + "bonus by 10%",
            onApply = m => { m.stageSixData.foodRateBonus += 0.1f; m.stageSixData.productionRateBonus += 0.1f; m.stageSixData.scienceRateBonus += 0.1f; },
        });
        // The only row with three prerequisites, closing every branch still open at level 31. Its
        // effect is also the only one that goes through stageTransition rather than stageSixData
        // or RevealResource: completing it unlocks stage 7.
        Add(new HexTech
        {
            id = HexTechId.SpaceFlight,
            name = "Space Flight",
            techLevel = 32,
            prereqTechs = new[] { HexTechId.SpecializedMedicine, HexTechId.AdvancedFertilizers, HexTechId.Computers },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks the final frontier",
            onApply = m => { m.stageTransition.UnlockNextStage(7); },
        });
        // The only row that sets _techCost, which is private and so can be set only inside this
        // class. By the formula, level 33 would cost about 4.4 million, against about 2.8 million
        // for Space Flight; the fixed 60000 makes it far cheaper than the row before it.
        Add(new HexTech
        {
            id = HexTechId.SkipToTheFuture,
            name = "Glimpse the Future",
            techLevel = 33,
            _techCost = 60000,
            prereqTechs = new[] { HexTechId.SpaceFlight },
            iconPaths = new[] { iconSpace },
            descrip = "Fast forward a few years to look beyond and glimpse the future.",
        });
        // Starts the first of three parallel chains that fan out from SkipToTheFuture. Colony
        // level n sits at technology level 32 + n, so 2 is at 34 and 5 at 37. These rows return to
        // the formula, which gives about 7 million at level 34, and none of them has a delegate.
        Add(new HexTech
        {
            id = HexTechId.Colony2,
            name = "Colony Level 2",
            techLevel = 34,
            prereqTechs = new[] { HexTechId.SkipToTheFuture },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 2 Colonies",
        });
        // Starts the second chain. Each chain names only its own previous step, so the three can
        // be followed independently of each other.
        Add(new HexTech
        {
            id = HexTechId.GalacticIndustry2,
            name = "Galactic Industry 2",
            techLevel = 34,
            prereqTechs = new[] { HexTechId.SkipToTheFuture },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 2 Galactic Miners and Factory",
        });
        // Starts the third chain, with the same level spacing as the other two.
        Add(new HexTech
        {
            id = HexTechId.GalacticMarkets2,
            name = "Galactic Markets 2",
            techLevel = 34,
            prereqTechs = new[] { HexTechId.SkipToTheFuture },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 2 Galactic Marketplace",
        });
        // Level 35 raises the formula's price to about 11.2 million, the same for all three
        // chains.
        Add(new HexTech
        {
            id = HexTechId.Colony3,
            name = "Colony Level 3",
            techLevel = 35,
            prereqTechs = new[] { HexTechId.Colony2 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 3 Colonies",
        });
        Add(new HexTech
        {
            id = HexTechId.GalacticIndustry3,
            name = "Galactic Industry 3",
            techLevel = 35,
            prereqTechs = new[] { HexTechId.GalacticIndustry2 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 3 Galactic Miners and Factory",
        });
        Add(new HexTech
        {
            id = HexTechId.GalacticMarkets3,
            name = "Galactic Markets 3",
            techLevel = 35,
            prereqTechs = new[] { HexTechId.GalacticMarkets2 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 3 Galactic Marketplace",
        });
        // At level 36 the price is about 17.8 million. From here on it is past 16.7 million, where
        // a float no longer holds every whole number, so such costs come in steps of 2.
        Add(new HexTech
        {
            id = HexTechId.Colony4,
            name = "Colony Level 4",
            techLevel = 36,
            prereqTechs = new[] { HexTechId.Colony3 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 4 Colonies",
        });
        Add(new HexTech
        {
            id = HexTechId.GalacticIndustry4,
            name = "Galactic Industry 4",
            techLevel = 36,
            prereqTechs = new[] { HexTechId.GalacticIndustry3 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 4 Galactic Miners and Factory",
        });
        Add(new HexTech
        {
            id = HexTechId.GalacticMarkets4,
            name = "Galactic Markets 4",
            techLevel = 36,
            prereqTechs = new[] { HexTechId.GalacticMarkets3 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 4 Galactic Marketplace",
        });
        // Last colony step. A sixth one would follow the pattern at level 38 with this row as its
        // prerequisite, and would need its own identifier.
        Add(new HexTech
        {
            id = HexTechId.Colony5,
            name = "Colony Level 5",
            techLevel = 37,
            prereqTechs = new[] { HexTechId.Colony4 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 5 Colonies",
        });
        Add(new HexTech
        {
            id = HexTechId.GalacticIndustry5,
            name = "Galactic Industry 5",
            techLevel = 37,
            prereqTechs = new[] { HexTechId.GalacticIndustry4 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 5 Galactic Miners and Factory",
        });
        // Last row of the table. Like the other two at level 37, it is named by no other row.
        Add(new HexTech
        {
            id = HexTechId.GalacticMarkets5,
            name = "Galactic Markets 5",
            techLevel = 37,
            prereqTechs = new[] { HexTechId.GalacticMarkets4 },
            iconPaths = new[] { iconSpace },
            descrip = "Unlocks Level 5 Galactic Marketplace",
        });
        // Prerequisites are not checked against the table here, so an identifier without a row
        // would show up only when some caller looks it up.
        return techs;
    }
}
