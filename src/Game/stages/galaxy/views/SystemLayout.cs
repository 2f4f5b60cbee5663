using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Where the System view draws a star's bodies, worked out once per system from its generated data and kept on
/// the bodies (<see cref="CelestialBodyData.systemViewOffset"/> and <see cref="CelestialBodyData.systemViewScale"/>).
/// Each planet keeps its distance from the star (the view's scale of its orbit, pushed clear of the star's disc)
/// and is turned along its orbit, as little as will do, so that no body, ring, moon or label covers another and
/// the system stays inside what a phone-shaped screen shows clear of the star card and the clock. Moons stand
/// beside their planet, on the side their record gives. A system too crowded for that is drawn smaller. Belts
/// keep their place straight above the star: a belt is a ring round it.
/// </summary>
public static class SystemLayout
{
    /// <summary>World radius of a body of radius 1: the body template's disc at its base scale.</summary>
    public const float bodyRadiusPerRadius = CelestialBody.discRadius * CelestialBody.defaultBaseScale;

    // What the System view shows on a 9:16 screen, in world units from the star: its zoom (0.36) puts the star
    // 15 % up the screen; the clock hangs down to 0.466, the star card reaches right to -0.086 and down to 0.136
    // (with its star buttons), the screen's edges are at +-0.2025.
    const float viewLeft = -0.195f, viewRight = 0.195f, viewTop = 0.455f;
    const float cardRight = -0.08f, cardBottom = 0.13f;
    /// <summary>The gap between a body as drawn and its deposit labels below it.</summary>
    public const float labelGap = 0.006f;
    // How far below the body its labels reach, and how wide each one is.
    const float labelDrop = labelGap + 0.007f, labelWidth = CelestialBody.defaultResourceLabelSpacing;
    // A belt's labels hang under its top point, below the widest belt's line.
    const float beltHalfWidth = 0.0125f;
    const float moonGap = 0.006f, margin = 0.004f;
    const float angleStep = 5f;
    const int anglesEachSide = 14;
    const int searchLimit = 8000;
    static readonly float[] scales = { 1f, 0.85f, 0.72f, 0.6f };

    readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        public Box At(Vector2 p) => new(x0 + p.X, y0 + p.Y, x1 + p.X, y1 + p.Y);
        public Box Grown(float m) => new(x0 - m, y0 - m, x1 + m, y1 + m);
        public float Area => (x1 - x0) * (y1 - y0);

        public float Overlap(in Box b)
        {
            float w = MathF.Min(x1, b.x1) - MathF.Max(x0, b.x0), h = MathF.Min(y1, b.y1) - MathF.Max(y0, b.y0);
            return w > 0f && h > 0f ? w * h : 0f;
        }
    }

    // One place a planet may take: its centre, the boxes of it and its moons, the moons' offsets from it, and how
    // much of it falls outside the shown area or on the star or a belt's labels.
    sealed class Spot
    {
        public Vector2 centre;
        public Box[] boxes = Array.Empty<Box>();
        public Vector2[] moonOffsets = Array.Empty<Vector2>();
        public float fixedCost;
    }

    /// <summary>Lays out the star's system unless that is done.</summary>
    public static void LayOut(GeneratedStarData star)
    {
        if (star.systemLaidOut) return;
        star.systemLaidOut = true;
        var planets = new List<CelestialBodyData>();
        foreach (var body in star.childCelestialData)
            if (body.type == CelestialBodyType.AsteroidBelt)
            {
                body.systemViewOffset = new Vector2(0f, Galaxy.GetSystemViewScale(body.parentDistanceAU));
                body.systemViewScale = 1f;
            }
            else planets.Add(body);
        if (planets.Count == 0) return;

        Spot[][]? best = null;
        int[]? bestChoice = null;
        float bestCost = float.MaxValue, bestScale = 1f;
        foreach (float scale in scales)
        {
            var spots = Spots(star, planets, scale);
            var choice = Search(spots, out float cost);
            if (cost < bestCost) (best, bestChoice, bestCost, bestScale) = (spots, choice, cost, scale);
            if (cost <= 0f) break;
        }
        for (int i = 0; i < planets.Count; i++)
        {
            var planet = planets[i];
            var spot = best![i][bestChoice![i]];
            planet.systemViewOffset = spot.centre;
            planet.systemViewScale = bestScale;
            int m = 0;
            foreach (var moon in planet.childCelestialData)
            {
                moon.systemViewOffset = spot.moonOffsets[m++];
                moon.systemViewScale = bestScale;
            }
        }
    }

    /// <summary>Half the width and half the height of a planet or moon as drawn at its system view scale: its disc,
    /// its air and its rings as the view turns them.</summary>
    public static Vector2 DrawnHalfSize(CelestialBodyData b) => DrawnHalfSize(b, bodyRadiusPerRadius * b.radius * b.systemViewScale);

    static Vector2 DrawnHalfSize(CelestialBodyData b, float r)
    {
        float round = r;
        if (b.atmosphereType != CelestialBodyAtmosphereType.None && b.atmospherePressure != CelestialBodyAtmospherePressure.None
            && CelestialBody.atmosphereThicknesses.TryGetValue(b.atmospherePressure, out float air))
            round = r * (1f + 2f * air); // the glow's band is centred at 1 + air radii and as wide as 2 air radii
        float hx = round, hy = round;
        if (b.rings is { Length: > 0 } rings)
        {
            // The ring plane turned as the view turns it, seen from the front.
            var q = Transform.FromEuler(b.ringRotation);
            var u = Vector3.Transform(Vector3.UnitX, q);
            var v = Vector3.Transform(Vector3.UnitY, q);
            float fx = MathF.Sqrt(u.X * u.X + v.X * v.X), fy = MathF.Sqrt(u.Y * u.Y + v.Y * v.Y);
            foreach (var ring in rings)
            {
                if (!(ring.radius > 0f)) continue;
                float outer = (ring.radius + ring.thickness * 0.5f) * r;
                hx = MathF.Max(hx, outer * fx);
                hy = MathF.Max(hy, outer * fy);
            }
        }
        return new Vector2(hx, hy);
    }

    /// <summary>The box round a body drawn at <paramref name="scale"/>: as drawn, with the corner icon (habitability
    /// or settlement) at the upper right and the deposit labels below it all.</summary>
    static Box Footprint(CelestialBodyData b, float scale)
    {
        float r = bodyRadiusPerRadius * b.radius * scale;
        var half = DrawnHalfSize(b, r);
        float corner = CelestialBody.cornerIconReach * r;
        float labels = (b.resourceDeposits?.Length ?? 0) * labelWidth * 0.5f;
        return new Box(-MathF.Max(half.X, labels), -(half.Y + labelDrop), MathF.Max(MathF.Max(half.X, corner), labels), MathF.Max(half.Y, corner));
    }

    static Spot[][] Spots(GeneratedStarData star, List<CelestialBodyData> planets, float scale)
    {
        // The star's disc as the System view draws it, and a little of its glow.
        float starReach = Star.coreRadius * Galaxy.SystemViewStarScalePct * star.solarRadius * 1.3f;
        var obstacles = new List<Box> { new(-starReach, -starReach, starReach, starReach) };
        foreach (var body in star.childCelestialData)
        {
            if (body.type != CelestialBodyType.AsteroidBelt) continue;
            float s = body.systemViewOffset.Y, half = (body.resourceDeposits?.Length ?? 0) * labelWidth * 0.5f;
            obstacles.Add(new Box(-half, s - beltHalfWidth - labelDrop, half, s + beltHalfWidth));
        }
        var result = new Spot[planets.Count][];
        var moonBoxes = new List<Box>();
        for (int i = 0; i < planets.Count; i++)
        {
            var planet = planets[i];
            var own = Footprint(planet, scale);
            float distance = MathF.Max(Galaxy.GetSystemViewScale(planet.parentDistanceAU), starReach + MathF.Max(-own.y0, own.x1) + margin);
            // Moons side by side, outward from the planet on their own side.
            moonBoxes.Clear();
            var offsets = new List<Vector2>();
            float right = own.x1, left = own.x0;
            foreach (var moon in planet.childCelestialData)
            {
                var box = Footprint(moon, scale);
                Vector2 at;
                if (moon.parentDistance >= 0f) { at = new Vector2(right + moonGap - box.x0, 0f); right = at.X + box.x1; }
                else { at = new Vector2(left - moonGap - box.x1, 0f); left = at.X + box.x0; }
                offsets.Add(at);
                moonBoxes.Add(box.At(at));
            }
            var spots = new Spot[1 + 2 * anglesEachSide];
            for (int k = 0; k < spots.Length; k++)
            {
                // Straight up first, then a step either way, then two...
                float degrees = (k + 1) / 2 * angleStep * (k % 2 == 1 ? 1f : -1f);
                float a = degrees * Mathf.Deg2Rad;
                var centre = new Vector2(distance * MathF.Sin(a), distance * MathF.Cos(a));
                var boxes = new Box[1 + moonBoxes.Count];
                boxes[0] = own.At(centre);
                for (int m = 0; m < moonBoxes.Count; m++) boxes[m + 1] = moonBoxes[m].At(centre);
                float cost = 0f;
                foreach (var box in boxes)
                {
                    cost += Outside(box);
                    var grown = box.Grown(margin);
                    foreach (var o in obstacles) cost += grown.Overlap(o);
                }
                spots[k] = new Spot { centre = centre, boxes = boxes, moonOffsets = offsets.ToArray(), fixedCost = cost };
            }
            result[i] = spots;
        }
        return result;
    }

    // How much of a box the view does not show clear of the card and the clock.
    static float Outside(in Box b)
    {
        var shown = new Box(viewLeft, -1f, viewRight, viewTop);
        var card = new Box(-1f, cardBottom, cardRight, 1f);
        return b.Area - b.Overlap(shown) + b.Overlap(card);
    }

    static float Cost(Spot spot, Spot[][] spots, int[] choice, int placed)
    {
        float cost = spot.fixedCost;
        for (int j = 0; j < placed; j++)
            foreach (var other in spots[j][choice[j]].boxes)
                foreach (var box in spot.boxes) cost += box.Grown(margin).Overlap(other);
        return cost;
    }

    /// <summary>A choice of spot for every planet with as little overlap as could be found: each planet in turn
    /// takes its best spot, and when that leaves overlaps a bounded search looks for a layout with none.</summary>
    static int[] Search(Spot[][] spots, out float cost)
    {
        int n = spots.Length;
        var choice = new int[n];
        cost = 0f;
        for (int i = 0; i < n; i++)
        {
            float least = float.MaxValue;
            for (int k = 0; k < spots[i].Length; k++)
            {
                float c = Cost(spots[i][k], spots, choice, i);
                if (c < least) { least = c; choice[i] = k; }
            }
            cost += least;
        }
        if (cost <= 0f) return choice;

        var best = (int[])choice.Clone();
        float bestCost = cost;
        var trial = new int[n];
        int visited = 0;
        void Try(int i, float sofar)
        {
            if (i == n)
            {
                bestCost = sofar;
                Array.Copy(trial, best, n);
                return;
            }
            for (int k = 0; k < spots[i].Length && bestCost > 0f && visited < searchLimit; k++)
            {
                visited++;
                float c = sofar + Cost(spots[i][k], spots, trial, i);
                if (c >= bestCost) continue;
                trial[i] = k;
                Try(i + 1, c);
            }
        }
        Try(0, 0f);
        cost = bestCost;
        return best;
    }
}
