namespace SevenAges.Game.Cells;

/// <summary>How the scene shows the songs' layout: world units per layout unit, the row's cell count and the slide line's samples.</summary>
public readonly record struct SongLayout(float worldPerUnit, int rowCells, int lineSamples);
