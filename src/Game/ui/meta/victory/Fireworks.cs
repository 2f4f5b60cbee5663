/*
 * Animates and draws bursts of coloured sparks as one canvas mesh. Each frame Update counts down
 * to the next burst, ages and moves the living sparks and marks the mesh dirty, and OnPopulateMesh
 * rebuilds it from the same arrays. A spark is one index across the parallel arrays, and a life of
 * zero or less frees that index for Burst to reuse. Time is unscaled, so a paused game does not
 * stop the show.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using Random = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>
/// Fireworks drawn as one canvas mesh: a shell climbs, bursts into a ring of sparks that fall and fade.
/// Sparks live in fixed arrays, so a frame allocates nothing. <see cref="particleCount"/> drops when sparks die.
/// </summary>
public sealed class Fireworks : MaskableGraphic
{
    /// <summary>
    /// Eight full bursts fit. At the default interval bursts come at least 0.42 s apart and sparks
    /// live 1.7 s at most, so about five overlap.
    /// </summary>
    public const int maxSparks = 480;
    public const int sparksPerBurst = 60;
    public float burstInterval = 0.7f;
    public float gravity = -260f;
    public float sparkSize = 11f;

    readonly Vector2[] pos = new Vector2[maxSparks];
    readonly Vector2[] vel = new Vector2[maxSparks];
    readonly float[] life = new float[maxSparks];
    readonly float[] maxLife = new float[maxSparks];
    readonly Color[] sparkTint = new Color[maxSparks];
    float untilNext = 0.2f;

    static readonly Color[] burstColors =
    [
        new(1f, 0.45f, 0.3f, 1f), new(1f, 0.85f, 0.3f, 1f), new(0.45f, 0.9f, 1f, 1f),
        new(0.75f, 0.5f, 1f, 1f), new(0.5f, 1f, 0.55f, 1f), new(1f, 0.55f, 0.85f, 1f),
    ];

    /// <summary>Sparks alive now.</summary>
    public int particleCount { get; private set; }

    public Fireworks() => raycastTarget = false;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        untilNext -= dt;
        if (untilNext <= 0f)
        {
            // At 0.7 this waits 0.42 to 0.98 s. The countdown is set afresh, so one long frame
            // makes one burst, not several.
            untilNext = burstInterval * Random.Range(0.6f, 1.4f);
            Burst();
        }
        int alive = 0;
        for (int i = 0; i < maxSparks; i++)
        {
            if (life[i] <= 0f) continue;
            life[i] -= dt;
            // A spark that dies in this frame is neither moved nor counted, so the count matches
            // what is drawn.
            if (life[i] <= 0f) continue;
            vel[i].Y += gravity * dt;
            // Drag: about 0.98 at 60 frames a second. The clamp keeps a frame longer than 0.83 s
            // from reversing the velocity.
            vel[i] *= MathF.Max(0f, 1f - 1.2f * dt);
            pos[i] += vel[i] * dt;
            alive++;
        }
        particleCount = alive;
        SetVerticesDirty();
    }

    void Burst()
    {
        var rt = rectTransform;
        if (rt == null) return;
        var r = rt.rect;
        var centre = new Vector2(Random.Range(r.xMin + r.width * 0.15f, r.xMax - r.width * 0.15f),
            Random.Range(r.yMin + r.height * 0.45f, r.yMax - r.height * 0.1f));
        var c = burstColors[Random.Range(0, burstColors.Length)];
        float speed = Random.Range(160f, 300f);
        int placed = 0;
        for (int i = 0; i < maxSparks && placed < sparksPerBurst; i++)
        {
            if (life[i] > 0f) continue;
            // The angle follows the sparks placed, not the slot: the 15th of 60 steps points
            // straight up. With too few free slots the ring stays open at its end.
            float a = MathF.PI * 2f * placed / sparksPerBurst;
            float s = speed * Random.Range(0.75f, 1.05f);
            pos[i] = centre;
            vel[i] = new Vector2(MathF.Cos(a) * s, MathF.Sin(a) * s);
            maxLife[i] = life[i] = Random.Range(1.1f, 1.7f);
            sparkTint[i] = c;
            placed++;
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        for (int i = 0; i < maxSparks; i++)
        {
            if (life[i] <= 0f) continue;
            float f = life[i] / maxLife[i];
            var c = sparkTint[i];
            // Full opacity until 62.5% of the life is left, then a linear fade.
            c.a = MathF.Min(1f, f * 1.6f) * color.a;
            float h = sparkSize * (0.4f + 0.6f * f) * 0.5f;
            var p = pos[i];
            int k = vh.currentVertCount;
            vh.AddVert(new Vector3(p.X, p.Y + h, 0f), c, Vector2.Zero);
            vh.AddVert(new Vector3(p.X + h, p.Y, 0f), c, Vector2.Zero);
            vh.AddVert(new Vector3(p.X, p.Y - h, 0f), c, Vector2.Zero);
            vh.AddVert(new Vector3(p.X - h, p.Y, 0f), c, Vector2.Zero);
            vh.AddTriangle(k, k + 1, k + 2);
            vh.AddTriangle(k + 2, k + 3, k);
        }
    }
}
