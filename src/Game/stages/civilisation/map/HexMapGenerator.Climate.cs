/*
 * Turns finished elevations into climate, rivers, terrain, features, bonus resources and fresh
 * water, written into the grid's cells. CreateClimate fills the climate list, indexed like the
 * cells; CreateRivers reads its moisture to choose river origins, and UpdateCellsData reads
 * temperature and moisture to pick a row of the biome tables. Rivers come before UpdateCellsData
 * because resource chances depend on them and a Lake mark left by CreateRiver must keep its place.
 * FindFreshwater runs last, needing the final water cells, rivers and lakes. One random stream
 * feeds the draws, so adding or reordering one shifts what follows.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

// The later steps of a map: climate, rivers and lakes, terrain and features, bonus resources, fresh water.
public partial class HexMapGenerator
{
    /// <summary>
    /// Ascending edges for Band: three edges give bands 0 to 3. The biome tables hold four entries
    /// per axis, so a fourth edge would need larger tables and another index factor.
    /// </summary>
    static readonly float[] temperatureBands = { 0.1f, 0.3f, 0.6f };
    static readonly float[] moistureBands = { 0.12f, 0.28f, 0.85f };
    public const float noiseScale = 0.003f;

    /// <summary>By 4 × temperature band + moisture band.</summary>
    static readonly Biome[] biomes =
    {
        new(HexTerrainType.Sand, 0, 0, 0), new(HexTerrainType.Snow, 0, 0, 1), new(HexTerrainType.Snow, 0, 0, 2), new(HexTerrainType.Snow, 0, 0, 3),
        new(HexTerrainType.Sand, 0, 1, 0), new(HexTerrainType.Mud, 0, 1, 1), new(HexTerrainType.Mud, 1, 1, 2), new(HexTerrainType.Mud, 2, 1, 3),
        new(HexTerrainType.Sand, 0, 2, 0), new(HexTerrainType.Grass, 0, 2, 1), new(HexTerrainType.Grass, 1, 2, 2), new(HexTerrainType.Grass, 2, 2, 3),
        new(HexTerrainType.Sand, 0, 3, 0), new(HexTerrainType.Grass, 1, 3, 1), new(HexTerrainType.Grass, 2, 3, 2), new(HexTerrainType.Grass, 3, 3, 3),
    };

    /// <summary>By temperature band.</summary>
    static readonly Biome[] waterBiomes =
    {
        new(HexTerrainType.Water, 0, 0, 0), new(HexTerrainType.Water, 0, 1, 0), new(HexTerrainType.Water, 0, 2, 0), new(HexTerrainType.Water, 0, 3, 0),
    };

    void CreateClimate()
    {
        climate.Clear();
        nextClimate.Clear();
        for (int i = 0; i < cellCount; i++)
        {
            // Both lists need one entry per cell, in index order, before the first cycle; the
            // target entries start at zero because EvolveClimate adds into them.
            climate.Add(new HexClimateData { moisture = startingMoisture });
            nextClimate.Add(default);
        }
        for (int cycle = 0; cycle < climateEvolutionCycles; cycle++)
        {
            // Cells read climate and add into nextClimate, so a cycle's result is complete only
            // after the last cell. The swap then makes it the source, and after the last cycle it
            // sits in climate.
            for (int i = 0; i < cellCount; i++) EvolveClimate(i);
            (climate, nextClimate) = (nextClimate, climate);
        }
        for (int i = 0; i < cellCount; i++)
        {
            var cell = grid!.GetCell(i);
            // Temperature comes after the cycles because they pass on only clouds and moisture.
            // The entry is a value copy, so it must be written back.
            var c = climate[i];
            c.temperature = DetermineTemperature(cell);
            climate[i] = c;
            cell.climateData = c;
        }
    }

    /// <summary>
    /// Runs one cell through evaporation, rain, the cloud limit and dispersal. With the defaults, a
    /// cloudless land cell of moisture 0.1 gives 0.05 to clouds; a quarter of that, 0.0125, rains
    /// back, leaving moisture 0.0625 and clouds 0.0375 to spread.
    /// </summary>
    void EvolveClimate(int cellIndex)
    {
        var cell = grid!.GetCell(cellIndex);
        var c = climate[cellIndex];
        if (cell.IsUnderwater)
        {
            c.clouds = Mathf.Clamp01(c.clouds + evaporationFactor);
            c.moisture = 1f;
        }
        else
        {
            float evaporation = c.moisture * evaporationFactor;
            c.moisture -= evaporation;
            c.clouds += evaporation;
        }
        float precipitation = c.clouds * precipitationFactor;
        c.clouds -= precipitation;
        c.moisture += precipitation;

        // High cells hold less cloud: with a maximum of 8, a ViewElevation of 8 leaves 1 - 8/9,
        // about 0.11. The excess turns to moisture here, so clouds blown against high ground rain
        // out there.
        float cloudMaximum = 1f - cell.ViewElevation / (elevationMaximum + 1f);
        if (c.clouds > cloudMaximum)
        {
            c.moisture += c.clouds - cloudMaximum;
            c.clouds = cloudMaximum;
        }

        // windDirection is the side the wind comes from, so most cloud goes to the opposite side.
        // That side takes windStrength shares and the other five one each, hence the divisor:
        // strength 4 gives 4/9 plus five times 1/9, the whole cloud.
        var mainDispersalDirection = windDirection.Opposite();
        float cloudDispersal = 1f / (windStrength + 5f) * c.clouds;
        // Fixed before the loop, so a neighbour's share does not depend on its turn. With the
        // sixth, even six lower neighbours take no more than runoffFactor of the moisture.
        float runoff = runoffFactor * c.moisture * (1f / 6f);
        float seepage = seepageFactor * c.moisture * (1f / 6f);
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
        {
            var neighbor = cell.GetNeighbor(d);
            // A missing neighbour's cloud share is lost over the map's edge, while its runoff or
            // seepage stays in the cell.
            if (neighbor == null) continue;
            var next = nextClimate[neighbor.Index];
            next.clouds += d == mainDispersalDirection ? cloudDispersal * windStrength : cloudDispersal;
            int elevationDelta = neighbor.ViewElevation - cell.ViewElevation;
            if (elevationDelta < 0)
            {
                c.moisture -= runoff;
                next.moisture += runoff;
            }
            else if (elevationDelta == 0)
            {
                c.moisture -= seepage;
                next.moisture += seepage;
            }
            nextClimate[neighbor.Index] = next;
        }
        // The cell's own clouds are all handed out, so only moisture carries over, added to what
        // neighbours handled earlier have already sent.
        var own = nextClimate[cellIndex];
        own.moisture = MathF.Min(own.moisture + c.moisture, 1f);
        nextClimate[cellIndex] = own;
        // Zeroing the spent entry leaves this list a clean target after the swap; leftovers would
        // be counted again.
        climate[cellIndex] = default;
    }

    float DetermineTemperature(HexCell cell)
    {
        float latitude = GetLatitude(cell);
        float temperature = lowTemperature + (highTemperature - lowTemperature) * latitude;
        // With a maximum of 8, ViewElevation 4 keeps 5/9 of the base temperature and 8 keeps 1/9;
        // the added 1 stops the highest land from falling to zero.
        temperature *= 1f - (cell.ViewElevation - waterLevel) / (elevationMaximum - waterLevel + 1f);
        float jitter = SampleNoise(cell.localPosition * 0.1f);
        temperature += temperatureJitter * (2f * jitter - 1f);
        return temperature;
    }

    /// <summary>
    /// Answers warmth by row, from 0 cold to 1 warm. Both doubles and folds the range to put the
    /// warmth in the middle: of 40 rows, row 10 gives 0.5, and row 30 gives 1.5, folded to 0.5.
    /// North is warmest at row 0, South towards the last row.
    /// </summary>
    float GetLatitude(HexCell cell)
    {
        float latitude = (float)cell.coordinates.Z / grid!.height;
        switch (hemisphere)
        {
            case HemisphereMode.Both:
                latitude *= 2f;
                if (latitude > 1f) latitude = 2f - latitude;
                return latitude;
            case HemisphereMode.North:
                return 1f - latitude;
            default:
                return latitude;
        }
    }

    // Cells lie in the x-y plane, so z is 0 and the noise runs along x only.
    static float SampleNoise(Vector3 position) => Noise.Perlin(position.X * noiseScale, position.Z * noiseScale);

    void CreateRivers()
    {
        var origins = listPool.Get();
        for (int i = 0; i < cellCount; i++)
        {
            var cell = grid!.GetCell(i);
            if (cell.IsUnderwater) continue;
            // The tests below add up: a weight above 0.75 enters the cell four times, above 0.5
            // twice, above 0.25 once. Moisture 0.8 at elevation 6 of 8 gives 0.6, so two entries.
            float weight = climate[i].moisture * (cell.elevation - waterLevel) / (float)(elevationMaximum - waterLevel);
            if (weight > 0.75f)
            {
                origins.Add(cell);
                origins.Add(cell);
            }
            if (weight > 0.5f) origins.Add(cell);
            if (weight > 0.25f) origins.Add(cell);
        }
        // The budget counts river cells: 500 land cells at 10 percent give 50. The last river may
        // overrun it, which leaves it negative and ends the loop.
        int riverBudget = RoundToInt((float)(landCells * riverPercentage) * 0.01f);
        while (riverBudget >= 1 && origins.Count > 0)
        {
            int index = random.Range(0, origins.Count);
            // Filling the gap with the last entry avoids shifting the list. Only one entry goes,
            // so a cell listed several times can come up again and is then rejected if it carries
            // a river.
            var origin = origins[index];
            origins[index] = origins[^1];
            origins.RemoveAt(origins.Count - 1);
            if (origin.HasRiver || HasRiverOrWaterNeighbor(origin)) continue;
            int length = CreateRiver(origin);
            riverBudget -= length;
            if (length > 0) origin.isRiverOrigin = true;
        }
        listPool.Add(origins);
    }

    static bool HasRiverOrWaterNeighbor(HexCell cell)
    {
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
        {
            var neighbor = cell.GetNeighbor(d);
            if (neighbor != null && (neighbor.HasRiver || neighbor.IsUnderwater)) return true;
        }
        return false;
    }

    /// <summary>Lays a river downhill from the origin; answers its length in cells, 0 when it could not leave the origin.</summary>
    int CreateRiver(HexCell origin)
    {
        // Counts the origin and each step, a step into water included: origin, one land cell and
        // the sea give 3.
        int length = 1;
        var cell = origin;
        var direction = HexDirection.NE;
        while (!cell.IsUnderwater)
        {
            int minNeighborElevation = int.MaxValue;
            flowDirections.Clear();
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                var neighbor = cell.GetNeighbor(d);
                if (neighbor == null) continue;
                // Taken before any neighbour is skipped, so the lake tests see the lowest one even
                // if the river may not enter it.
                if (neighbor.elevation < minNeighborElevation) minNeighborElevation = neighbor.elevation;
                // Keeps the river out of itself: its later cells have an incoming river, and the
                // origin, which has none, is tested by name. A neighbour that still shows an
                // outgoing river is another river's start, where this one joins and ends.
                if (neighbor == origin || neighbor.HasIncomingRiver) continue;
                int delta = neighbor.elevation - cell.elevation;
                if (delta > 0) continue;
                if (neighbor.HasOutgoingRiver)
                {
                    cell.SetOutgoingRiver(d);
                    return length;
                }
                // Repeated entries are weights: downhill gets five, or four on a sharp turn; level
                // ground gets two, or one. The first step has no earlier direction, so no turn
                // counts as sharp.
                if (delta < 0)
                {
                    flowDirections.Add(d);
                    flowDirections.Add(d);
                    flowDirections.Add(d);
                }
                if (length == 1 || (d != direction.Next2() && d != direction.Previous2())) flowDirections.Add(d);
                flowDirections.Add(d);
            }
            // Nowhere to go. An origin gives up unchanged; a later cell becomes a lake if no
            // neighbour is lower, and sinks one step if the lowest is level with it, so that it
            // lies in a hollow. If a lower neighbour exists but is barred, the river just ends.
            if (flowDirections.Count == 0)
            {
                if (length == 1) return 0;
                if (minNeighborElevation >= cell.elevation)
                {
                    cell.hexFeature = HexFeature.Lake;
                    if (minNeighborElevation == cell.elevation) cell.elevation = minNeighborElevation - 1;
                }
                return length;
            }
            direction = flowDirections[random.Range(0, flowDirections.Count)];
            cell.SetOutgoingRiver(direction);
            length += 1;
            if (minNeighborElevation == cell.elevation && random.value < extraLakeProbability) cell.hexFeature = HexFeature.Lake;
            cell = cell.GetNeighbor(direction)!;
        }
        return length;
    }

    /// <summary>
    /// Counts the edges a value reaches, equality included. Temperature 0.45 and moisture 0.5 both
    /// give 2, so the biome index is 4 × 2 + 2 = 10, grass with plant 1.
    /// </summary>
    static int Band(float value, float[] bands)
    {
        int index = 0;
        foreach (float b in bands)
            if (value >= b) index++;
        return index;
    }

    void UpdateCellsData()
    {
        // With a maximum of 8, mountains start at 6, hills at 5, and half is 4.
        int mountainLevel = RoundToInt(elevationMaximum * 0.75f);
        int hillLevel = mountainLevel - 1;
        int half = elevationMaximum / 2;
        for (int i = 0; i < cellCount; i++)
        {
            var cell = grid!.GetCell(i);
            var data = climate[i];
            int t = Band(data.temperature, temperatureBands);
            int m = Band(data.moisture, moistureBands);
            if (cell.IsUnderwater)
            {
                var biome = waterBiomes[t];
                var terrain = cell.elevation == 0 && HasNeighborAtElevation(cell, 1) ? HexTerrainType.Shallows : HexTerrainType.Water;
                // Tested after the shallows so that ice replaces them; cold water deeper than -1
                // stays water.
                if (cell.elevation >= -1 && data.temperature < 0.1f) terrain = HexTerrainType.Ice;
                cell.terrainType = terrain;
                cell.hexFeature = HexFeature.None;
                AssignBonusResources(cell, biome);
            }
            else
            {
                var row = biomes[4 * t + m];
                var terrain = row.terrainType;
                int plant = row.plant;
                if (terrain == HexTerrainType.Sand)
                {
                    // Sand is tested before the snow case, so dry cells turn to stone from half
                    // height up, even at the maximum elevation.
                    terrain = cell.elevation < half ? HexTerrainType.Sand : HexTerrainType.Stone;
                }
                else if (cell.elevation == elevationMaximum || terrain == HexTerrainType.Snow)
                {
                    terrain = HexTerrainType.Snow;
                    plant = 0;
                }
                cell.terrainType = terrain;
                // A Lake mark from CreateRiver stays. The tests run from the top down because each
                // lower threshold would also catch higher cells, so plants show only below hill
                // level.
                if (cell.hexFeature == HexFeature.None)
                {
                    if (cell.elevation >= elevationMaximum) cell.hexFeature = HexFeature.Peak;
                    else if (cell.elevation >= mountainLevel) cell.hexFeature = HexFeature.Mountains;
                    else if (cell.elevation >= hillLevel) cell.hexFeature = HexFeature.Hills;
                    else cell.hexFeature = plant switch
                    {
                        3 => HexFeature.TreesDense,
                        2 => HexFeature.TreesMedium,
                        1 => HexFeature.TreesSparse,
                        _ => HexFeature.None,
                    };
                }
                // Hands on the terrain as changed above, so a high dry cell draws as stone
                // although its table row says sand.
                AssignBonusResources(cell, new Biome(terrain, plant, row.temperature, row.moisture));
            }
        }
    }

    static bool HasNeighborAtElevation(HexCell cell, int elevation)
    {
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            if (cell.GetNeighbor(d) is { } n && n.elevation == elevation) return true;
        return false;
    }

    /// <summary>The first resource of the decision list whose draw falls under its chance; every reached draw is made.</summary>
    void AssignBonusResources(HexCell cell, Biome biome)
    {
        // Each test makes its own draw, so a chance applies only to cells that missed the earlier
        // ones: featureless grass away from rivers gets livestock at 0.09, then horses at 0.02 of
        // the remaining 0.91. In these conditions "or" joins patterns and binds before &&, so the
        // feature list and the terrain list are separate tests.
        var f = cell.hexFeature;
        var terrain = biome.terrainType;
        int elevation = cell.elevation;
        int t = biome.temperature, m = biome.moisture;
        bool river = cell.HasRiver;
        bool underwater = cell.IsUnderwater;
        int riverNeighbors = 0;
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            if (cell.GetNeighbor(d) is { HasRiver: true }) riverNeighbors++;

        if (f is HexFeature.None or HexFeature.Hills)
        {
            // A chance of 0, as on stone or water, still uses up a draw; skipping it would shift
            // the later ones.
            float chance = terrain == HexTerrainType.Grass ? 0.09f : terrain == HexTerrainType.Mud ? 0.045f : 0f;
            if (random.value < chance) { Give(cell, HexBonusResource.Livestock); return; }
        }
        if (terrain is HexTerrainType.Water or HexTerrainType.Shallows)
        {
            if (elevation >= -2 && random.value < 0.08f) { Give(cell, HexBonusResource.Fish); return; }
            // The cell's own ground: the water row every sea cell hands in always reads Water.
            if (t >= 2 && cell.terrainType == HexTerrainType.Shallows && random.value < 0.09f) { Give(cell, HexBonusResource.Reef); return; }
        }
        if (f is HexFeature.None or HexFeature.Hills or HexFeature.TreesSparse or HexFeature.Lake && terrain is HexTerrainType.Grass or HexTerrainType.Mud)
        {
            // A river cell with two river neighbours reaches 0.02 + 0.03 + 0.02 = 0.07.
            float chance = 0.02f;
            if (river) chance += 0.03f;
            chance += 0.01f * riverNeighbors;
            if (random.value < chance) { Give(cell, HexBonusResource.Horses); return; }
        }
        if (f == HexFeature.None)
        {
            if (terrain is HexTerrainType.Stone or HexTerrainType.Sand && m <= 2 && !river && random.value < 0.12f) { Give(cell, HexBonusResource.Salt); return; }
            if (terrain == HexTerrainType.Grass && random.value < 0.15f) { Give(cell, HexBonusResource.Grains); return; }
        }
        if (f is HexFeature.None or HexFeature.Mountains or HexFeature.Hills or HexFeature.Peak
            && terrain is HexTerrainType.Sand or HexTerrainType.Mud or HexTerrainType.Stone && !river)
        {
            // Feature and terrain add up: mountains on stone give 0.09, while featureless mud
            // gives 0 but still draws.
            float chance = f switch { HexFeature.Mountains => 0.04f, HexFeature.Hills => 0.03f, HexFeature.Peak => 0.05f, _ => 0f };
            if (terrain == HexTerrainType.Sand) chance += 0.01f;
            else if (terrain == HexTerrainType.Stone) chance += 0.05f;
            if (random.value < chance) { Give(cell, HexBonusResource.Stone); return; }
        }
        if (f is HexFeature.None or HexFeature.TreesSparse && terrain == HexTerrainType.Grass && !river)
        {
            if (random.value < 0.04f + 0.05f * riverNeighbors) { Give(cell, HexBonusResource.Cotton); return; }
        }
        if (f is HexFeature.TreesDense or HexFeature.TreesMedium or HexFeature.TreesSparse)
        {
            float chance = f == HexFeature.TreesDense ? 0.05f : f == HexFeature.TreesMedium ? 0.03f : 0.02f;
            if (river) chance += 0.03f;
            if (random.value < chance) { Give(cell, HexBonusResource.Sugar); return; }
        }
        if (f is HexFeature.None or HexFeature.Hills && terrain is HexTerrainType.Grass or HexTerrainType.Stone && m is 1 or 2)
        {
            if (random.value < 0.06f) { Give(cell, HexBonusResource.Grapes); return; }
        }
        if (f != HexFeature.Lake && terrain is HexTerrainType.Mud or HexTerrainType.Stone or HexTerrainType.Snow)
        {
            if (random.value < 0.03f) { Give(cell, HexBonusResource.Iron); return; }
        }
        if (f is HexFeature.None or HexFeature.Mountains or HexFeature.Hills or HexFeature.Peak && !underwater)
        {
            float chance = 0.03f;
            if (river) chance += 0.02f;
            if (random.value < chance) { Give(cell, HexBonusResource.Gold); return; }
        }
        if (f is HexFeature.Hills or HexFeature.TreesDense or HexFeature.TreesMedium or HexFeature.TreesSparse && elevation >= 1)
        {
            if (random.value < 0.027f) { Give(cell, HexBonusResource.Coal); return; }
        }
        // High ground gets the aluminum test and everything else the oil draw. Sea cells carry no
        // feature, so they reach oil too, their only chance besides fish and reef.
        if (f is HexFeature.Mountains or HexFeature.Hills or HexFeature.Peak)
        {
            if (!underwater && !river && random.value < 0.06f) { Give(cell, HexBonusResource.Aluminum); return; }
        }
        else if (random.value < 0.02f) { Give(cell, HexBonusResource.Oil); return; }
        // Cold rows only: with Both, 0.35 after folding means rows 0 to 17 and 83 to 99 of 100.
        if (!underwater && GetLatitude(cell) <= 0.35f && random.value < 0.027f) Give(cell, HexBonusResource.Uranium);
    }

    static void Give(HexCell cell, HexBonusResource resource) => cell.hexBonusResource = resource;

    /// <summary>
    /// Splits water into salt and fresh: a connected body that touches the map's edge is salt. The
    /// saltwater set and the freshwater flag also mark cells as decided, so the outer loop can skip
    /// them.
    /// </summary>
    void FindFreshwater()
    {
        saltwater.Clear();
        for (int i = 0; i < cellCount; i++)
        {
            var cell = grid!.GetCell(i);
            if (!cell.IsUnderwater || saltwater.Contains(cell) || cell.freshwater) continue;
            waterBody.Clear();
            waterBodyListed.Clear();
            for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
            {
                var neighbor = cell.GetNeighbor(d);
                if (neighbor == null)
                {
                    saltwater.Add(cell);
                    continue;
                }
                if (!neighbor.IsUnderwater) continue;
                // Water joined to salt is salt, so the search stops here; neighbours not yet
                // listed are judged on their own turn.
                if (saltwater.Contains(neighbor))
                {
                    saltwater.Add(cell);
                    break;
                }
                if (waterBodyListed.Add(neighbor)) waterBody.Add(neighbor);
            }
            if (waterBody.Count == 0)
            {
                if (!saltwater.Contains(cell)) cell.freshwater = true;
                continue;
            }
            if (saltwater.Contains(cell))
            {
                foreach (var w in waterBody) saltwater.Add(w);
                continue;
            }
            bool fresh = true;
            // The list grows during the walk, which foreach would not allow. The start cell enters
            // here, as a neighbour of its neighbours. The walk goes on after fresh turns false, so
            // that the whole body gets marked.
            for (int k = 0; k < waterBody.Count; k++)
            {
                var member = waterBody[k];
                if (saltwater.Contains(member)) fresh = false;
                for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
                {
                    var neighbor = member.GetNeighbor(d);
                    if (neighbor == null || saltwater.Contains(neighbor)) fresh = false;
                    if (neighbor != null && neighbor.IsUnderwater && waterBodyListed.Add(neighbor)) waterBody.Add(neighbor);
                }
            }
            foreach (var member in waterBody)
            {
                if (fresh) member.freshwater = true;
                else saltwater.Add(member);
            }
        }
        for (int i = 0; i < cellCount; i++)
        {
            var cell = grid!.GetCell(i);
            if (!cell.IsUnderwater && (cell.HasRiver || cell.hexFeature == HexFeature.Lake)) cell.freshwater = true;
        }
    }
}
