using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Molecules;

/// <summary>
/// Keeps the free atoms in a ring round the camera so the field seems endless: a few a frame, the ones that drifted
/// beyond the outer radius are put back between the inner and the outer radius. The ring always lies outside the
/// view, so no atom ever jumps where the player can see it.
/// </summary>
public partial class ObjectRepositioner : Component
{
    public Transform? holder;
    public int howManyPerFrame = 3;
    public float multiplierPlacementRadius = 1.03f;
    /// <summary>Atoms per square world unit.</summary>
    public float idealTotalDensity = 0.1f;
    /// <summary>How far past the inner radius the outer one reaches at least, as a multiple of the inner.</summary>
    public float minRingWidth = 0.5f;
    float _innerRadius, _outerRadius;
    public Camera? cam;
    RectCorners corners;

    public float innerRadius => _innerRadius;
    public float outerRadius => _outerRadius;

    protected override void Awake() => cam ??= Camera.main;

    protected override void Update()
    {
        if (holder == null || holder.childCount == 0) return;
        cam ??= Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        UpdateRadii(new Vector2(c.X, c.Y), cam.orthographicSize, Screen.height > 0 ? (float)Screen.width / Screen.height : 1f, holder.childCount);
        var centre = new Vector2(c.X, c.Y);
        for (int i = 0; i < howManyPerFrame; i++)
        {
            var child = holder.GetChild(GlobalRandom.Range(0, holder.childCount));
            var p = child.position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), centre) < _outerRadius) continue;
            var to = RandomExtensions.RandomPointInCircle(_innerRadius, _outerRadius, centre);
            child.position = new Vector3(to, p.Z);
            var rb = child.GetComponent<Rigidbody2D>();
            if (rb != null) rb.position = to;
        }
    }

    /// <summary>
    /// The ring for a view of half-height <paramref name="orthoSize"/>: inner at the shorter side × the placement
    /// multiplier but never inside the view's corners, outer at the disc that holds all atoms at the ideal density
    /// but always beyond the inner one.
    /// </summary>
    public void UpdateRadii(Vector2 centre, float orthoSize, float aspect, int count)
    {
        float h = orthoSize, w = h * aspect;
        corners = new RectCorners
        {
            topLeft = new Vector2(centre.X - w, centre.Y + h),
            topRight = new Vector2(centre.X + w, centre.Y + h),
            bottomRight = new Vector2(centre.X + w, centre.Y - h),
            bottomLeft = new Vector2(centre.X - w, centre.Y - h),
        };
        float viewWidth = corners.topRight.X - corners.topLeft.X;
        float viewHeight = corners.topLeft.Y - corners.bottomLeft.Y;
        float halfDiagonal = 0.5f * MathF.Sqrt(viewWidth * viewWidth + viewHeight * viewHeight);
        _innerRadius = MathF.Max(MathF.Min(viewWidth, viewHeight) * multiplierPlacementRadius, halfDiagonal);
        float dense = idealTotalDensity > 0f ? MathF.Sqrt(count / idealTotalDensity / MathF.PI) : 0f;
        _outerRadius = MathF.Max(dense, _innerRadius * (1f + minRingWidth));
    }
}
