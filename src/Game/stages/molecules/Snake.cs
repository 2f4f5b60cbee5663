/*
 * Runs a snake from set-up to clean-up, with snakeMembers as the body in order from head to tail
 * and positions as the path the head has travelled. Each frame Update picks a point to steer for,
 * settles the boost, calls Move, counts down immunity, and then tests the head against its own
 * body and against other snakes. Contact leads to Break, which turns members into free atoms, and
 * a bitten rival's atom is passed on to Eat, which turns a free atom into the new tail. freeAtoms
 * is kept in step by both conversions, so atoms joining or leaving a body stop or start being
 * targets. SetupSnake must have made at least one member before Update or Eat does anything.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Molecules;

/// <summary>
/// One snake of stage 2, the player's or a rival's: a head that moves and turns, a body of atoms that follow the
/// head's recorded path, eating in the molecule's order (an atom joins the tail), breaking (a hit member and all
/// behind it fall off as free atoms), boosting, and the computer's choice of target. Not set up until
/// <see cref="SetupSnake"/>; <see cref="Cleanup"/> takes it back there. Immune for a moment after every eat and break.
/// </summary>
public partial class Snake : InjectedView
{
    [Inject] public InputService? input { get; private set; }
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public StageTwoDataModel? stageTwoData { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public CameraService? cameraService { get; private set; }

    public bool playerControlled;
    public bool aggressiveAI;
    /// <summary>
    /// Spacing between neighbouring members along the path. Move divides by it, so it must be above
    /// zero.
    /// </summary>
    public float minDistance = 0.3f;
    public float rotationSpeed = 4.5f;
    /// <summary>
    /// Neck bend in degrees at which the dampening curve is read at its far end, 1; sharper bends
    /// count the same.
    /// </summary>
    public float maxTurnAngle = 15f;
    public float speed = 1.6f;
    /// <summary>
    /// Recorded points per member. A point is recorded after minDistance / 6 of travel, so six a member always
    /// hold a body's length of path, whatever the frame rate.
    /// </summary>
    public int positionIndexMult = 6;
    public AnimationCurve? turnDampeningCurve;
    public bool isBoosting;
    /// <summary>
    /// Seconds of boost left. Drains while boosting and refills at the same rate up to the rules'
    /// boostAmount.
    /// </summary>
    public float boostTime;
    /// <summary>
    /// Speed added to the base speed; it can outlast the boost because it fades instead of stopping
    /// at once.
    /// </summary>
    public float boostSpeed;
    public GameObject? startingObject;
    public GameObject? headPointer;
    public GameObject? boostTrailTemplate;
    public GameObject? snakeLinkTemplate;
    public JoystickControl? playerJoystickControl;
    public AudioClip? breakSound;
    public AudioClip[] eatSound = Array.Empty<AudioClip>();
    public int eatSoundIdx;
    /// <summary>
    /// World point the head steers for. It keeps its last value while a rival finds no target.
    /// </summary>
    public Vector2 moveToPos;
    public Transform? atomHolder;
    public Transform? snakeHolder;
    public ParticleSystem? boostTrail;
    public SnakeHead? head;
    public float immuneTimer;
    public const float immuneTime = 0.25f;
    public bool isImmune;
    /// <summary>
    /// Index in the rules' eat sequence of the element Eat accepts next; it wraps to 0 past the
    /// end.
    /// </summary>
    public int eatSequenceIndex;
    public readonly List<SnakeMember> snakeMembers = new();
    // Made when the snake is created: a copy of the rivals' template would otherwise share the template's path.
    public PositionList positions { get; private set; } = new();
    /// <summary>
    /// Atoms not in a body; ChooseTarget searches them for the element needed.
    /// </summary>
    public HashSet<AtomRenderer>? freeAtoms;
    public ObjectRepositioner? objectRepositioner;
    public bool isSetup;

    public const string atomHolderPath = "Stages/2/Particles";
    public const string snakeHolderPath = "Stages/2/Snakes";
    public const float headHitThrow = 400f;

    bool created;
    /// <summary>
    /// Refilled by each Update instead of made anew, and emptied at its end so that it holds no
    /// reference to other snakes between frames.
    /// </summary>
    readonly List<Snake> otherSnakes = new();

    public float BoostTime => boostTime;

    // Links, members and path room for this many atoms are made with the stage, so a snake grows by that many
    // while playing before eating has to make anything.
    const int ReservedLength = 64;
    // Members that fell off or were cleaned up, handed out again when the snake eats.
    readonly Stack<SnakeMember> spareMembers = new();

    StageTwoRulesProps rules => stageRules?.StageTwoRules ?? StageTwoRulesProps.Build(0, 0);

    protected override void Awake()
    {
        base.Awake();
        Create();
    }

    void Create()
    {
        // Both Awake and SetupSnake call this, so only the first call may do the work; a second
        // would fill the stack of spares again.
        if (created) return;
        created = true;
        positions = new PositionList();
        atomHolder ??= GameObject.Find(atomHolderPath)?.transform;
        snakeHolder ??= GameObject.Find(snakeHolderPath)?.transform;
        if (snakeLinkTemplate != null) objectPool?.CreatePool(snakeLinkTemplate, ReservedLength);
        snakeMembers.EnsureCapacity(ReservedLength + 1);
        // Members and their links are children of the snake.
        transform.ReserveChildren(2 * (ReservedLength + 1) + 4);
        for (int i = 0; i < ReservedLength; i++) spareMembers.Push(new SnakeMember());
    }

    SnakeMember TakeMember(GameObject go, SnakeSegment? segment, int size)
    {
        // A spare record still carries the values of its last atom, so each of its fields is set
        // again here.
        var m = spareMembers.Count > 0 ? spareMembers.Pop() : new SnakeMember();
        m.memberObject = go;
        m.transform = go.transform;
        m.snakeSegment = segment;
        m.size = size;
        m.isHead = false;
        m.link = null;
        return m;
    }

    // Left as it was until it is handed out again: whoever still holds it reads the atom it last was.
    void GiveBack(SnakeMember m) => spareMembers.Push(m);

    // ---- set-up and clean-up ----------------------------------------------------------------------

    public void SetupSnake(bool isInitialCall)
    {
        // Registration goes before Create, because Create reads objectPool on its first run only.
        if (!registeredWithContext) Context.Of(World.Current)?.RegisterView(this);
        Create();
        var r = rules;
        var sequence = r.eatSequence;
        eatSequenceIndex = 0;
        eatSoundIdx = 0;
        // With no matching atom in the field, a rival heads for this point far to the right.
        moveToPos = new Vector2(10000f, 0f);
        var saved = stageTwoData?.snakeAtoms;
        // Saved atoms are used just for the player's snake, on the initial call, and when there
        // are any; otherwise the snake starts from the rules.
        bool restore = playerControlled && isInitialCall && saved != null && saved.Count > 0;
        // A start length of 0 or less in the rules means one member for each entry of the
        // sequence.
        int length = restore ? saved!.Count : r.snakeStartLength > 0 ? r.snakeStartLength : sequence.Length;
        positions.Reserve(positionIndexMult * (ReservedLength + 1));
        // The ring must fit the body before the path is laid below: 10 members need 6 × 11 = 66
        // points, while 4 need 30 and stay within the 32 it starts with.
        positions.SetSnakeSize(length, positionIndexMult);
        int savedIndex = restore ? WrapIndex(stageTwoData!.eatSequenceIndex, sequence.Length) : 0;

        var origin = transform.position;
        for (int i = 0; i < length; i++)
        {
            // A restored head takes its element from the saved place in the sequence, not from
            // saved[0]; the members behind it take their own saved sizes. A new snake runs through
            // the sequence, repeating it when longer.
            int size = restore ? (i == 0 ? sequence[savedIndex] : saved![i]) : sequence[eatSequenceIndex];
            // The body hangs straight down from the snake's position, one spacing per member,
            // which fits a head that faces up.
            var member = CreateSnakeMember(size, origin + new Vector3(0f, -minDistance * i, 0f));
            // Without a template nothing can be made; if that happens at the head, isSetup stays
            // false and Update rests.
            if (member == null) break;
            if (i > 0)
            {
                member.snakeSegment!.snake = this;
                member.snakeSegment.MarkEaten();
                // The member ahead is already in the list, since each is added only after its own
                // link is made.
                member.link = SpawnLink(snakeMembers[i - 1].transform, member.transform);
            }
            else MakeHead(member);
            snakeMembers.Add(member);
            eatSequenceIndex = (eatSequenceIndex + 1) % sequence.Length;
        }

        // Lays a path under the new body so that followers have something to follow from the first
        // frame. It runs from tail to head because the ring expects oldest first; three members
        // 0.3 apart give 8 points, 0.075 apart.
        for (int k = snakeMembers.Count - 1; k >= 1; k--)
        {
            var from = Flat(snakeMembers[k].transform.position);
            var to = Flat(snakeMembers[k - 1].transform.position);
            for (int q = 0; q < 4; q++) positions.Add(Vector2.Lerp(from, to, q * 0.25f));
        }
        eatSequenceIndex = 0;
        isSetup = snakeMembers.Count > 0;
    }

    /// <summary>A saved position in the sequence brought into range; one outside it is logged.</summary>
    static int WrapIndex(int index, int length)
    {
        // The unsigned comparison also rejects negative numbers, which turn into very large ones.
        if ((uint)index < (uint)length) return index;
        Log.Error("Saved eat sequence index out of range: " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The remainder of a negative number is negative in C#, hence the added length: for length
        // 3, -1 becomes 2 and 5 becomes 2. The length must be above zero.
        return ((index % length) + length) % length;
    }

    SnakeMember? CreateSnakeMember(int size, Vector3 at)
    {
        if (startingObject == null) { Log.Error("Snake has no member template"); return null; }
        var go = EngineObject.Instantiate(startingObject, transform, false);
        go.transform.position = at;
        FloaterToSnakePart(go, this, transform);
        var renderer = go.GetComponentInChildren<AtomRenderer>(true);
        if (renderer != null) renderer.size = size;
        // The size is read back from the renderer, so the record agrees with what the atom holds.
        return TakeMember(go, go.GetComponent<SnakeSegment>(), renderer?.size ?? size);
    }

    void MakeHead(SnakeMember member)
    {
        var go = member.memberObject;
        head = go.AddComponent<SnakeHead>();
        head.snake = this;
        member.isHead = true;
        head.color = HeadColor(member.size);
        if (member.snakeSegment != null)
        {
            // The background is reached through the segment, so it is hidden before the segment is
            // removed. The head then has no segment, which is why other code checks for null.
            member.snakeSegment.background?.SetActive(false);
            EngineObject.DestroyImmediate(member.snakeSegment);
            member.snakeSegment = null;
        }
        if (headPointer != null) EngineObject.Instantiate(headPointer, go.transform, false);
        if (boostTrailTemplate != null)
        {
            var trail = EngineObject.Instantiate(boostTrailTemplate, go.transform, false);
            boostTrail = trail.GetComponent<ParticleSystem>() ?? trail.GetComponentInChildren<ParticleSystem>(true);
            // The system runs from the start with emission off; Update then only has to switch
            // emission to show or hide the trail.
            boostTrail?.Play();
            if (boostTrail != null) boostTrail.emissionEnabled = false;
        }
        go.transform.angle = 0f;
    }

    SnakeLink? SpawnLink(Transform towardsHead, Transform towardsTail)
    {
        // Members can therefore have no link, and each use of one allows for that.
        if (snakeLinkTemplate == null || objectPool == null) return null;
        var link = objectPool.Spawn(snakeLinkTemplate, transform, Vector3.Zero).GetComponent<SnakeLink>();
        if (link == null) return null;
        link.towardsHead = towardsHead;
        link.towardsTail = towardsTail;
        // Needs both ends, so it follows their assignment.
        link.Refresh();
        return link;
    }

    public void Cleanup()
    {
        foreach (var m in snakeMembers)
        {
            // Links go back to the pool before the children are destroyed, so they can be used
            // again by the next snake.
            if (m.link != null) ReleaseLink(m.link);
            GiveBack(m);
        }
        snakeMembers.Clear();
        // Objects the pool still counts as spawned belong to it and are not destroyed here.
        foreach (var child in transform.EnumerateChildren())
            if (objectPool == null || !objectPool.IsSpawned(child.gameObject)) EngineObject.Destroy(child.gameObject);
        head = null;
        boostTrail = null;
        eatSequenceIndex = 0;
        isSetup = false;
    }

    void ReleaseLink(SnakeLink link)
    {
        // A link waiting in the pool must not keep hold of atoms that may be destroyed meanwhile.
        link.towardsHead = null;
        link.towardsTail = null;
        objectPool?.Recycle(link.gameObject);
    }

    // ---- free atoms and members -------------------------------------------------------------------

    /// <summary>An atom's root object becomes part of a snake: no drift, a kinematic body, under the snake.</summary>
    public static void FloaterToSnakePart(GameObject atom, Snake snake, Transform newParent)
    {
        var drift = atom.GetComponent<RandomMovement>();
        if (drift != null) drift.enabled = false;
        var rb = atom.GetComponent<Rigidbody2D>();
        if (rb != null)
        {
            // Motion is stopped as the body turns kinematic, since from now on Move places the
            // atom through its transform.
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
            rb.isKinematic = true;
            rb.Sleep();
        }
        atom.transform.SetParent(newParent, true);
        var renderer = atom.GetComponentInChildren<AtomRenderer>(true);
        // Taken out of the free atoms so that no snake sharing the set steers for it any more.
        if (renderer != null) snake.freeAtoms?.Remove(renderer);
        var segment = atom.GetComponent<SnakeSegment>();
        if (segment != null)
        {
            segment.snake = snake;
            segment.enabled = true;
        }
    }

    /// <summary>A member falls off and drifts again as a free atom under <paramref name="newParent"/>.</summary>
    public static void SnakePartToFloater(GameObject atom, Transform? newParent, HashSet<AtomRenderer>? freeAtoms)
    {
        var drift = atom.GetComponent<RandomMovement>();
        if (drift != null) drift.enabled = true;
        var rb = atom.GetComponent<Rigidbody2D>();
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.WakeUp();
        }
        atom.transform.SetParent(newParent, true);
        // A punch from Eat may still be running. It is cancelled before the scale is reset, or it
        // would go on changing the scale of the free atom.
        Tween.Cancel(atom.transform);
        atom.transform.localScale = Vector3.One;
        var renderer = atom.GetComponentInChildren<AtomRenderer>(true);
        // From here on the atom can be chosen as a target and eaten again.
        if (renderer != null) freeAtoms?.Add(renderer);
        var segment = atom.GetComponent<SnakeSegment>();
        if (segment != null)
        {
            segment.snake = null;
            segment.enabled = false;
        }
    }

    /// <summary>The head's colour for the element needed next: the element's colour for the heavy ones, white otherwise.</summary>
    public static Color HeadColor(int size) => size > 9 ? AtomRenderer.ColorMap(size).WithAlpha(0.8f) : Color.white.WithAlpha(0.8f);

    public void SetIsBoosting(bool boosting) => isBoosting = boosting;

    /// <summary>The box round the members' positions (z 0); the camera frames it.</summary>
    public Bounds CalculateBounds()
    {
        // Without members the box has no size and sits at the snake's own position.
        if (snakeMembers.Count == 0) return new Bounds(transform.position.SetZ(0f), Vector3.Zero);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var m in snakeMembers)
        {
            var p = m.transform.position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Bounds(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f), new Vector3(maxX - minX, maxY - minY, 0f));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- each frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!isSetup || snakeMembers.Count == 0) return;
        var r = rules;
        float dt = Time.deltaTime;
        var headT = snakeMembers[0].transform;
        var headPos = Flat(headT.position);

        if (playerControlled)
        {
            var dir = playerJoystickControl?.direction ?? Vector2.Zero;
            // Only the direction matters for steering, but the factor sets a dead zone: a stick
            // pushed less than 0.08 gives a point nearer than 0.4, which is replaced below by one
            // straight ahead.
            moveToPos = headPos + dir * 5f;
        }
        else ChooseTarget(r, headT, ref headPos);

        if (isBoosting)
        {
            boostTime = MathF.Max(0f, boostTime - dt);
            // Full extra speed lasts as long as the reserve; after that it falls by 1.2 a second
            // even if the boost is still held, so 1.2 is gone after one second.
            boostSpeed = boostTime > 0f ? r.boostSpeed : MathF.Max(0f, boostSpeed - 1.2f * dt);
        }
        else
        {
            boostTime = MathF.Min(r.boostAmount, boostTime + dt);
            boostSpeed = MathF.Max(0f, boostSpeed - 1.2f * dt);
        }
        if (boostTrail != null) boostTrail.emissionEnabled = boostSpeed > 0f;

        // A point this close gives an unsteady direction, so the head keeps going the way it
        // faces.
        if (Vector2.Distance(moveToPos, headPos) < 0.4f) moveToPos = headPos + 100f * Flat(headT.up);

        Move();

        if (isImmune)
        {
            immuneTimer += dt;
            if (immuneTimer >= immuneTime)
            {
                isImmune = false;
                immuneTimer = 0f;
            }
        }

        float contact = ContactRadius();
        // Move has shifted the head, so contact is measured from its new place.
        headPos = Flat(headT.position);
        // Starts at the third member, because the one right behind the head is close to it all the
        // time. Only the first member touched is tried, whether or not Break allows it.
        for (int i = 2; i < snakeMembers.Count; i++)
        {
            if (Vector2.Distance(Flat(snakeMembers[i].transform.position), headPos) < contact)
            {
                Break(snakeMembers[i].memberObject, true);
                break;
            }
        }
        if (snakeMembers.Count == 0 || snakeHolder == null) return;

        otherSnakes.Clear();
        var children = snakeHolder.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var other = children[c].GetComponent<Snake>();
            if (other != null && other != this && other.isSetup) otherSnakes.Add(other);
        }
        foreach (var other in otherSnakes)
        {
            var members = other.snakeMembers;
            // Starts at 1, so another snake's head cannot be bitten, only its body.
            for (int i = 1; i < members.Count; i++)
            {
                if (Vector2.Distance(Flat(members[i].transform.position), headPos) >= contact) continue;
                // Kept before the break, which takes the member out of the list and hands its
                // record back for reuse.
                var hit = members[i].memberObject;
                if (other.Break(hit, false))
                {
                    var nom = hit.GetComponentInChildren<AtomRenderer>(true);
                    // Break has made the bitten atom free, so Eat can take it if it is the element
                    // needed. With no contact to push along, a wrong one just stays in the field.
                    if (nom != null) Eat(nom, null);
                }
                break;
            }
        }
        otherSnakes.Clear();
    }

    float ContactRadius()
    {
        // Twice the scaled radius is the distance between centres at which two equal circles
        // touch: radius 0.1 at scale 1 gives 0.2. Without a collider the member spacing is used.
        var collider = snakeMembers[0].memberObject.GetComponentInChildren<CircleCollider2D>(true);
        return collider == null ? minDistance : collider.radius * collider.transform.localScale.X * 2f;
    }

    void ChooseTarget(in StageTwoRulesProps r, Transform headT, ref Vector2 headPos)
    {
        var sequence = r.eatSequence;
        // The index may lie past the end if the rules now give a shorter sequence. The sequence
        // must not be empty.
        if (eatSequenceIndex >= sequence.Length) eatSequenceIndex = 0;
        if (snakeMembers.Count == 1 && objectRepositioner != null && cameraService?.Cam is { } cam)
        {
            var camPos = Flat(cam.transform.position);
            // A rival reduced to its head is moved when it is this near the camera. headPos is
            // passed by reference, so the rest of the frame measures from the new place.
            if (Vector2.Distance(headPos, camPos) < objectRepositioner.innerRadius)
            {
                headPos = RandomExtensions.RandomPointInCircle(objectRepositioner.innerRadius, objectRepositioner.outerRadius, headPos);
                headT.position = new Vector3(headPos, headT.position.Z);
            }
        }
        int needed = sequence[eatSequenceIndex];
        // Nearest atom of the needed element wins; best carries over into the search below.
        float best = float.MaxValue;
        if (freeAtoms != null)
        {
            foreach (var atom in freeAtoms)
            {
                if (atom.size != needed) continue;
                float d = Vector2.Distance(Flat(atom.transform.position), headPos);
                if (d < best)
                {
                    best = d;
                    moveToPos = Flat(atom.transform.position);
                }
            }
        }
        // An aggressive rival goes for the player's body only if a member is nearer than the best
        // atom: with an atom at 3 and a member at 2 it takes the member.
        if (!aggressiveAI || snakeHolder == null) return;
        var children = snakeHolder.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var other = children[c].GetComponent<Snake>();
            if (other == null || other == this || !other.playerControlled) continue;
            var members = other.snakeMembers;
            for (int i = 1; i < members.Count; i++)
            {
                var p = Flat(members[i].transform.position);
                float d = Vector2.Distance(p, headPos);
                if (d < best)
                {
                    best = d;
                    moveToPos = p;
                }
            }
        }
    }

    void Move()
    {
        float v = speed + boostSpeed;
        float dt = Time.smoothDeltaTime;
        var headT = snakeMembers[0].transform;
        // The head moves along its present direction first and turns afterwards, so a turn shows
        // in the path from the next frame.
        headT.Translate(headT.up * (v * dt), true);

        var headPos = Flat(headT.position);
        var wanted = moveToPos - headPos;
        if (wanted.LengthSquared() > 1e-12f)
        {
            // Atan2 measures from the x axis while the head faces along y, hence the 90 degrees: a
            // point straight above gives 90 - 90 = 0.
            float target = MathF.Atan2(wanted.Y, wanted.X) * Mathf.Rad2Deg - 90f;
            // Covers a share of the remaining angle each frame: at 60 frames a second and speed
            // 4.5 about 7.5 percent, less when the neck is bent.
            headT.angle = Mathf.LerpAngle(headT.angle, target, TurnFactor() * dt * rotationSpeed);
        }

        // Recording by distance keeps a slow or resting head from filling the ring with nearly
        // equal points.
        if (Vector2.Distance(headPos, positions.Get(0)) > minDistance / 6f) positions.Add(headPos);

        for (int i = 0; i < snakeMembers.Count - 1; i++)
        {
            var leader = snakeMembers[i].transform;
            var follower = snakeMembers[i + 1].transform;
            // The first follower aims at the newest point, the second one spacing behind it, and
            // so on, so each aims at about where the member ahead should be.
            var t = positions.GetNextInLine(minDistance * i);
            var lp = leader.position;
            var fp = follower.position;
            float g = Vector2.Distance(Flat(lp), Flat(fp));
            // Slots never written hold zero, so a zero point is read as no path, and the follower
            // glides towards its leader instead.
            if (t != Vector2.Zero)
            {
                follower.SetUp(new Vector3(t - Flat(fp), 0f));
                // The pace depends on the gap and so evens it out: a gap of exactly minDistance
                // gives factor 1, twice that gives 1.65, and none gives 0.35.
                follower.Translate(follower.up * (v * (g / minDistance * 0.65f + 0.35f) * dt), true);
            }
            else
            {
                // Capped at half the way, so a long frame cannot put the follower on top of its
                // leader.
                follower.position = Mathf.Slerp(fp, lp, MathF.Min(v * g * dt / minDistance, 0.5f));
                follower.angle = Mathf.LerpAngle(follower.angle, leader.angle, 0.4f);
            }
        }
    }

    /// <summary>1 for a straight body, less as the neck bends; a snake of one or two members never bends.</summary>
    public float TurnFactor()
    {
        if (snakeMembers.Count <= 2) return 1f;
        var h = Flat(snakeMembers[0].transform.position);
        var m1 = Flat(snakeMembers[1].transform.position);
        var m2 = Flat(snakeMembers[2].transform.position);
        float a = Mathf.SignedAngle(h - m1, m2 - m1);
        // A straight neck measures 180 or -180 degrees, so the bend is what is missing from that:
        // 170 and -170 both give 10, which is two thirds of a maxTurnAngle of 15.
        float bend = a > 0f ? MathF.Abs(a - 180f) : MathF.Abs(a + 180f);
        float x = Math.Clamp(bend / maxTurnAngle, 0f, 1f);
        return turnDampeningCurve?.Evaluate(x) ?? 1f;
    }

    // ---- eating and breaking ------------------------------------------------------------------------

    public void Eat(AtomRenderer nom, Collision2D? contact)
    {
        if (!isSetup || snakeMembers.Count == 0) return;
        var sequence = rules.eatSequence;
        if (eatSequenceIndex >= sequence.Length) eatSequenceIndex = 0;
        // A wrong element changes nothing in the snake; it is only pushed off when there was a
        // collision.
        if (nom.size != sequence[eatSequenceIndex])
        {
            if (contact != null) Push(contact);
            return;
        }
        var root = nom.transform.parent?.gameObject;
        if (root == null) return;
        var tail = snakeMembers[^1];
        FloaterToSnakePart(root, this, transform);
        // The new atom starts on top of the old tail, and Move then draws the two apart along the
        // path.
        root.transform.position = tail.transform.position;
        var member = TakeMember(root, root.GetComponent<SnakeSegment>(), nom.size);
        snakeMembers.Add(member);
        // Called after the member is added, so the count includes it and the path reaches back to
        // the new tail.
        positions.SetSnakeSize(snakeMembers.Count, positionIndexMult);

        // The sequence moves on before the head is updated, because the head shows the next
        // element, not the one just eaten.
        eatSequenceIndex = (eatSequenceIndex + 1) % sequence.Length;
        int needed = sequence[eatSequenceIndex];
        var headMember = snakeMembers[0];
        if (head != null)
        {
            head.color = HeadColor(needed);
            if (head.atomRenderer != null) head.atomRenderer.size = needed;
        }
        headMember.size = needed;

        member.link = SpawnLink(tail.transform, member.transform);
        // Starts the immune time again even if it was still running.
        isImmune = true;
        immuneTimer = 0f;
        member.snakeSegment?.MarkEaten();

        if (playerControlled)
        {
            Haptics.MediumImpact();
            if (eatSound.Length > 0)
            {
                // Clips play in turn from one bite to the next; the remainder keeps the index
                // valid for any number of clips.
                audioService?.PlaySfx(eatSound[eatSoundIdx % eatSound.Length], 1f);
                eatSoundIdx = (eatSoundIdx + 1) % eatSound.Length;
            }
        }

        for (int c = 0; c < snakeMembers.Count; c++)
        {
            var t = snakeMembers[c].transform;
            // Bites can follow faster than the punches end, so each starts from a clean scale of
            // one. The delay sends it down the body as a wave, reaching member 10 after 0.7
            // seconds.
            Tween.Cancel(t);
            t.localScale = Vector3.One;
            Tween.Scale(t, c == 0 ? 1.75f : 1.55f, 0.5f).SetDelay(c * 0.07f).SetEase(Ease.Punch);
        }
    }

    void Push(Collision2D contact)
    {
        var body = contact.rigidbody;
        if (body == null || snakeMembers.Count == 0) return;
        // The push points from the head to the atom, using the head's physics position where it
        // has one.
        var from = snakeMembers[0].memberObject.GetComponent<Rigidbody2D>()?.position ?? Flat(snakeMembers[0].transform.position);
        // An atom right on the head has no way out to push along.
        body.AddForce(Mathf.SafeNormalize(body.position - from) * 5f);
    }

    /// <summary>Breaks the snake at the member whose object is <paramref name="segmentHit"/>: it and all behind it fall off. False when protected or not found.</summary>
    public bool Break(GameObject segmentHit, bool isHeadHit)
    {
        if (isImmune) return false;
        int hit = -1;
        // Matches the object itself. Passing the head's object would make the whole snake fall
        // apart; Update only passes members from index 1 on.
        for (int i = 0; i < snakeMembers.Count; i++)
            if (snakeMembers[i].memberObject == segmentHit) { hit = i; break; }
        if (hit < 0)
        {
            Log.Info("Couldn't find hit index");
            return false;
        }
        // A segment's own immunity counts only against this snake's own head; other snakes are
        // held off by the snake's immunity alone.
        if (isHeadHit && snakeMembers[hit].snakeSegment is { isImmune: true }) return false;

        // Goes from the tail forwards, so each removal takes the last entry and the indices still
        // to come stay valid.
        for (int i = snakeMembers.Count - 1; i >= hit; i--)
        {
            var m = snakeMembers[i];
            SnakePartToFloater(m.memberObject, atomHolder, freeAtoms);
            if (m.link != null)
            {
                ReleaseLink(m.link);
                m.link = null;
            }
            m.snakeSegment?.MarkBroken();
            snakeMembers.RemoveAt(i);
            if (i == hit && isHeadHit)
            {
                // Only the atom the head ran into is thrown, and far enough that the head no
                // longer touches it; those behind it fall where they are.
                m.transform.position += new Vector3(headHitThrow, 0f, 0f);
                var rb = m.memberObject.GetComponent<Rigidbody2D>();
                // The physics body has a position of its own, which must follow the transform.
                if (rb != null) rb.position = Flat(m.transform.position);
            }
            // Last use of the record, which Eat may hand out again from now on.
            GiveBack(m);
        }
        positions.SetSnakeSize(snakeMembers.Count, positionIndexMult);

        if (playerControlled)
        {
            Haptics.SoftImpact();
            audioService?.PlaySfx(breakSound, 1f);
            eatSoundIdx = 0;
        }
        // Keeps one contact from breaking the snake again in the next frames. The place in the eat
        // sequence is not changed, so the head still needs the same element.
        isImmune = true;
        immuneTimer = 0f;
        return true;
    }
}
