namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>One readout row explaining a number of the city; updated in place every frame.</summary>
    public sealed class CityChangeInfo
    {
        public string descrip;
        public int change;
        /// <summary>A multiplier or bonus fraction, on percentage rows.</summary>
        public float? changePct;
        /// <summary>A rate per second.</summary>
        public float? changeFloat;

        public CityChangeInfo(string descrip) { this.descrip = descrip; }
        public CityChangeInfo(string descrip, float changePct) { this.descrip = descrip; this.changePct = changePct; }
    }
}
