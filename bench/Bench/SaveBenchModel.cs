/*
 * Builds a synthetic object graph for the save benchmarks, with every value derived from loop
 * indices or constants, so equal cell counts give equal models.
 */
namespace SevenAges.Bench;

[Serializable]
public class SaveBenchModel
{
    public int mapSeed;
    public string? versionNumber;
    public SaveBenchCell[] cells = [];
    public List<SaveBenchCell> owned = new();
    public Dictionary<string, int> resources = new();
    public HashSet<int> discovered = new();
    public bool[] stagesUnlocked = new bool[8];

    public static SaveBenchModel Make(int cellCount)
    {
        var m = new SaveBenchModel { mapSeed = 1234, versionNumber = "1.0.0.7" };
        m.cells = new SaveBenchCell[cellCount];
        string[] names = ["", "river", "coast", "ridge"];
        for (int i = 0; i < cellCount; i++)
        {
            // Rows are 80 cells wide: cell 85 gets x 5, y 1, terrain 0 (Ocean) and the name
            // "river", since 85 % 4 is 1.
            var c = m.cells[i] = new SaveBenchCell
            {
                x = i % 80, y = i / 80, terrain = (SaveBenchTerrain)(i % 5), elevation = i * 0.01f, moisture = 1f - i * 0.0001f,
                owner = i % 3, food = i % 7, production = i % 11, science = i % 13, explored = i % 2 == 0, visible = i % 3 == 0,
                name = names[i % names.Length], lastVisit = i * 1000L, growth = i / 3.0, unit = -1,
            };
            // The list refers to the same objects as the array, not copies, so 400 of 4,000 cells
            // are reachable by two paths.
            if (i % 10 == 0) m.owned.Add(c);
        }
        for (int i = 0; i < 20; i++) m.resources["resource" + i] = i * 10;
        for (int i = 0; i < 100; i++) m.discovered.Add(i * 3);
        m.stagesUnlocked[1] = true;
        return m;
    }
}
