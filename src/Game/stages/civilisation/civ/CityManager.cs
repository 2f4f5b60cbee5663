using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The cities on the map: which cells each city's area holds (after a founding, a border growth and a load),
/// the selection and the camera's move to a city.
/// </summary>
public class CityManager : InjectedView
{
    [Inject] public CityBuiltSignal cityBuiltSignal = null!;
    [Inject] public HexCityBordersChangedSignal cityBordersChangedSignal = null!;
    [Inject] public CitySelectSignal citySelectSignal = null!;
    [Inject] public CameraService cameraService = null!;

    public HexGrid? grid;
    public HexPanelManager? panelManager;
    public List<HexCity> cityList = new();
    public HexCity? selectedCity;

    readonly Action<HexCity> onCityBuilt, onBordersChanged;

    public CityManager()
    {
        onCityBuilt = OnCityBuilt;
        onBordersChanged = OnCityBordersChanged;
    }

    protected override void Awake()
    {
        base.Awake();
        cityBuiltSignal?.AddListener(onCityBuilt);
        cityBordersChangedSignal?.AddListener(onBordersChanged);
    }

    protected override void OnDestroy()
    {
        cityBuiltSignal?.RemoveListener(onCityBuilt);
        cityBordersChangedSignal?.RemoveListener(onBordersChanged);
        base.OnDestroy();
    }

    void OnCityBuilt(HexCity city) => UpdateCityInfluencedTiles();

    void OnCityBordersChanged(HexCity city) => UpdateCityInfluencedTiles();

    public void OnLoad() => UpdateCityInfluencedTiles();

    /// <summary>Hands every cell to the city whose area reaches it first, and tells each city its cells.</summary>
    public void UpdateCityInfluencedTiles()
    {
        if (grid == null || !grid.IsInitialized) return;
        foreach (var c in grid.GetCells()) c.influincingCity = null;
        foreach (var city in cityList) city.influencedCells = new List<HexCell>();
        foreach (var (cell, city) in grid.FindCityInfluencedTiles(cityList))
        {
            cell.influincingCity = city;
            city.influencedCells!.Add(cell);
        }
        foreach (var city in cityList) city.UpdateResourcesInCells();
    }

    public void SelectCity(HexCity? city)
    {
        if (selectedCity == city) return;
        selectedCity = city;
        citySelectSignal?.Dispatch(city);
    }

    /// <summary>A tapped cell while a unit's target is being chosen; the units come with the city screen.</summary>
    public void SelectCell(HexCell cell) { }

    public void MoveCameraToCity(HexCity city, float verticalOffset, bool skipAnimation)
    {
        var cam = cameraService?.Cam;
        if (cam == null) return;
        var p = city.transform.position;
        cam.transform.position = new Vector3(p.X, p.Y + verticalOffset, cam.transform.position.Z);
    }

    public void Reset()
    {
        selectedCity = null;
        panelManager?.SwitchTo(HexPanel.Map);
    }
}
