/*
 * Builds the creature out of engine objects in code, with no art files but the head sprite that a
 * body's headRenderer is there to hold. Register files lazy builders: Body for the bodies,
 * CreatureView for the object they belong to, and the part builders for what hangs on a body's
 * back, tail and head holders. Body makes a transform tree and collects bones, animation channels,
 * solvers and tintable shapes in a Rig, calling Leg once per leg, then copies the lists into the
 * CreatureBody and Animator at the end. Sorting orders tie it all together: parts are numbered to
 * fall between the shapes of the body they sit on, so the numbers in Body, Leg and the part
 * builders must be changed together.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>
/// The creature's templates: "Archetypes/4/creature" (the view with its combat label and children holder), the
/// twelve bodies "Archetypes/4/parts/{small|medium|large}/{quadraped|biped}/{body|tall body}" with legs on bones
/// reaching the ground through two-bone solvers and a walking and a dying clip, and the part templates for the
/// back, tail and head adaptations. The bodies are drawn in white and tinted by the creature.
/// </summary>
public static class CreatureTemplates
{
    /// <summary>
    /// Ground height in a body's own space. Body measures its height up from here and Leg sets the
    /// foot targets just above it, so all three sizes stand on the same line.
    /// </summary>
    public const float feetY = -0.55f;
    static readonly Color ink = CreatureArt.outline;

    public static void Register()
    {
        foreach (var size in new[] { "small", "medium", "large" })
            foreach (var biped in new[] { false, true })
                foreach (var tall in new[] { false, true })
                {
                    // Gives names such as "small/biped/tall body" or "large/quadraped/body"; three
                    // sizes, two stances and two necks make twelve.
                    string name = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}body", size, biped ? "biped" : "quadraped", tall ? "tall " : "");
                    string path = Creature.partsFolder + name;
                    var (sz, bp, tl) = (size, biped, tall);
                    Assets.RegisterLazyOnce(path, () => Body(name, sz, bp, tl));
                }
        RegisterParts();
        Assets.RegisterLazyOnce("Archetypes/4/creature", CreatureView);
    }

    // ---- the view ------------------------------------------------------------------------------

    static GameObject CreatureView()
    {
        var go = GameObject.NewTemplate("Creature");
        var creature = go.AddComponent<Creature>();
        var label = GameObject.NewChild("CombatLabel", go.transform);
        // Low and a little toward the tail: clear of the fight wheel's rim above a rival, in a tall window and a wide one.
        label.transform.localPosition = new Vector3(0.1f, 1f, 0f);
        // The label's objects are reached through the creature's fields set here, so a text or
        // holder added later needs its field filled as well.
        creature.sizeText = WorldText(label.transform, "Power", new Vector2(0f, 0.2f), 3.2f);
        // A child of the size text, so it is shown and hidden with that text, and the speed text
        // has no panel of its own.
        var panel = Shapes.Add(creature.sizeText.transform, "Panel", ShapeKind.Rectangle, new Color(0.16f, 0.1f, 0.08f, 0.78f), "Foreground", 9);
        // The text's transform is scaled by 0.05, so sizes and offsets under it are divided by
        // 0.05 to come out in the label's units: 1.5 / 0.05 = 30, and 30 × 0.05 = 1.5.
        panel.size = new Vector2(1.5f, 0.78f) / 0.05f;
        panel.cornerRadius = 0.16f / 0.05f;
        // The size text sits 0.2 above the label, so going down 0.2 centres the panel on the
        // label. It then reaches from -0.39 to 0.39 and lies behind both texts, at 0.2 and -0.12.
        panel.transform.localPosition = new Vector3(0f, -0.2f / 0.05f, 0f);
        creature.speedText = WorldText(label.transform, "Speed", new Vector2(0f, -0.12f), 3.2f);
        // Both texts and the mods row start hidden; showing them is left to whoever holds the
        // creature's fields.
        creature.sizeText.gameObject.SetActive(false);
        creature.speedText.gameObject.SetActive(false);
        var mods = GameObject.NewChild("Mods", label.transform);
        mods.transform.localPosition = new Vector3(0f, -0.62f, 0f);
        mods.SetActive(false);
        creature.modsDisplay = mods;
        creature.modDisplayTemplate = ModLabel();
        var children = GameObject.NewChild("Children", go.transform);
        creature.childrenHolder = children.transform;
        return go;
    }

    /// <summary>
    /// Text is laid out large and scaled down to 0.05, so whatever is parented to it shrinks as
    /// well. It is drawn at order 10, one above the panel and pill at 9.
    /// </summary>
    static TextRenderer WorldText(Transform parent, string name, Vector2 at, float size)
    {
        var go = GameObject.NewChild(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        go.transform.localScale = new Vector3(0.05f, 0.05f, 1f);
        var t = go.AddComponent<TextRenderer>();
        t.fontSize = size * 2f;
        t.bold = true;
        t.wordWrap = false;
        t.color = new Color(1f, 0.95f, 0.85f, 1f);
        t.sortingLayerName = "Foreground";
        t.sortingOrder = 10;
        return t;
    }

    static GameObject ModLabel()
    {
        var go = GameObject.NewTemplate("ModLabel");
        var pill = Shapes.Add(go.transform, "Pill", ShapeKind.Rectangle, new Color(0.95f, 0.75f, 0.3f, 0.95f), "Foreground", 9);
        pill.size = new Vector2(1.7f, 0.34f);
        // Half of the pill's height of 0.34, which makes its ends full half circles.
        pill.cornerRadius = 0.17f;
        var text = WorldText(go.transform, "Text", Vector2.Zero, 2.6f);
        text.color = new Color(0.25f, 0.12f, 0.05f, 1f);
        return go;
    }

    // ---- bodies --------------------------------------------------------------------------------

    sealed class Rig
    {
        /// <summary>
        /// Channels refer to a bone by its index in this list, so bones may be added but not
        /// removed or reordered once an index has been given out.
        /// </summary>
        public readonly List<Transform> bones = new();
        public readonly List<AnimationChannel> channels = new();
        public readonly List<IKSolver2D> solvers = new();
        /// <summary>
        /// Shapes drawn white to be coloured later; the belly is kept apart so that it can take a
        /// colour of its own.
        /// </summary>
        public readonly List<ShapeRenderer> skin = new(), belly = new();
        public int Bone(Transform t) { bones.Add(t); return bones.Count - 1; }
    }

    /// <summary>
    /// Builds one body around the torso's centre, with all main lengths multiplied by k. The order
    /// matters in places: the body's position and angle must be set before Leg reads them, and the
    /// rig's lists must be complete before they are copied at the end.
    /// </summary>
    static GameObject Body(string name, string size, bool biped, bool tall)
    {
        // Any size other than "small" and "medium" is treated as large.
        float k = size switch { "small" => 0.8f, "medium" => 1f, _ => 1.22f };
        float rx = 0.55f * k, ry = 0.33f * k;
        float thigh = (biped ? 0.3f : 0.22f) * k, shin = (biped ? 0.28f : 0.2f) * k;
        float legW = (biped ? 0.13f : 0.12f) * k;

        var root = GameObject.NewTemplate(name);
        var cb = root.AddComponent<CreatureBody>();
        var animator = root.AddComponent<Animator>();
        var rig = new Rig();

        var body = GameObject.NewChild("body", root.transform);
        // Puts the hips lower than straight legs would need, so that the knees stay bent and the
        // solver has room to move. For a medium quadruped: -0.55 + 0.42 × 0.92 + 0.0825 = -0.081.
        // The hip is 0.116 lower, at -0.197, and the foot target is at -0.502, so the leg spans
        // about 0.31 of its 0.42.
        float hipHeight = feetY + (thigh + shin) * 0.92f + ry * 0.25f;
        body.transform.localPosition = new Vector3(0f, hipHeight, 0f);
        // Leans the torso up at the front. Hips and head are turned back by the same 18 degrees,
        // so legs hang straight and the face stays level.
        if (biped) body.transform.localAngle = 18f;
        int bodyBone = rig.Bone(body.transform);

        // Far limbs first, behind the torso.
        var hips = biped ? new[] { -0.25f * rx } : new[] { 0.55f * rx, -0.55f * rx };
        int legIndex = 0;
        foreach (bool far in new[] { true, false })
            foreach (float hx in hips)
            {
                // Far legs are moved forward a little so the near ones do not hide them. On a
                // quadruped the phases are 0.5 and 1 for the far front and rear legs, and 0 and
                // 0.5 for the near ones, so the two front legs are 0.5 apart, and so are the two
                // rear ones. Its rear legs bend one way and its front legs the other.
                Leg(root.transform, body.transform, rig, new Vector2(hx + (far ? 0.06f * k : 0f), -ry * 0.35f), thigh, shin, legW, far,
                    phase: (legIndex % 2 == 0 ? 0f : 0.5f) + (far ? 0.5f : 0f), bendForward: biped || hx < 0f, k);
                legIndex++;
            }

        // The tail, a tapered wedge with its holder at the tip.
        var tail = GameObject.NewChild("tail", body.transform);
        tail.transform.localPosition = new Vector3(-rx * 0.75f, ry * 0.15f, 0f);
        int tailBone = rig.Bone(tail.transform);
        // A quadruped's tail rises behind it and a biped's droops. The wide end lies inside the
        // torso and at a lower order, so the join is covered.
        var tailTip = new Vector2(-rx * 1.3f, ry * (biped ? -0.2f : 0.55f));
        Shapes.Polygon(tail.transform, "TailInk", [new(0.05f, ry * 0.5f), tailTip + new Vector2(-0.05f, 0.02f), new(0.05f, -ry * 0.52f)], ink, "Default", 11);
        rig.skin.Add(Shapes.Polygon(tail.transform, "Tail", [new(0.06f, ry * 0.42f), tailTip, new(0.06f, -ry * 0.44f)], Color.white, "Default", 12));
        var tailHolder = GameObject.NewChild("TailPart", tail.transform);
        // A child of the tail, a little short of the tip, so a club or spikes swing with the tail.
        tailHolder.transform.localPosition = new Vector3(tailTip.X + 0.05f, tailTip.Y, 0f);
        cb.tailPartHolder = tailHolder.transform;

        // Back holder, under the torso's shapes so sails rise from behind it.
        var back = GameObject.NewChild("BackPart", body.transform);
        back.transform.localPosition = new Vector3(-rx * 0.05f, ry * 0.8f, 0f);
        cb.backPartHolder = back.transform;

        // The extra 0.035 is not multiplied by k, so the torso's outline is equally thick on small
        // and large creatures.
        Shapes.Ellipse(body.transform, "TorsoInk", Vector2.Zero, rx + 0.035f, ry + 0.035f, ink, "Default", 14);
        rig.skin.Add(Shapes.Ellipse(body.transform, "Torso", Vector2.Zero, rx, ry, Color.white, "Default", 15));
        rig.belly.Add(Shapes.Ellipse(body.transform, "Belly", new Vector2(rx * 0.1f, -ry * 0.42f), rx * 0.72f, ry * 0.45f, Color.white, "Default", 16));
        // Faint black rather than a colour of their own, so the spots darken whatever tint the
        // torso gets.
        for (int i = 0; i < 3; i++)
            Shapes.Ellipse(body.transform, "Spot" + i, new Vector2(-rx * 0.4f + i * rx * 0.35f, ry * (0.45f - 0.08f * i)), 0.05f * k, 0.04f * k,
                new Color(0f, 0f, 0f, 0.12f), "Default", 16);

        // Neck and head.
        var neckBase = new Vector2(rx * 0.7f, ry * 0.25f);
        // Tall only lengthens a quadruped's neck: at medium size its top is at 1.35 instead of
        // 0.35. The next statement gives a biped its own neck top, whatever tall says.
        var neckTop = tall ? new Vector2(rx * 1.35f, ry * 1.2f + 0.95f * k) : new Vector2(rx * 1.2f, ry * 1.05f);
        if (biped) neckTop = new Vector2(rx * 1.0f, ry * 1.3f);
        Shapes.Line(body.transform, "NeckInk", neckBase, neckTop, 0.26f * k + 0.07f, ink, "Default", 17);
        rig.skin.Add(Shapes.Line(body.transform, "Neck", neckBase, neckTop, 0.26f * k, Color.white, "Default", 18));
        var head = GameObject.NewChild("head", body.transform);
        head.transform.localPosition = new Vector3(neckTop + new Vector2(0.12f * k, 0.02f), 0f);
        if (biped) head.transform.localAngle = -18f;
        int headBone = rig.Bone(head.transform);
        var headSprite = GameObject.NewChild("HeadSprite", head.transform);
        // One head painting serves all the sizes, so the body's scale is applied here.
        headSprite.transform.localScale = new Vector3(k, k, 1f);
        var sr = headSprite.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Default";
        // Horns use this number: their ink is at 19, behind the head, and the horns themselves at
        // 21, in front. Plumes start at 19 and go down.
        sr.sortingOrder = 20;
        cb.headRenderer = sr;
        var headAcc = GameObject.NewChild("HeadPart", head.transform);
        headAcc.transform.localPosition = new Vector3(-0.06f * k, 0.2f * k, 0f);
        cb.headPartHolder = headAcc.transform;

        // The two arms differ by a small drop so that both can be seen. They have no bones and
        // move with the torso alone.
        if (biped)
            foreach (float dy in new[] { 0f, -0.05f })
            {
                var arm = GameObject.NewChild("Arm", body.transform);
                arm.transform.localPosition = new Vector3(rx * 0.6f, -ry * 0.05f + dy, 0f);
                Shapes.Line(arm.transform, "ArmInk", Vector2.Zero, new Vector2(0.16f, -0.18f) * k, 0.09f * k + 0.05f, ink, "Default", 21);
                rig.skin.Add(Shapes.Line(arm.transform, "Arm", Vector2.Zero, new Vector2(0.16f, -0.18f) * k, 0.09f * k, Color.white, "Default", 22));
            }

        // Clips: a bob and sway while walking; slumped with legs folded when dead.
        rig.channels.Add(new AnimationChannel(bodyBone, AnimationChannelKind.Y, "walking", 0f, 0.025f * k, 2.8f));
        rig.channels.Add(new AnimationChannel(headBone, AnimationChannelKind.Angle, "walking", 0f, 4f, 1.4f, 0.25f));
        rig.channels.Add(new AnimationChannel(tailBone, AnimationChannelKind.Angle, "walking", 0f, 7f, 1.4f));
        // The body sinks by 0.55 of the leg's length while Leg's "dead" channels raise the foot
        // targets by 0.3 of it. Hip and foot come close together, and the solvers fold the knees
        // without a channel for them.
        rig.channels.Add(new AnimationChannel(bodyBone, AnimationChannelKind.Y, "dead", -(thigh + shin) * 0.55f, blendSpeed: 2f));
        rig.channels.Add(new AnimationChannel(bodyBone, AnimationChannelKind.Angle, "dead", biped ? -14f : 5f, blendSpeed: 2f));
        rig.channels.Add(new AnimationChannel(headBone, AnimationChannelKind.Angle, "dead", -28f, blendSpeed: 2f));
        rig.channels.Add(new AnimationChannel(tailBone, AnimationChannelKind.Angle, "dead", -12f, blendSpeed: 2f));

        // These are copies, so a bone, channel, solver or shape added to the rig after this point
        // never reaches the body.
        cb.skin = rig.skin.ToArray();
        cb.belly = rig.belly.ToArray();
        animator.bones = rig.bones.ToArray();
        animator.channels = rig.channels.ToArray();
        // The names must match the strings given to the channels here and in Leg.
        animator.parameters = ["walking", "dead"];
        animator.solvers = rig.solvers.ToArray();
        return root;
    }

    /// <summary>
    /// Builds a leg hanging straight down from the hip, then gives it a foot target and a solver
    /// that bends it to reach the target. Only the target is animated; the hip moves with the body,
    /// and the joints follow from both.
    /// </summary>
    static void Leg(Transform root, Transform body, Rig rig, Vector2 hipAt, float thigh, float shin, float width, bool far, float phase, bool bendForward, float k)
    {
        var shade = far ? new Color(0.78f, 0.74f, 0.72f, 1f) : Color.white;
        // The order, not the order of creation, sets the depth: a far leg uses 2 to 5, behind the
        // torso at 14 to 16, and a near leg uses 24 to 27, in front of it.
        int order = far ? 2 : 24;
        var hip = GameObject.NewChild(far ? "FarHip" : "Hip", body);
        hip.transform.localPosition = new Vector3(hipAt, 0f);
        // Cancels the torso's lean, so that the thigh starts out vertical.
        hip.transform.localAngle = -body.localAngle;
        Shapes.Line(hip.transform, "ThighInk", Vector2.Zero, new Vector2(0f, -thigh), width + 0.06f, ink, "Default", order);
        var thighShape = Shapes.Line(hip.transform, "Thigh", Vector2.Zero, new Vector2(0f, -thigh), width, shade, "Default", order + 1);
        var knee = GameObject.NewChild("Knee", hip.transform);
        knee.transform.localPosition = new Vector3(0f, -thigh, 0f);
        Shapes.Ellipse(knee.transform, "KneeInk", Vector2.Zero, width * 0.5f + 0.03f, width * 0.5f + 0.03f, ink, "Default", order);
        // One order above thigh and shin, so the cap hides the seam between them when the knee
        // bends.
        var kneeShape = Shapes.Ellipse(knee.transform, "KneeCap", Vector2.Zero, width * 0.5f, width * 0.5f, shade, "Default", order + 2);
        Shapes.Line(knee.transform, "ShinInk", Vector2.Zero, new Vector2(0f, -shin), width * 0.85f + 0.06f, ink, "Default", order);
        var shinShape = Shapes.Line(knee.transform, "Shin", Vector2.Zero, new Vector2(0f, -shin), width * 0.85f, shade, "Default", order + 1);
        var foot = GameObject.NewChild("Foot", knee.transform);
        foot.transform.localPosition = new Vector3(0f, -shin, 0f);
        Shapes.Ellipse(foot.transform, "FootInk", new Vector2(0.03f, 0f), width * 0.8f + 0.03f, width * 0.4f + 0.03f, ink, "Default", order + 2);
        var footShape = Shapes.Ellipse(foot.transform, "Foot", new Vector2(0.03f, 0f), width * 0.8f, width * 0.4f, shade, "Default", order + 3);
        // Far legs stay out of the skin list and keep the shade above, so a colour put on the skin
        // does not reach them.
        if (!far) rig.skin.AddRange([thighShape, kneeShape, shinShape, footShape]);

        // Parented to the root and not to the body, so the feet stay down while the body bobs or
        // sinks.
        var target = GameObject.NewChild(far ? "FarFootTarget" : "FootTarget", root);
        // The hip's place in the root's space, worked out by hand: the offset is turned by the
        // body's lean and added to the body's position. Without the turn, a biped's feet would not
        // come out under its hips.
        var hipWorld = body.localPosition + new Vector3(Rotate(hipAt, body.localAngle), 0f);
        target.transform.localPosition = new Vector3(hipWorld.X + 0.04f * k, feetY + width * 0.4f, 0f);
        int t = rig.Bone(target.transform);
        // Swing and lift share one rate and phase, so the foot rises at a fixed point of its
        // stride; change them together.
        rig.channels.Add(new AnimationChannel(t, AnimationChannelKind.X, "walking", 0f, 0.11f * k, 1.4f, phase));
        rig.channels.Add(new AnimationChannel(t, AnimationChannelKind.Y, "walking", 0f, 0.07f * k, 1.4f, phase, rectified: true));
        rig.channels.Add(new AnimationChannel(t, AnimationChannelKind.Y, "dead", (thigh + shin) * 0.3f, blendSpeed: 2f));
        rig.channels.Add(new AnimationChannel(t, AnimationChannelKind.X, "dead", bendForward ? -0.12f * k : 0.12f * k, blendSpeed: 2f));

        var ik = hip.AddComponent<TwoBoneIK2D>();
        ik.root = hip.transform;
        ik.mid = knee.transform;
        ik.tip = foot.transform;
        ik.target = target.transform;
        // Picks which of the two possible knee positions the solver takes, so it decides the way
        // the leg bends.
        ik.flip = !bendForward;
        rig.solvers.Add(ik);
    }

    /// <summary>
    /// Turns counter-clockwise with Y up: (1, 0) by 90 degrees gives (0, 1).
    /// </summary>
    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ---- parts ---------------------------------------------------------------------------------

    static void RegisterParts()
    {
        Part("DorsalSail", () => Sail(0.42f, 5));
        Part("DorsalSail2", () => Sail(0.62f, 7));
        Part("DorsalSpines", Spines);
        Part("TailSpikes", () => TailSpikes(false));
        Part("TailClub", () => TailSpikes(true));
        Part("SmallHorns", () => Horns(0.16f));
        Part("MediumHorns", () => Horns(0.24f));
        Part("LargeHorns", () => Horns(0.34f));
        Part("SmallPlume", () => Plume(3, 0.2f));
        Part("MediumPlume", () => Plume(4, 0.28f));
        Part("LargePlume", () => Plume(5, 0.38f));
    }

    /// <summary>
    /// The name is part of the asset path under Creature.partsFolder, so renaming a part here also
    /// changes the path it is loaded by.
    /// </summary>
    static void Part(string partPath, Func<GameObject> build)
    {
        string path = Creature.partsFolder + partPath;
        Assets.RegisterLazyOnce(path, build);
    }

    /// <summary>
    /// Marks a shape by tag and hands it back, so a call can be wrapped in place. The white spines
    /// and club are marked; parts with colours of their own are not.
    /// </summary>
    static ShapeRenderer Hide(ShapeRenderer s)
    {
        s.gameObject.tag = "Hide";
        return s;
    }

    static GameObject Sail(float height, int ribs)
    {
        var go = GameObject.NewTemplate("Sail");
        // Half an ellipse centred on x = -0.03 and 0.43 wide to each side, so a sail of 0.42 peaks
        // at 0.37. The Max keeps rounding at the front end, where the term reaches 1, from putting
        // a negative number under the root.
        var pts = Shapes.Silhouette(-0.45f, 0.4f, -0.05f, 16, x => -0.05f + height * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((x + 0.03f) / 0.43f, 2f))));
        // Grown by 6 percent from the template's origin to leave a dark rim, which makes the rim
        // thicker the farther a point is from the origin.
        Shapes.Polygon(go.transform, "SailInk", pts.Select(p => p * 1.06f), ink, "Default", 12);
        Shapes.Polygon(go.transform, "Sail", pts, "E88A5A".HexToColor(), "Default", 13);
        for (int i = 0; i < ribs; i++)
        {
            // Spreads the ribs evenly from -0.38 to 0.38, 0.19 apart for five. It divides by ribs
            // - 1, so at least two are needed.
            float x = -0.38f + 0.76f * i / (ribs - 1);
            // The same curve as the sail's top, so that ribs end at its edge; change both
            // together.
            float h = -0.05f + height * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((x + 0.03f) / 0.43f, 2f)));
            Shapes.Line(go.transform, "Rib" + i, new Vector2(x, -0.04f), new Vector2(x, h), 0.025f, ink.WithAlpha(0.7f), "Default", 13);
        }
        return go;
    }

    static GameObject Spines()
    {
        var go = GameObject.NewTemplate("Spines");
        for (int i = 0; i < 5; i++)
        {
            // Heights run 0.14, 0.2, 0.26, 0.2, 0.14, tallest in the middle.
            float x = -0.36f + i * 0.18f, h = 0.14f + 0.06f * (2 - MathF.Abs(i - 2));
            Shapes.Polygon(go.transform, "SpineInk" + i, [new(x - 0.08f, -0.06f), new(x + 0.02f, h + 0.03f), new(x + 0.09f, -0.06f)], ink, "Default", 12);
            Hide(Shapes.Polygon(go.transform, "Spine" + i, [new(x - 0.05f, -0.04f), new(x + 0.02f, h), new(x + 0.06f, -0.04f)], Color.white, "Default", 13));
        }
        return go;
    }

    static GameObject TailSpikes(bool club)
    {
        var go = GameObject.NewTemplate(club ? "Club" : "Spikes");
        if (club)
        {
            Shapes.Ellipse(go.transform, "ClubInk", Vector2.Zero, 0.17f, 0.13f, ink, "Default", 12);
            Hide(Shapes.Ellipse(go.transform, "Club", Vector2.Zero, 0.14f, 0.1f, Color.white, "Default", 13));
        }
        Vector2[] dirs = [new(-0.05f, 0.22f), new(-0.2f, 0.12f), new(-0.05f, -0.2f)];
        for (int i = 0; i < dirs.Length; i++)
        {
            var d = dirs[i];
            // At right angles to the spike and 0.05 long, so -n and n make a base 0.1 wide around
            // the holder. Order 11 tucks that base behind the tail, and behind the club if there
            // is one.
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * 0.05f;
            Shapes.Polygon(go.transform, "Spike" + i, [-n, d, n], "F4E6C8".HexToColor(), "Default", 11);
        }
        return go;
    }

    static GameObject Horns(float length)
    {
        var go = GameObject.NewTemplate("Horns");
        var bone = "F4E6C8".HexToColor();
        foreach (float dx in new[] { -0.06f, 0.08f })
        {
            var b = new Vector2(dx, 0f);
            var tip = b + new Vector2(length * 0.55f, length);
            Shapes.Polygon(go.transform, "HornInk", Shapes.Blade(b, tip + new Vector2(0.01f, 0.02f), 0.06f, -length * 0.25f), ink, "Default", 19);
            Shapes.Polygon(go.transform, "Horn", Shapes.Blade(b, tip, 0.045f, -length * 0.25f), bone, "Default", 21);
        }
        return go;
    }

    static GameObject Plume(int feathers, float length)
    {
        var go = GameObject.NewTemplate("Plume");
        Color[] colors = ["E84A5F".HexToColor(), "FFB84C".HexToColor(), "4CC9F0".HexToColor(), "8F5CE8".HexToColor(), "F7E07A".HexToColor()];
        for (int i = 0; i < feathers; i++)
        {
            // The feathers fan backwards from 99 degrees in steps of about 22, each 8 percent of
            // the full length shorter than the one before and one order lower, so the first lies
            // on top.
            float a = MathF.PI * (0.55f + 0.12f * i);
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * length * (1f - 0.08f * i) + new Vector2(0.05f, 0f);
            Shapes.Polygon(go.transform, "Feather" + i, Shapes.Blade(Vector2.Zero, tip, 0.05f, 0.03f), colors[i % colors.Length], "Default", 19 - i);
        }
        return go;
    }
}
