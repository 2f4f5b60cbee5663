namespace SevenAges.Game.Civilisation;

public partial class HexMapGenerator
{
    /// <summary>A ground and plant density for one temperature and moisture band.</summary>
    public readonly struct Biome
    {
        public readonly HexTerrainType terrainType;
        /// <summary>0 to 3: no trees to dense forest.</summary>
        public readonly int plant;
        public readonly int temperature;
        public readonly int moisture;

        public Biome(HexTerrainType terrainType, int plant, int temperature, int moisture)
        {
            this.terrainType = terrainType;
            this.plant = plant;
            this.temperature = temperature;
            this.moisture = moisture;
        }
    }
}
