/*
 * Pins how GameSaverService.RestoreProperties copies a loaded object's members onto a live one,
 * using small shapes in place of the game's models. The last argument is the hard reset flag,
 * which decides whether a null in the source overwrites a live value. Shape serves as source and
 * destination, and OtherShape as a source whose members fit Shape only in part.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Save;

public class RestorePropertiesTests
{
    public class Inner { public int n; }

    public class Shape
    {
        public int number;
        public string? text;
        public List<int>? list;
        public FixtureMode mode;
        public int readOnlyElsewhere;
        public int Prop { get; set; }
        public int PrivateSet { get; private set; }
        public string? Gone;
        /// <summary>
        /// Starts non-null so that the live side has an object to merge into; plain has the same
        /// type but no mark, so the attribute alone makes the difference.
        /// </summary>
        [Inject] public Inner inner { get; set; } = new();
        public Inner plain { get; set; } = new();
        public void SetPrivate(int v) => PrivateSet = v;
    }

    public class OtherShape
    {
        public int number;
        public long readOnlyElsewhere; // a long cannot go into an int
        public int PrivateSet { get; set; }
    }

    public enum FixtureMode { A, B }

    [Fact]
    public void NumbersFlagsAndEnumsAreAlwaysCopiedAndNullsOnlyOnAHardReset()
    {
        var live = new Shape { number = 5, text = "live", list = [1], mode = FixtureMode.B, Prop = 3 };
        var liveList = live.list;
        // Zero and the first enum value count as real values and overwrite 5 and B, while the null
        // text and list leave the live ones in place.
        GameSaverService.RestoreProperties(new Shape { number = 0, text = null, list = null, mode = FixtureMode.A, Prop = 0 }, live, false);
        Assert.Equal((0, "live", FixtureMode.A, 0), (live.number, live.text, live.mode, live.Prop));
        Assert.Same(liveList, live.list);

        GameSaverService.RestoreProperties(new Shape(), live, true);
        Assert.Null(live.text);
        Assert.Null(live.list);
    }

    [Fact]
    public void InjectedMembersAreMergedIntoTheLiveObjectOthersAreTakenByReference()
    {
        var live = new Shape();
        var (liveInner, livePlain) = (live.inner, live.plain);
        var source = new Shape { inner = new Inner { n = 4 }, plain = new Inner { n = 6 } };

        GameSaverService.RestoreProperties(source, live, false);

        Assert.Same(liveInner, live.inner);
        Assert.Equal(4, live.inner.n);
        // The live model now shares this object with the source, so a later change through either
        // one shows in both.
        Assert.Same(source.plain, live.plain);
    }

    [Fact]
    public void MembersTheDestinationLacksCannotHoldOrCannotSetAreSkipped()
    {
        var live = new Shape { readOnlyElsewhere = 2 };
        live.SetPrivate(7);
        // Even a hard reset skips what does not fit: number becomes 9, but the long leaves 2 in
        // place and the private setter leaves 7.
        GameSaverService.RestoreProperties(new OtherShape { number = 9, readOnlyElsewhere = 1, PrivateSet = 1 }, live, true);
        Assert.Equal((9, 2, 7), (live.number, live.readOnlyElsewhere, live.PrivateSet));
    }

    [Fact]
    public void ANullSourceDoesNothingAndANullDestinationFails()
    {
        // Both are null and nothing is thrown, so a null source must return before the destination
        // is checked.
        GameSaverService.RestoreProperties(null, null, true);
        var e = Assert.Throws<InvalidOperationException>(() => GameSaverService.RestoreProperties(new Shape(), null, false));
        Assert.Equal("Destination Object is null", e.Message);
    }
}
