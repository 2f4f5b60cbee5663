/*
 * Builds cities for tests that need their rules but not the running stage. Found sets up a city
 * and its area, Research switches techs on, and Finish completes a building at once. The cities
 * share one model, one set of rules and one set of signals, and a border signal makes the areas be
 * worked out anew.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Cities on a grid without the stage's scene: services and signals set by hand, areas from the grid's flood.</summary>
sealed class CivCities
{
    public readonly HexGrid grid;
    public readonly StageSixDataModel model = new();
    public readonly StageRules rules = Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());
    public readonly List<HexCity> cities = new();
    public readonly HexBuildingFinishedSignal finished = new();
    public readonly HexBuildQueueChangeSignal queueChanged = new();
    public readonly HexCityBordersChangedSignal borders = new();
    public readonly HexTechFinishedSignal techFinished = new();

    public CivCities(HexGrid grid)
    {
        this.grid = grid;
        // Growing borders raise this signal, so the areas stay current without the test asking for
        // it.
        borders.AddListener(_ => UpdateAreas());
    }

    public HexCity Found(int column, int row, Action<HexCityData>? shape = null)
    {
        var cell = grid.GetCell(column, row);
        var city = new GameObject("City " + cell.coordinates).AddComponent<HexCity>();
        Injected.Fill(city, rules, model, finished, queueChanged, borders, techFinished);
        city.grid = grid;
        city.data = new HexCityData { coordinates = cell.coordinates };
        // Lets a test change the starting data, such as the population, before the areas are
        // worked out and Init runs.
        shape?.Invoke(city.data);
        cell.city = city;
        grid.MoveCostsChanged();
        model.cities.Add(city.data);
        cities.Add(city);
        UpdateAreas();
        // Comes last, so Init finds the data, the cell and the influenced area already in place.
        city.Init();
        return city;
    }

    /// <summary>What the city screen does whenever a city is founded or its borders grow.</summary>
    public void UpdateAreas()
    {
        // Old owners and lists are cleared before the flood's result is written, so a cell that
        // changed hands is not left in two cities.
        foreach (var c in grid.GetCells()) c.influincingCity = null;
        foreach (var city in cities) city.influencedCells = new List<HexCell>();
        foreach (var (cell, city) in grid.FindCityInfluencedTiles(cities))
        {
            cell.influincingCity = city;
            city.influencedCells!.Add(cell);
        }
    }

    /// <summary>
    /// Queues the building, moves its entry from the end to the head, fills its progress and lets
    /// the city finish it. Entries already waiting keep their order behind it.
    /// </summary>
    public void Finish(HexCity city, CityBuildingId id, HexCoordinates? at = null)
    {
        city.AddBuildingToQueue(id, 1, at);
        city.data.buildQueue.Insert(0, city.data.buildQueue[^1]);
        city.data.buildQueue.RemoveAt(city.data.buildQueue.Count - 1);
        city.data.buildQueue[0].progress = 1f;
        city.BuildingFinished();
    }

    public void Research(params HexTechId[] ids)
    {
        // Sets the flag only; no signal is raised for a finished tech.
        foreach (var id in ids) model.techs[id] = true;
    }
}
