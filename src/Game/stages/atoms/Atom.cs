using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Atoms;

/// <summary>
/// One of stage 1's atoms: a pooled body whose only property is its size (proton count). Two atoms that hit
/// each other fast enough fuse; an atom at or above the split size trembles and then splits in two.
/// Enabled (also when taken from the pool): collidable again, timers cleared, announced; disabled or destroyed:
/// announced gone and its tweens dropped.
/// </summary>
public class Atom : InjectedView
{
    int _size = 1;
    public float combiningCollisionSpeed = 20f;
    public int splitSpeed = 25;
    public float baseSize = 0.18f;
    public bool collidable = true;

    [Inject] public TraumaModel? trauma { get; private set; }
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public AtomCreatedSignal? atomCreated { get; private set; }
    [Inject] public AtomCombinedSignal? atomCombinedSignal { get; private set; }
    [Inject] public AtomDestroyedSignal? atomDestroyedSignal { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public AudioService? audioService { get; private set; }

    public Rigidbody2D? rb;
    public ParticleSystem? collideEmitter;
    public GameObject? rendererHolder;
    public AtomRenderer? atomRenderer;
    public TrailRenderer? trail;
    public GameObject? correctSizeMarker;
    public AudioClip? combineSound, combineGoalSound, splitSound;
    // The picture's own scale: a grow-in cut short when the atom is taken away must not shrink its next use.
    Vector3 displayScale = Vector3.One;

    public const string splitTemplatePath = "Archetypes/1/AtomWithTrail";
    public const float immunePeriod = 0.2f;
    public float collideTimeAccum;
    public float splitTimeAccum;

    public int size
    {
        get => _size;
        set
        {
            _size = value;
            ApplySize();
        }
    }

    void ApplySize()
    {
        if (atomRenderer != null) atomRenderer.size = _size;
        if (rb != null) rb.mass = _size * 0.004f + 0.05f;
        if (rendererHolder != null)
        {
            var t = rendererHolder.transform;
            float s = baseSize * (1f + _size * 0.05f);
            t.localScale = new Vector3(s, s, t.localScale.Z);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (atomRenderer != null) displayScale = atomRenderer.transform.localScale;
    }

    protected override void OnEnable()
    {
        collidable = true;
        collideTimeAccum = 0f;
        splitTimeAccum = 0f;
        correctSizeMarker?.SetActive(false);
        // A reused atom starts somewhere new: no streak from where it was.
        trail?.Clear();
        ApplySize();
        atomCreated?.Dispatch(this);
    }

    protected override void OnDisable() => Gone();

    protected override void OnDestroy()
    {
        Gone();
        base.OnDestroy();
    }

    void Gone()
    {
        atomDestroyedSignal?.Dispatch(this);
        Tween.Cancel(transform);
        if (rendererHolder != null) Tween.Cancel(rendererHolder.transform);
        if (atomRenderer != null)
        {
            Tween.Cancel(atomRenderer.transform);
            atomRenderer.transform.localScale = displayScale;
        }
    }

    protected override void Update()
    {
        var rules = stageRules?.StageOneRules ?? StageOneRulesProps.Build(0, 0);
        float dt = Time.deltaTime;
        if (!collidable)
        {
            collideTimeAccum += dt;
            if (collideTimeAccum > immunePeriod)
            {
                collidable = true;
                collideTimeAccum = 0f;
            }
        }
        bool holds = HoldsTheGoal(rules);
        if (_size >= rules.minSplitSize && !holds)
        {
            splitTimeAccum += dt;
            int a = GlobalRandom.Range(-1, 2), b = GlobalRandom.Range(-1, 2);
            transform.position += new Vector3(a, b, 0f) * 0.08f;
        }
        bool goal = _size == rules.goalSize;
        if (correctSizeMarker != null && correctSizeMarker.activeSelf != goal) correctSizeMarker.SetActive(goal);
        if (!holds && splitTimeAccum > rules.maxSize - _size) Split(rules);
    }

    /// <summary>
    /// Late sub-stages make the goal the split size as well; a goal atom would split on its first frame and the
    /// goal could never be reached, so there an atom of exactly the goal size holds together.
    /// </summary>
    public bool HoldsTheGoal(in StageOneRulesProps rules) => _size == rules.goalSize && rules.goalSize >= rules.minSplitSize;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.rigidbody?.GetComponent<Atom>();
        if (other == null || other == this) return;
        if (collision.relativeVelocity.Length() <= combiningCollisionSpeed) return;
        if (!collidable || !other.collidable) return;
        Absorb(other);
    }

    /// <summary>Takes the other atom into this one: sizes add up, the other goes back to the pool.</summary>
    public void Absorb(Atom other)
    {
        collidable = false;
        if (rb != null && other.rb != null) rb.velocity = rb.velocity + 0.8f * other.rb.velocity;
        size = _size + other._size;
        collideEmitter?.Emit(_size * 5);
        other.collidable = false;
        other.gameObject.SetActive(false);
        atomCombinedSignal?.Dispatch(other);
        objectPool?.Recycle(other.gameObject);
        var rules = stageRules?.StageOneRules ?? StageOneRulesProps.Build(0, 0);
        audioService?.PlaySfx(_size == rules.goalSize ? combineGoalSound : combineSound, 1f);
    }

    void Split(in StageOneRulesProps rules)
    {
        var template = loader?.Load<GameObject>(splitTemplatePath, true);
        if (template == null || objectPool == null) return;
        var parent = transform.parent;
        var at = parent != null ? parent.InverseTransformPoint(transform.position) : transform.position;
        var half = objectPool.Spawn(template, parent, at, Quaternion.Identity).GetComponent<Atom>();
        if (half == null) return;
        half.transform.position = transform.position;
        if (half.rb != null) half.rb.position = new Vector2(transform.position.X, transform.position.Y);
        collidable = false;
        half.collidable = false;
        if (trauma != null) trauma.trauma += (_size - rules.minSplitSize) * 0.05f + 0.25f;
        Haptics.RigidImpact();
        int smaller = _size / 2;
        half.size = smaller;
        size = _size - smaller;
        var d = Mathf.Rotate(Vector2.One, GlobalRandom.Range(0, 360));
        if (half.rb != null) half.rb.velocity = d * splitSpeed;
        if (rb != null) rb.velocity = -d * splitSpeed;
        collideEmitter?.Emit(40);
        audioService?.PlaySfx(splitSound, 1f);
        atomCreated?.Dispatch(half);
    }
}
