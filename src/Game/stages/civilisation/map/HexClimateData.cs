using System.Globalization;

namespace SevenAges.Game.Civilisation;

/// <summary>A cell's climate as the map generator left it; saved with the cell.</summary>
[Serializable]
public struct HexClimateData
{
    public float clouds, moisture, temperature;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Clouds: {0}, Moisture: {1}, Temp: {2}", clouds, moisture, temperature);
}
