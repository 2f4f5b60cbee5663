/*
 * Turns a path of cells into a spline and passes it on to the line's mesh. Init takes the look
 * from connectionBuildingId, so that field has to be set before it runs. SetTilePoints does the
 * geometry: one anchor for each cell, two handles between neighbouring anchors, then Smooth to
 * bend the joints, then the mesh. Cell i owns control point 3 * i, and both methods count on that
 * spacing. Except for railroads, the chosen anchors are written back to the cells, so another line
 * that starts or ends there can pick up the same point.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// A river, road or sea-route line on the map: a smooth curve through its cells, bent inside each cell by an
/// amount drawn from a generator of that cell's own seed, so a line through the same cell always bends the same
/// way whatever else draws meanwhile. Railroads bend by the game's running global draws.
/// </summary>
public class HexRiverOrRoad : InjectedView
{
    [Inject] public ResourceLoaderService? loader { get; private set; }

    /// <summary>Only the road family has a tier; a higher tier upgrades a lower one in place.</summary>
    public static readonly IReadOnlyDictionary<CityBuildingId, int> connectionTier = new Dictionary<CityBuildingId, int>
    {
        [CityBuildingId.DirtRoad] = 2,
        [CityBuildingId.StoneRoad] = 3,
        [CityBuildingId.Highway] = 4,
    };

    /// <summary>Taken off the cost of entering a cell the connection runs through; kinds without an entry give nothing.</summary>
    public static readonly IReadOnlyDictionary<CityBuildingId, int> moveCostBonus = new Dictionary<CityBuildingId, int>
    {
        [CityBuildingId.DirtRoad] = 1,
        [CityBuildingId.StoneRoad] = 2,
        [CityBuildingId.Highway] = 3,
        [CityBuildingId.Railroad] = 4,
        [CityBuildingId.WaterTradeRoute] = 1,
    };

    public const string materialFolder = "Archetypes/6/ConnectionMaterials/";

    public readonly Dictionary<CityBuildingId, string> materials = new()
    {
        [CityBuildingId.River] = materialFolder + "River",
        [CityBuildingId.DirtRoad] = materialFolder + "DirtRoad",
        [CityBuildingId.StoneRoad] = materialFolder + "StoneRoad",
        [CityBuildingId.Highway] = materialFolder + "Highway",
        [CityBuildingId.Railroad] = materialFolder + "Rail",
        [CityBuildingId.WaterTradeRoute] = materialFolder + "SeaConnection",
    };

    /// <summary>
    /// River and sea route share the lowest order, so a road or railroad crossing either is drawn
    /// over it.
    /// </summary>
    public readonly Dictionary<CityBuildingId, int> connectionSortOrder = new()
    {
        [CityBuildingId.River] = 1,
        [CityBuildingId.DirtRoad] = 2,
        [CityBuildingId.StoneRoad] = 3,
        [CityBuildingId.Highway] = 4,
        [CityBuildingId.Railroad] = 5,
        [CityBuildingId.WaterTradeRoute] = 1,
    };

    /// <summary>
    /// A kind without an entry (river, railroad, sea route) keeps the width its material gave.
    /// </summary>
    public readonly Dictionary<CityBuildingId, float> connectionWidthMultiplier = new()
    {
        [CityBuildingId.DirtRoad] = 0.1f,
        [CityBuildingId.StoneRoad] = 0.12f,
        [CityBuildingId.Highway] = 0.14f,
    };

    /// <summary>
    /// Share of the way from one anchor to the next cell's centre at which the handles sit: 0.3 for
    /// the first and 1 - 0.3 = 0.7 for the second.
    /// </summary>
    public const float controlPointDistance = 0.3f;

    public BezierSpline? spline;
    public SplineToLineRenderer? splineToLineRenderer;
    public LineRenderer? lineRenderer;
    public int snakeynessMaxAngle = 25;
    public float randomPositionOffsetPct = 0.6f;
    public float positionOffsetDistance = 0.2f;

    public CityBuildingId connectionBuildingId;
    /// <summary>
    /// Filled by SetTilePoints in path order; Smooth finds the cell of a joint by its index here.
    /// </summary>
    public readonly List<HexCell> cells = new();
    // The cell's own stream between StartRepeatableRandom and EndRepeatableRandom; null draws globally.
    RandomGenerator? repeatableRandom;

    public bool isRiver => connectionBuildingId == CityBuildingId.River;
    public List<HexCell> Cells => cells;
    /// <summary>
    /// Null while the line has no cells, as is End.
    /// </summary>
    public HexCoordinates? Beginning => cells.Count > 0 ? cells[0].coordinates : null;
    public HexCoordinates? End => cells.Count > 0 ? cells[^1].coordinates : null;

    /// <summary>The kind's look (material, drawing order and width).</summary>
    public void Init()
    {
        if (lineRenderer == null) return;
        if (loader != null && materials.TryGetValue(connectionBuildingId, out var path))
        {
            var material = loader.Load<LineMaterial>(path);
            if (material != null)
            {
                lineRenderer.startColor = lineRenderer.endColor = material.color;
                lineRenderer.widthMultiplier = material.width;
            }
        }
        if (connectionSortOrder.TryGetValue(connectionBuildingId, out int order)) lineRenderer.sortingOrder = order;
        // Runs after the material so that its width wins: a dirt road ends at 0.1 whatever width
        // its material holds.
        if (connectionWidthMultiplier.TryGetValue(connectionBuildingId, out float w)) lineRenderer.widthMultiplier = w;
    }

    /// <summary>
    /// Keeps the draws of a river, a road and a sea route through one cell apart. The three road
    /// tiers share 0, so upgrading a road in place does not move its bends.
    /// </summary>
    int SeedOffset => connectionBuildingId switch
    {
        CityBuildingId.WaterTradeRoute => 2,
        CityBuildingId.River => 1,
        _ => 0,
    };

    /// <summary>
    /// A railroad neither seeds by cell nor reads or writes the cells' anchors, so laying it again
    /// over the same path can give another shape.
    /// </summary>
    bool repeatable => connectionBuildingId != CityBuildingId.Railroad;

    // A generator of its own each time: a copied line must never share one with its original.
    public void StartRepeatableRandom(HexCoordinates c) => repeatableRandom = new RandomGenerator(unchecked(SeedOffset + c.GetHashCode()));

    public void EndRepeatableRandom() => repeatableRandom = null;

    float Range(float a, float b) => repeatableRandom != null ? repeatableRandom.Range(a, b) : Engine.Random.Range(a, b);
    int Range(int a, int b) => repeatableRandom != null ? repeatableRandom.Range(a, b) : Engine.Random.Range(a, b);

    /// <summary>
    /// Returned by reference, so assigning to the result changes the cell itself. Everything but a
    /// river shares the road anchor, sea routes included.
    /// </summary>
    ref Vector2 Anchor(HexCell cell) => ref isRiver ? ref cell.RiverAnchorPoint : ref cell.RoadAnchorPoint;

    static Vector2 P(HexCell cell) => new(cell.localPosition.X, cell.localPosition.Y);

    public void SetTilePoints(IReadOnlyList<HexCell> path)
    {
        // Emptied before the early return, so a missing spline or an empty path leaves Beginning
        // and End null.
        cells.Clear();
        if (spline == null || path.Count == 0) return;
        spline.Reset();
        for (int i = 0; i < path.Count; i++)
        {
            var cell = path[i];
            // The first segment joins cells 0 and 1; from the third cell on, each one needs a
            // curve of its own.
            if (i >= 2) spline.AddCurve();
            Vector2 q;
            // An end takes the anchor an earlier line left in the cell, so the two lines meet
            // there; a zero anchor counts as not set and gives the cell's centre.
            if (i == 0 || i == path.Count - 1)
                q = repeatable && Anchor(cell) != Vector2.Zero ? Anchor(cell) : P(cell);
            else
            {
                q = P(cell);
                if (randomPositionOffsetPct > 0f)
                {
                    if (repeatable) StartRepeatableRandom(cell.coordinates);
                    // The order of these three draws is part of the shape: swapping them bends the
                    // same seed differently. The shift is at most 0.6 * 0.2 = 0.12 on each axis.
                    float s = Range(0f, randomPositionOffsetPct);
                    float dx = Range(-positionOffsetDistance, positionOffsetDistance);
                    float dy = Range(-positionOffsetDistance, positionOffsetDistance);
                    if (repeatable) EndRepeatableRandom();
                    q = P(cell) + s * new Vector2(dx, dy);
                }
            }
            if (i == 0) Set(0, q);
            else
            {
                // The handles lie on the line from the previous anchor to this cell's centre, not
                // to the shifted point q. From (0, 0) to a centre at (1, 0) they land at x = 0.3
                // and x = 0.7.
                var p = To2(spline.GetControlPoint(3 * (i - 1)));
                var d = P(cell) - p;
                Set(3 * i, q);
                Set(3 * i - 1, p + (1f - controlPointDistance) * d);
                Set(3 * i - 2, p + controlPointDistance * d);
            }
            // Stored for inner cells too, so a branch that later starts in the middle of this line
            // begins on it.
            if (repeatable) Anchor(cell) = q;
            cells.Add(cell);
        }
        // A single cell still needs a whole segment.
        if (path.Count == 1)
        {
            var p = To2(spline.GetControlPoint(0));
            for (int k = 1; k < spline.ControlPointCount; k++) Set(k, p);
        }
        // Needs the anchors, the handles and the cells list complete, and must come before the
        // mesh is generated from the spline.
        Smooth();
        if (splineToLineRenderer != null)
        {
            splineToLineRenderer.sampleFrequency = 6 * cells.Count;
            splineToLineRenderer.GenerateMesh();
        }
    }

    void Smooth()
    {
        // Visits the inner joints alone, since an end has a handle on one side only. Three cells
        // give 7 control points, so just k = 3 is handled, which is cells[1].
        for (int k = 3; k < spline!.ControlPointCount - 2; k += 3)
        {
            var cell = cells[k / 3];
            var a = To2(spline.GetControlPoint(k));
            var b = To2(spline.GetControlPoint(k - 1));
            var f = To2(spline.GetControlPoint(k + 1));
            // The sum of both handle directions points into the bend. Turning it by 90 degrees
            // gives one tangent for both sides, which removes the kink. It is zero when the
            // handles are equal and opposite; the joint is then straight already, and normalising
            // zero would give no usable direction.
            var t = (b - a) + (f - a);
            if (t != Vector2.Zero)
            {
                // The sign tells on which side of t the handle lies and so which of the two
                // perpendiculars it takes; its length is kept.
                float r1 = SignedAngle(b - a, t) > 0f ? -90f : 90f;
                float r2 = SignedAngle(f - a, t) > 0f ? -90f : 90f;
                var nb = a + Vector2.Normalize(t.Rotate(r1)) * (b - a).Length();
                var nf = a + Vector2.Normalize(t.Rotate(r2)) * (f - a).Length();
                Set(k - 1, nb);
                Set(k + 1, nf);
                b = nb;
                f = nf;
            }
            if (snakeynessMaxAngle >= 1)
            {
                // Joints alternate in sign along the line, k = 3 negative and k = 6 positive, so
                // it winds instead of curling one way.
                int bound = (k & 1) == 0 ? snakeynessMaxAngle : -snakeynessMaxAngle;
                // Seeded afresh, so the angle does not depend on the draws made for the position.
                if (repeatable) StartRepeatableRandom(cell.coordinates);
                // A negative bound draws over bound + 1 … 0, the mirror of 0 … bound − 1.
                int g = bound > 0 ? Range(0, bound) : Range(bound + 1, 1);
                if (repeatable) EndRepeatableRandom();
                foreach (int h in new[] { k - 1, k + 1 })
                {
                    var handle = To2(spline.GetControlPoint(h));
                    var dir = handle - a;
                    if (dir == Vector2.Zero) continue;
                    Set(h, handle + Vector2.Normalize(dir.Rotate(g)) * (controlPointDistance * 0.5f));
                }
            }
        }
    }

    /// <summary>
    /// In radians, from -π to π; the callers use only its sign.
    /// </summary>
    static float SignedAngle(Vector2 from, Vector2 to) => MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));

    static Vector2 To2(Vector3 v) => new(v.X, v.Y);

    void Set(int index, Vector2 p) => spline!.SetControlPoint(index, new Vector3(p, 0f));

    /// <summary>
    /// Replaces the material's colour; a later Init that finds the material sets that colour again.
    /// </summary>
    public void SetColor(Color color)
    {
        if (lineRenderer == null) return;
        lineRenderer.startColor = lineRenderer.endColor = color;
    }
}
