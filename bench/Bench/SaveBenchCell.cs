namespace SevenAges.Bench;

/// <summary>A grid cell of 15 members, the shape of the largest model the game saves.</summary>
[Serializable]
public class SaveBenchCell
{
    public int x, y;
    public SaveBenchTerrain terrain;
    public float elevation, moisture;
    public int owner, food, production, science;
    public bool explored, visible;
    public string? name;
    public long lastVisit;
    public double growth;
    public int unit { get; set; }
}
