using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The scene object of one ship record. Made by the stage manager from the record's template; a trip
/// is set up by <see cref="Init"/> and started by <see cref="StartMoving"/>. The ship accelerates at
/// constant proper acceleration, cruises and brakes; its durations are what an observer at rest sees,
/// counted on the galaxy's year clock.
/// </summary>
public partial class GalaxyShip : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public GalaxyShipDoneSignal shipDone { get; private set; } = null!;
    [Inject] public GalaxyRouteCache routeCache { get; private set; } = null!;
    [Inject] public GalaxyRouteLinesUpdatedSignal routeLinesUpdated { get; private set; } = null!;

    public Galaxy? galaxy;
    public GalaxyShipData data = null!;
    /// <summary>The visible part, shown only while the ship travels.</summary>
    public GameObject? display;
    /// <summary>The object its view mode scales (the display's parent).</summary>
    public Transform? zoom;
    /// <summary>How far from its position anything it draws reaches, at a zoom scale of 1; 0 when unknown.</summary>
    public float reach;
    /// <summary>Its small parts, drawn simpler while they are too small on screen to show it.</summary>
    public GalaxyShipDetail? detail;
    /// <summary>Left out of the render pass by <see cref="GalaxyShipCulling"/>.</summary>
    internal bool outOfView;

    // A ship out of view keeps its place, heading and gauge here instead of in its objects, so a frame of its flight
    // touches only the ship and its record. Only under a parent that leaves places as they are (see
    // GalaxyShipCulling.Keep), where what its transform would hold is exactly what is kept. Written back before anything
    // can see or read them: it coming into view, arriving, being set up or shown anew, switched off, or its parent moving.
    internal struct Kept
    {
        public bool on;
        public Vector2 place;
        public float z, angle, fill;
        public bool filled;
        // What the culling last read of it: its scale, its size for the detail, its mesh's room.
        public float scale, size;
        public int vertices, indices, cuts;
        public Transform parent;
    }

    internal Kept kept;
    public TransportShipDisplay? transportShipDisplay;
    public ShipTravelInfo travelInfo;
    /// <summary>The last set-up found a valid path.</summary>
    public bool validInit;
    /// <summary>The trade-route line the ship rides; its sideways shift applies in the galaxy view.</summary>
    public GalaxyRouteLine? routeLine;
    ColorPalette? routePalette;

    public const double SpeedOfLight = 299792458.0;
    public const double StandardGravity = 9.80665;
    public const double LightYearMetres = 9.4607304725808e15;
    public const double YearSeconds = 31556952.0;
    const float Glide = 0.2f;

    protected override void Awake()
    {
        base.Awake();
        Listen(routeLinesUpdated, FindRouteLine);
    }

    GalaxyShipCulling? culling;

    protected override void OnEnable()
    {
        base.OnEnable();
        // A copy of a ship out of view comes with its place kept: its own objects take it.
        WriteBack();
        culling = World.Current is { } world ? GalaxyShipCulling.Of(world) : null;
        culling?.Add(this);
    }

    protected override void OnDisable()
    {
        culling?.Remove(this);
        culling = null;
        base.OnDisable();
    }

    /// <summary>One trip's schedule.</summary>
    public struct ShipTravelInfo
    {
        public float maxSpeedC, accelG, distanceLy, totalObservedTimeYears;
        /// <summary>One boost phase: accelerating, and likewise braking.</summary>
        public float observedTimeBoostingYears;
        public float observedTimeCruisingYears;
        /// <summary>One boost phase.</summary>
        public float distanceBoostingLy;
        public float distanceCruisingLy;
    }

    public static double Atanh(double x) => 0.5 * Math.Log((1.0 + x) / (1.0 - x));

    /// <summary>
    /// The schedule of a trip at constant proper acceleration up to a top speed, cruising, and braking
    /// alike. A short trip still takes two full boosts: only the boost distance is capped at half the way.
    /// </summary>
    public static ShipTravelInfo ObservedTravelTimeYears(float maxSpeedC, float accelG, float distanceLy)
    {
        float speed = maxSpeedC;
        if (speed >= 1f)
        {
            Log.Warning("Creating warp speed ship!");
            speed = MathF.BitDecrement(1f);
        }
        const double c = SpeedOfLight;
        float vSingle = speed * (float)SpeedOfLight;
        double x = vSingle / c;
        double phi = Atanh(x);
        double a = accelG * StandardGravity;
        double tau = c / a * phi;
        double phiPrime = a * tau / c;
        double tb = Math.Sinh(phiPrime) * c / a;
        double db = (Math.Cosh(phiPrime) - 1.0) * c * c / a;
        double u = Math.Tanh(phiPrime) * c;
        float d = distanceLy * (float)LightYearMetres;
        float half = d / 2f;
        if (db > half) db = half;
        double tc = (d - 2.0 * db) / u;
        double dc = u * tc;
        return new ShipTravelInfo
        {
            maxSpeedC = maxSpeedC,
            accelG = accelG,
            distanceLy = distanceLy,
            totalObservedTimeYears = (float)((2.0 * tb + tc) / YearSeconds),
            observedTimeBoostingYears = (float)(tb / YearSeconds),
            observedTimeCruisingYears = (float)(tc / YearSeconds),
            distanceBoostingLy = (float)(db / LightYearMetres),
            distanceCruisingLy = (float)(dc / LightYearMetres),
        };
    }

    GalaxyViewMode ViewMode => stageSevenData?.viewMode ?? GalaxyViewMode.Galaxy;

    public Vector2 sourcePoint => EndPoint(data.sourceStarId, data.sourceCelestialBodyId, out _);
    public Vector2 destPoint => EndPoint(data.destStarId, data.destCelestialBodyId, out _);

    /// <summary>The star in the galaxy view; inside a system, the body around the star's view (<paramref name="star"/>).</summary>
    Vector2 EndPoint(uint starId, uint bodyId, out Star? star)
    {
        star = null;
        if (galaxy == null) return Vector2.Zero;
        var generated = galaxy.generatedStars.TryGetValue(starId, out var g) ? g.position : Vector2.Zero;
        if (ViewMode == GalaxyViewMode.Galaxy) return generated;
        var starPos = galaxy.stars.TryGetValue(starId, out star) && star != null
            ? new Vector2(star.transform.position.X, star.transform.position.Y)
            : generated;
        return galaxy.celestials.TryGetValue(bodyId, out var body) ? starPos + body.GetPositionOffsetFromStar(galaxy) : starPos;
    }

    // The two ends as last worked out, and what they were read from. Each frame of flight needs them, and they change
    // only when the leg, the view, the galaxy's tables or a star's pose does.
    struct KeptEnds
    {
        public Galaxy? galaxy;
        public GalaxyViewMode mode;
        public uint sourceStar, sourceBody, destStar, destBody;
        public int edits, stars, generated, bodies;
        public Transform? sourcePose, destPose;
        public int sourcePoseVersion, destPoseVersion;
        public Vector2 source, dest;
        // The heading from source to destination, worked out with them; none on a trip without direction.
        public float heading;
        public bool headed;
    }

    KeptEnds ends;

    void Ends(out Vector2 source, out Vector2 dest)
    {
        var g = galaxy!;
        var d = data;
        var mode = ViewMode;
        ref var k = ref ends;
        if (k.galaxy != g || k.mode != mode || k.edits != g.edits || k.sourceStar != d.sourceStarId || k.destStar != d.destStarId
            || k.sourceBody != d.sourceCelestialBodyId || k.destBody != d.destCelestialBodyId
            || k.stars != g.stars.Count || k.generated != g.generatedStars.Count || k.bodies != g.celestials.Count
            || (k.sourcePose != null && k.sourcePose.version != k.sourcePoseVersion)
            || (k.destPose != null && k.destPose.version != k.destPoseVersion))
        {
            k.source = EndPoint(d.sourceStarId, d.sourceCelestialBodyId, out var sourceStar);
            k.dest = EndPoint(d.destStarId, d.destCelestialBodyId, out var destStar);
            k.galaxy = g;
            k.mode = mode;
            k.edits = g.edits;
            (k.sourceStar, k.sourceBody, k.destStar, k.destBody) = (d.sourceStarId, d.sourceCelestialBodyId, d.destStarId, d.destCelestialBodyId);
            (k.stars, k.generated, k.bodies) = (g.stars.Count, g.generatedStars.Count, g.celestials.Count);
            k.sourcePose = sourceStar?.transform;
            k.destPose = destStar?.transform;
            k.sourcePoseVersion = k.sourcePose?.version ?? 0;
            k.destPoseVersion = k.destPose?.version ?? 0;
            k.headed = Heading(k.source, k.dest, out k.heading);
        }
        source = k.source;
        dest = k.dest;
    }

    public bool Init()
    {
        WriteBack();
        if (galaxy == null || data == null)
        {
            validInit = false;
            return false;
        }
        if (!data.ValidatePath(galaxy))
        {
            UpdateDisplay();
            validInit = false;
            return false;
        }
        if (!float.IsFinite(data.timeTraveling) || data.timeTraveling < 0f)
        {
            // A broken save must not park the ship off its way or freeze it: the trip starts over.
            Log.Warning("A ship's time travelled was not a number of years; its trip starts over");
            data.timeTraveling = 0f;
        }
        data.SetParamsBasedOnShipType();
        float distance;
        // A trip between stars is as long as the stars lie apart in the galaxy, whichever view is shown as it is set up.
        if (data.sourceStarId != data.destStarId)
            distance = Vector2.Distance(galaxy.generatedStars[data.sourceStarId].position, galaxy.generatedStars[data.destStarId].position)
                * Galaxy.distanceScale[GalaxyViewMode.Galaxy];
        else
            distance = MathF.Abs(galaxy.celestials[data.sourceCelestialBodyId].parentDistanceAU - galaxy.celestials[data.destCelestialBodyId].parentDistanceAU)
                * Galaxy.distanceScale[GalaxyViewMode.System];
        travelInfo = ObservedTravelTimeYears(data.maxVelocity, data.acceleration, distance);
        data.totalTravelTime = travelInfo.totalObservedTimeYears;
        data.totalDistance = travelInfo.distanceLy;
        if (!validInit)
        {
            // A ship set up before keeps its place and heading and glides onto the new leg.
            transform.localAngle = HeadingOr(transform.localAngle);
            SetPosition2D(UpdateMovePosition(CurrentOffset()));
        }
        UpdateDisplay();
        FindRouteLine();
        validInit = true;
        return true;
    }

    public bool StartMoving()
    {
        WriteBack();
        if (!validInit) return false;
        data.timeTraveling = 0f;
        data.phase = ShipTravelPhase.Accelerating;
        UpdateDisplay();
        return true;
    }

    /// <summary>The angle that points the ship's up axis from source to destination; the given one on a trip without direction.</summary>
    float HeadingOr(float current) => HeadingOr(current, sourcePoint, destPoint);

    static float HeadingOr(float current, Vector2 source, Vector2 dest) => Heading(source, dest, out float h) ? h : current;

    static bool Heading(Vector2 source, Vector2 dest, out float heading)
    {
        var dir = dest - source;
        heading = 0f;
        if (dir.LengthSquared() < 1e-12f) return false;
        heading = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI) - 90f;
        return true;
    }

    internal Vector2 CurrentOffset()
    {
        var line = routeLine;
        if (line is null || ViewMode != GalaxyViewMode.Galaxy) return Vector2.Zero;
        int changed = GalaxyRouteLine.linesChanged;
        if (ReferenceEquals(line, offsetLine) && changed == offsetStamp) return lineOffset;
        offsetLine = null;
        if (!EngineObject.IsAlive(line)) return Vector2.Zero;
        // Only a line that has woken is told of its destruction (see GalaxyRouteLine.linesChanged).
        if (line.gameObject is { activeInHierarchy: true }) (offsetLine, offsetStamp, lineOffset) = (line, changed, line.lineOffset);
        return line.lineOffset;
    }

    // The offset of the line last ridden, copied while it lived, and the count of line changes it was copied at.
    GalaxyRouteLine? offsetLine;
    int offsetStamp;
    Vector2 lineOffset;

    void SetPosition2D(Vector2 p)
    {
        var pos = transform.position;
        transform.position = new Vector3(p.X, p.Y, pos.Z);
    }

    /// <summary>
    /// The point of the trip at the time travelled, at an even pace within each leg, and the phase
    /// that follows when a leg is done. A trip of length zero stays at its source while its phases run.
    /// </summary>
    public Vector2 UpdateMovePosition(Vector2 offset) => UpdateMovePosition(offset, sourcePoint, destPoint);

    Vector2 UpdateMovePosition(Vector2 offset, Vector2 s, Vector2 e)
    {
        float length = travelInfo.distanceLy;
        Vector2 a = s, b = s;
        if (length > 0f)
        {
            a = s + (e - s) * (travelInfo.distanceBoostingLy / length);
            b = s + (e - s) * ((travelInfo.distanceBoostingLy + travelInfo.distanceCruisingLy) / length);
        }
        else e = s;
        float boost = travelInfo.observedTimeBoostingYears;
        float cruise = travelInfo.observedTimeCruisingYears;
        float t = data.timeTraveling;
        switch (data.phase)
        {
            case ShipTravelPhase.Accelerating:
            {
                float f = Fraction(t, boost);
                if (f >= 1f) data.phase = cruise > 0f ? ShipTravelPhase.Cruising : ShipTravelPhase.Decelerating;
                return Vector2.Lerp(s, a, f) + offset;
            }
            case ShipTravelPhase.Cruising:
            {
                float f = Fraction(t - boost, cruise);
                if (f >= 1f) data.phase = ShipTravelPhase.Decelerating;
                return Vector2.Lerp(a, b, f) + offset;
            }
            case ShipTravelPhase.Decelerating:
            {
                float f = Fraction(t - boost - cruise, boost);
                var p = Vector2.Lerp(b, e, f) + offset;
                if (f >= 1f) FinishMoving();
                return p;
            }
            default:
                return s + offset;
        }
    }

    /// <summary>Share of a leg done, clamped; a leg without duration is done at once.</summary>
    static float Fraction(float done, float duration)
    {
        if (!(duration > 0f)) return 1f;
        float f = done / duration;
        return float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
    }

    protected override void Update()
    {
        if (!validInit || data == null || galaxy == null) return;
        Ends(out var source, out var dest);
        if (kept.on && (data.phase == ShipTravelPhase.Idle || !LeavesPlaces(kept.parent))) WriteBack();
        bool wasKept = kept.on;
        // Its place does not hang on its own heading: read before the turn, it needs no pose worked out between the
        // turn and the move, so the parts below are told of the frame's change once.
        var pos = wasKept ? new Vector3(kept.place, kept.z) : transform.position;
        float angle = wasKept ? kept.angle : transform.localAngle;
        // A heading already reached is not written again: a write marks the ship and its parts moved. The heading is
        // kept with the ends, and one reached needs no glide worked out: it would add nothing.
        if (ends.headed && ends.heading != angle)
        {
            float turned = angle + Glide * DeltaAngle(angle, ends.heading);
            if (turned != angle)
            {
                if (wasKept) kept.angle = turned;
                else transform.localAngle = turned;
            }
        }
        int posed = wasKept ? 0 : transform.version;
        var offset = CurrentOffset();
        if (data.phase != ShipTravelPhase.Idle)
        {
            data.timeTraveling += Time.deltaTime * (stageSevenData?.timeRate ?? 0f);
            var to = UpdateMovePosition(offset, source, dest);
            // An arrival's listeners may have sent it on from somewhere else (an arrival writes a kept place back first).
            if (wasKept ? !kept.on : transform.version != posed) pos = transform.position;
            var p = Vector2.Lerp(new Vector2(pos.X, pos.Y), to, Glide);
            if (kept.on) kept.place = AsReadBack(p);
            else transform.position = new Vector3(p.X, p.Y, pos.Z);
            if (transportShipDisplay != null && data.maxResources > 0)
            {
                float fill = Math.Clamp((float)data.resources / data.maxResources, 0f, 1f);
                if (kept.on) (kept.fill, kept.filled) = (fill, true);
                else transportShipDisplay.fillAmt = fill;
            }
        }
        else if (data.destStarId != 0 && data.destCelestialBodyId != 0)
        {
            var at = dest + offset;
            if (pos.X != at.X || pos.Y != at.Y) transform.position = new Vector3(at.X, at.Y, pos.Z);
        }
    }

    // A place set under a parent that leaves places as they are reads back the same, but for a negative zero, which
    // the parent's matrix turns into a positive one.
    static Vector2 AsReadBack(Vector2 p) => new(p.X == 0f ? 0f : p.X, p.Y == 0f ? 0f : p.Y);

    /// <summary>
    /// Whether places set under the object read back as they were set: its matrix the identity bit for bit, flat, at
    /// depth 0 and of depth scale 1.
    /// </summary>
    internal static bool LeavesPlaces(Transform t)
    {
        if (t.isTilted) return false;
        var m = t.localToWorld2D;
        var pos = t.position;
        return Bits(m.M11) == Bits(1f) && Bits(m.M22) == Bits(1f) && Bits(m.M12) == 0 && Bits(m.M21) == 0
            && Bits(m.M31) == 0 && Bits(m.M32) == 0 && Bits(pos.Z) == 0 && Bits(t.lossyScale.Z) == Bits(1f);
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>Keeps its place, heading and gauge with it from now on (its parent leaves places as they are).</summary>
    internal void Keep(Transform parent, float scale, float size)
    {
        var pos = transform.position;
        kept = new Kept
        {
            on = true, place = AsReadBack(new Vector2(pos.X, pos.Y)), z = pos.Z, angle = transform.localAngle,
            scale = scale, size = size, parent = parent,
        };
    }

    /// <summary>Writes a kept place, heading and gauge back into its objects, as they would hold them.</summary>
    internal void WriteBack()
    {
        if (!kept.on) return;
        kept.on = false;
        // Under a parent that leaves places as they are, the local place is the place.
        transform.localAngle = kept.angle;
        transform.localPosition = new Vector3(kept.place, kept.z == 0f ? 0f : kept.z);
        if (kept.filled && transportShipDisplay != null) transportShipDisplay.fillAmt = kept.fill;
    }

    /// <summary>Shortest signed turn from one angle to another, in degrees.</summary>
    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Arrived: idle, off its line, hidden, announced.</summary>
    public void FinishMoving()
    {
        WriteBack();
        data.phase = ShipTravelPhase.Idle;
        routeLine = null;
        shipDone?.Dispatch(this);
        // After the announcement: a transport sent straight on keeps its display up instead of blinking it.
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        WriteBack();
        if (transportShipDisplay != null && data != null)
        {
            routePalette ??= PaletteLibrary.Find(GalaxyRouteManager.routePaletteName);
            transportShipDisplay.color = GalaxyRouteManager.GetRouteColor(data.routeId, routePalette);
        }
        if (display != null && data != null)
        {
            bool show = data.phase != ShipTravelPhase.Idle;
            if (display.activeSelf != show) display.SetActive(show);
        }
    }

    /// <summary>The first line of the ship's route that joins its two stars, either way round.</summary>
    public void FindRouteLine()
    {
        routeLine = null;
        if (data == null || routeCache == null || !routeCache.createdRouteLines.TryGetValue(data.routeId, out var lines)) return;
        foreach (var line in lines)
            if (GalaxyRouteCache.findRouteLine(line, data.sourceStarId, data.destStarId)) { routeLine = line; return; }
    }
}
