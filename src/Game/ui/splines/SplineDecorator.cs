/*
 * Fills a spline with copies of templates: Init works out a count, and Spawn asks ItemParameter
 * where each copy goes, then places it, turns it and fits its walker. For AlignToStart the
 * parameter comes from ParameterAtDistance, which looks the distance up in a table built on first
 * need. SetFrequency adds or removes children of a distributed row and lays out the rest by child
 * index. Length and table are cached in fields; Init and SetFrequency drop only the table.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Places copies of its item templates along a spline as its children, evenly over the parameter
/// (Distribute) or one item size apart from the start (AlignToStart), optionally each with a walker.
/// </summary>
public class SplineDecorator : Component
{
    public bool initOnCreation = true;
    public BezierSpline? spline;
    /// <summary>
    /// Counts rounds through the templates when distributing, so 3 with two templates makes 6
    /// items. AlignToStart takes its count from the length instead, yet Init still needs this above
    /// zero.
    /// </summary>
    public int frequency;
    public bool lookForward;
    public GameObject[] items = Array.Empty<GameObject>();
    public bool addWalker;
    public SplineWalkerMode mode;
    public float scaleMargin = 0.1f;
    public bool scaleInOut;
    public SplineDecoratorPositioningStrat positioningStrat;
    /// <summary>World units between items for AlignToStart.</summary>
    public float itemSize;
    /// <summary>Items come from and go back to this pool when set.</summary>
    public ObjectPool? objectPool;

    /// <summary>
    /// Negative means not measured yet. Once measured it is kept, so after the spline changes shape
    /// it has to be set negative for SplineLength to measure again.
    /// </summary>
    public float splineLength = -1f;
    /// <summary>
    /// Entry k is the XY distance from sample k - 1 to sample k, with entry 0 left at zero; null
    /// makes ParameterAtDistance build the table again.
    /// </summary>
    public float[]? splineDistances;
    bool warnedItemSize;

    protected override void Awake()
    {
        if (initOnCreation) Init();
    }

    /// <summary>
    /// Only adds: children from an earlier call stay, and a second call puts another set beside
    /// them.
    /// </summary>
    public void Init()
    {
        if (frequency <= 0 || items == null || items.Length == 0 || spline == null) return;
        splineDistances = null;
        int count = ItemCount();
        for (int i = 0; i < count; i++) Spawn(i);
    }

    int ItemCount()
    {
        if (positioningStrat == SplineDecoratorPositioningStrat.Distribute) return frequency * items.Length;
        // Negated so that NaN is refused along with zero and negative sizes.
        if (!(itemSize > 0f))
        {
            WarnItemSize();
            return 1;
        }
        // The extra one is the item at distance 0: length 10 and size 3 give 3 + 1 = 4 items, at
        // 0, 3, 6 and 9.
        return (int)MathF.Floor(SplineLength() / itemSize) + 1;
    }

    void WarnItemSize()
    {
        if (warnedItemSize) return;
        warnedItemSize = true;
        Log.Warning("Set Item Size for Align To Start");
    }

    /// <summary>The spline parameter of item i.</summary>
    public float ItemParameter(int i)
    {
        if (positioningStrat == SplineDecoratorPositioningStrat.Distribute)
        {
            // A single step has nowhere to spread: its one item sits at the start.
            int steps = (frequency - 1) * items.Length;
            // With one template and frequency 5 there are 4 steps, so items 0 to 4 get 0, 0.25,
            // 0.5, 0.75 and 1.
            return steps > 0 ? i / (float)steps : 0f;
        }
        if (i == 0) return 0f;
        if (!(itemSize > 0f))
        {
            WarnItemSize();
            return 0f;
        }
        return ParameterAtDistance(itemSize * i);
    }

    /// <summary>The spline's length over 15 local samples, measured once.</summary>
    public float SplineLength()
    {
        if (splineLength < 0f && spline != null) splineLength = spline.Length(15);
        return splineLength;
    }

    /// <summary>The parameter at distance d along the spline, from a table of 4 samples per item.</summary>
    public float ParameterAtDistance(float d)
    {
        if (spline == null) return 0f;
        float length = SplineLength();
        if (splineDistances == null)
        {
            int n = Math.Max(1, 4 * ItemCount());
            splineDistances = new float[n];
            var prev = spline.GetPoint(0f);
            for (int k = 1; k < n; k++)
            {
                var p = spline.GetPoint(k / (float)n);
                splineDistances[k] = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(prev.X, prev.Y));
                prev = p;
            }
        }
        if (d >= length) return 1f;
        if (d <= 0f) return 0f;
        int count = splineDistances.Length;
        float sum = 0f;
        for (int k = 0; k < count; k++)
        {
            float entry = splineDistances[k];
            if (sum + entry >= d)
            {
                // Interpolates inside the step that reaches d: with 16 entries, d = 5, a sum of 4
                // before k = 3 and an entry of 2, the fraction is 0.5 and the result (2 + 0.5) /
                // 16 = 0.156.
                float fraction = entry > 0f ? (d - sum) / entry : 0f;
                return (k - 1 + fraction) / count;
            }
            sum += entry;
        }
        return 1f;
    }

    void Spawn(int i)
    {
        var template = items[i % items.Length];
        if (template == null || spline == null) return;
        float t = ItemParameter(i);
        var item = NewItem(template);
        item.transform.position = spline.GetPoint(t);
        item.transform.SetParent(transform, true);
        if (lookForward) SplineOrientation.UpAlong(item.transform, spline.GetDirection(t));
        if (addWalker) AddWalker(item, t);
    }

    GameObject NewItem(GameObject template) => objectPool != null ? objectPool.Spawn(template) : Instantiate(template);

    void AddWalker(GameObject item, float t)
    {
        // A copy that already carries a walker has it set up anew instead of getting a second one.
        var walker = item.GetComponent<SplineWalker>() ?? item.AddComponent<SplineWalker>();
        walker.lookForward = lookForward;
        walker.mode = mode;
        walker.spline = spline;
        walker.scaleInOut = scaleInOut;
        walker.scaleMargin = scaleMargin;
        walker.progress = t;
    }

    /// <summary>Changes the number of steps of a distributed decorator and places every item again.</summary>
    public void SetFrequency(int newFrequency)
    {
        if (positioningStrat != SplineDecoratorPositioningStrat.Distribute || newFrequency == frequency) return;
        // Nothing can be placed here, so only the number is kept, a negative one as 0, and the
        // children stay as they are.
        if (items == null || items.Length == 0 || spline == null || newFrequency < 0)
        {
            frequency = Math.Max(0, newFrequency);
            return;
        }
        if (newFrequency < frequency)
        {
            // Runs from the last child down so that a removal does not shift those still to visit.
            // From 5 to 3 with two templates, children 9 to 6 go and 0 to 5 stay.
            for (int c = transform.childCount - 1; c >= newFrequency * items.Length; c--)
                RemoveItem(transform.GetChild(c).gameObject);
        }
        else
        {
            for (int step = frequency; step < newFrequency; step++)
                foreach (var template in items)
                {
                    if (template == null) continue;
                    var item = NewItem(template);
                    item.transform.SetParent(transform, false);
                    if (addWalker) AddWalker(item, 0f);
                }
        }
        // Stored before the loop below, because ItemParameter reads it to find the spacing.
        frequency = newFrequency;
        splineDistances = null;

        for (int c = 0; c < transform.childCount; c++)
        {
            var child = transform.GetChild(c);
            float t = ItemParameter(c);
            child.localPosition = spline.GetLocalPoint(t);
            child.localScale = Vector3.One;
            if (lookForward) SplineOrientation.UpAlong(child, spline.GetDirection(t));
            var walker = child.GetComponent<SplineWalker>();
            if (walker != null) walker.progress = t;
        }
    }

    void RemoveItem(GameObject item)
    {
        // An item the pool does not count as spawned, such as one instantiated before the pool was
        // set, is destroyed instead.
        if (objectPool != null && objectPool.IsSpawned(item)) objectPool.Recycle(item);
        else DestroyImmediate(item);
    }
}
