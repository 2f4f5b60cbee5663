/*
 * Checks how palettes are read from JSON, looked up by name and picked for planets. Most tests put
 * a small JSON text into a fresh PaletteLibrary and hand it to the service, while the last two
 * build a bare PaletteService and so read the data the game ships. Trouble in the data is expected
 * as log lines, not exceptions, so those tests open a LogCapture before the code they check and
 * read it afterwards.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Services;

// Clears the asset registry every world-less test shares.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public class PaletteServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so this and Dispose run around
    /// each row of a theory too.
    /// </summary>
    public PaletteServiceTests() => Assets.Clear();
    public void Dispose() => Assets.Clear();

    /// <summary>
    /// Lookups on the returned service go to the given JSON. A text that cannot be read is logged
    /// by AddFile, not thrown, so a broken fixture shows up later as a null palette.
    /// </summary>
    static PaletteService WithLibrary(string json)
    {
        var lib = new PaletteLibrary();
        lib.AddFile("fixture", json);
        return new PaletteService { library = lib };
    }

    /// <summary>
    /// Other palettes stand between the rocks, so a place in the file differs from a place within
    /// the kind: "rock 2" is third in the file but second of the rocks. The comma after the last
    /// palette is part of the input, so the reader has to accept it.
    /// </summary>
    const string Fixture = """
        { "palettes": [
          { "name": "rock 1", "colors": [["a", "FF0000"]] },
          { "name": "Stage 7 Planets", "colors": [["x", "112233"]] },
          { "name": "rock 2", "colors": [["a", "00FF00"]] },
          { "name": "ice 1", "colors": [["a", "FFFFFF"]] },
          { "name": "rock 3", "colors": [["a", "0000FF"], ["b", "00000080"]] },
        ] }
        """;

    /// <summary>
    /// Three rocks take ids 0 to 2 in turn and id 3 wraps to the first. As a signed int the last id
    /// would be -294967296, which 3 divides evenly, so it would wrongly give "rock 1".
    /// </summary>
    [Theory]
    [InlineData(0u, "rock 1")]
    [InlineData(1u, "rock 2")]
    [InlineData(2u, "rock 3")]
    [InlineData(3u, "rock 1")]
    [InlineData(4000000000u, "rock 2")] // taken as unsigned: 4e9 mod 3 = 1
    public void PlanetPalettesGoByIdModuloTheirCountInFileOrder(uint id, string expected)
    {
        var service = WithLibrary(Fixture);
        Assert.Equal(expected, service.PlanetPalette(CelestialBodySubType.Rock, id)!.name);
        // Adding the count, 3, leaves the remainder alone, and the very same object must come
        // back, not an equal copy. The largest id has room for it: 4000000003 is still below the
        // uint limit.
        Assert.Same(service.PlanetPalette(CelestialBodySubType.Rock, id), service.PlanetPalette(CelestialBodySubType.Rock, id + 3));
    }

    [Fact]
    public void AKindWithoutPalettesFallsBackWithTheWarning()
    {
        using var log = new LogCapture();
        var service = WithLibrary(Fixture);
        Assert.Equal("Stage 7 Planets", service.PlanetPalette(CelestialBodySubType.WaterClouds, 5)!.name);
        // Compares whole messages, so the wording and the kind's name in it are both pinned.
        Assert.Contains("Missing planet palettes for WaterClouds", log.Of(LogLevel.Warning));
    }

    [Fact]
    public void NamedPalettesAreCachedAndAMissingOneIsNothing()
    {
        var service = WithLibrary(Fixture);
        // The fixture holds no palette for this property, which then gives null instead of
        // throwing.
        Assert.Null(service.primary);
        Assert.Same(service.stage7Planets, service.GetPalette("Stage 7 Planets"));
        var rock3 = service.GetPalette("rock 3")!;
        Assert.Equal(2, rock3.Count);
        Assert.Equal(new Color(0, 0, 1, 1), rock3[0]);
        // Eight digits carry alpha in the last two: 80 in hex is 128 of 255, about 0.502, equal to
        // 0.5 at the two decimals compared. Six digits, as in the line before, mean full alpha.
        Assert.Equal(0.5f, rock3.GetColor("b").a, 2);
    }

    /// <summary>
    /// In turn: a number where the list belongs, text that is no JSON, a palette without a name,
    /// and a colour pair without its value. Each must end in an error naming the file, with no
    /// half-read palette left in the library.
    /// </summary>
    [Theory]
    [InlineData("{ \"palettes\": 3 }")]
    [InlineData("not json")]
    [InlineData("{ \"palettes\": [ { \"colors\": [] } ] }")]
    [InlineData("{ \"palettes\": [ { \"name\": \"P\", \"colors\": [[\"a\"]] } ] }")]
    public void ABrokenFileIsLoggedAndAddsNothing(string json)
    {
        using var log = new LogCapture();
        var lib = new PaletteLibrary();
        lib.AddFile("broken", json);
        Assert.Empty(lib.palettes);
        Assert.Contains(log.Of(LogLevel.Error), e => e.StartsWith("Palette file \"broken\" could not be read"));
    }

    [Fact]
    public void ABadColourKeepsItsPlaceAndAMissingColourIsWhite()
    {
        // Parsing happens inside WithLibrary, so the capture must be open before that call to see
        // the bad colour reported.
        using var log = new LogCapture();
        var p = WithLibrary("""{ "palettes": [ { "name": "P", "colors": [["a", "zz0000"], ["b", "00FF00"]] } ] }""").GetPalette("P")!;
        Assert.Equal(2, p.Count);
        // "zz0000" still takes index 0. Were it dropped, green would move up to 0 and code that
        // reads colours by index would get the wrong one.
        Assert.Equal(new Color(0, 1, 0, 1), p[1]);
        Assert.Equal(Color.white, p.GetColor("nope"));
        Assert.Equal(Color.white, p[7]);
        Assert.Equal(3, log.lines.Count(l => l.level != LogLevel.Info)); // the bad colour, the missing name, the index
    }

    /// <summary>
    /// Colour names are lookup keys and must match the shipped data letter for letter. An empty
    /// list asks only that the palette exists and has at least one colour.
    /// </summary>
    public static TheoryData<string, string[]> ShippedPalettes => new()
    {
        { "Primary", new[] { "Green", "Red", "Gray 4" } },
        { "UI", new[] { "GreenPrimary", "GreenDark", "DarkPurplePrimary", "DarkPurpleDark", "LightPurplePrimary", "LightPurpleDark",
            "GrayPrimary", "GrayDark", "RedPrimary", "RedDark", "BluePrimary", "BlueDark", "YellowPrimary", "YellowDark", "ModalUnderlay" } },
        { "TopBg", Array.Empty<string>() },
        { "Camera Background", Array.Empty<string>() },
        { "Stage1", new[] { "hydrogen", "nobleGasses", "alkaliMetals", "alkalineEarth", "transitionMetals", "carbon", "nitrogen",
            "oxygen", "flourine", "phosphorus", "transition" } },
        { "Stage 1 Background", Array.Empty<string>() },
        { "Stage3", new[] { "Blip", "BlipComplete" } },
        { "Stage 5", Array.Empty<string>() },
        { "Stage 7", new[] { "Millbrook", "Background", "Edit Background" } },
        { "Stage 7 Resource Abundances", Array.Empty<string>() },
        { "Stage 7 Atmospheres", new[] { "None", "Standard", "Marginal", "Suffocating", "Toxic", "DeadlyToxic", "Corrosive" } },
        { "Stage 7 Planets", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ShippedPalettes))]
    public void TheShippedDataHoldsTheNamedPalettesAndColours(string palette, string[] colours)
    {
        using var log = new LogCapture();
        var p = new PaletteService().GetPalette(palette);
        Assert.NotNull(p);
        Assert.True(p!.Count > 0);
        foreach (var c in colours) Assert.True(p.TryGetColor(c, out _), palette + " lacks " + c);
        // A warning or error logged since the capture opened fails the row, even when the palette
        // and its colours were found.
        Assert.DoesNotContain(log.lines, l => l.level != LogLevel.Info);
        if (palette is "TopBg" or "Camera Background") Assert.Equal(7, p.Count);
        if (palette == "Stage 7 Resource Abundances") Assert.Equal(8, p.Count);
    }

    [Fact]
    public void EveryPlanetKindShipsWithPalettes()
    {
        using var log = new LogCapture();
        var service = new PaletteService();
        // A kind's own palettes begin with its name in lower case, so the "Stage 7 Planets"
        // fallback would fail the prefix check. The id 17 wraps by the kind's palette count, so it
        // suits whatever number ships.
        foreach (var kind in Enum.GetValues<CelestialBodySubType>())
            if (kind != CelestialBodySubType.None)
                Assert.StartsWith(kind.ToString().ToLowerInvariant(), service.PlanetPalette(kind, 17)!.name);
        Assert.Empty(log.Of(LogLevel.Warning));
        Assert.Same(PaletteLibrary.shared, PaletteLibrary.shared);
    }
}
