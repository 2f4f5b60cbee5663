/*
 * Simulates a pool of particles and draws the live ones as a single mesh. Each Update passes the
 * frame's time to Simulate, which first ages and moves what is alive, then, while playing, emits
 * by rate and bursts and advances the cycle clock. Emit fills new entries at the end of the live
 * range, drawing its random values from Rng. Stopping ends only the emission, so Simulate keeps
 * moving the remaining particles until they expire. Submit and bounds read the same live range and
 * apply the transform only in local space.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Emits particles by rate and bursts, moves them with gravity, and draws them as discs (or a sprite).
/// Draws come from its own generator seeded by <see cref="seed"/>, so a run repeats exactly.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 1f, startSpeedMax = 1f;
    public float startSizeMin = 0.1f, startSizeMax = 0.1f;
    public Color startColorMin = Color.white, startColorMax = Color.white;
    /// <summary>Multiplies a gravity of 9.81 units/s² downwards.</summary>
    public float gravityModifier;
    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float damping = 1f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public int maxParticles = 1000;
    /// <summary>Particles start inside this radius, heading within <see cref="spreadAngle"/> degrees around <see cref="directionAngle"/>.</summary>
    public float shapeRadius;
    public float directionAngle = 90f, spreadAngle = 360f;
    public bool colorOverLifetime;
    public Color endColor = new(1, 1, 1, 0);
    public float endSizeMultiplier = 1f;
    public bool useUnscaledTime;
    public Sprite? sprite;
    public int seed = 1;

    /// <summary>Emission on/off (Emit(n) still works when off).</summary>
    public bool emissionEnabled = true;
    public ParticleEmission emission => new(this);

    /// <summary>
    /// Entries 0 to alive - 1 are live, in no lasting order, since a dead one is replaced by the
    /// last.
    /// </summary>
    Particle[] particles = new Particle[64];
    int alive;
    /// <summary>
    /// emitDebt carries the fraction of a particle still owed from one step to the next.
    /// </summary>
    float cycleTime, emitDebt;
    bool playing, autoPlayed;
    RandomGenerator? rng;
    ParticleSystem? rngOwner;

    public bool isPlaying => playing;
    public bool isEmitting => playing && emissionEnabled;
    public int particleCount => alive;
    public float time => cycleTime;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    // A copy continues from its original's draws with a generator of its own.
    RandomGenerator Rng
    {
        get
        {
            if (rng == null) { rng = new RandomGenerator(seed); rngOwner = this; }
            else if (rngOwner != this) { rng = new RandomGenerator(rng.state); rngOwner = this; }
            return rng;
        }
    }

    // Decided at Start, so code that adds the system can still turn playOnAwake off.
    protected internal override void Start()
    {
        // autoPlayed limits this to one time, and a system already started by code keeps its
        // clock.
        if (!autoPlayed) { autoPlayed = true; if (playOnAwake && !playing) Play(); }
    }

    public void Play()
    {
        // Calling Play on a running system changes nothing; after a stop the cycle begins again at
        // zero.
        if (!playing) { cycleTime = 0; emitDebt = 0; }
        playing = true;
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => alive = 0;

    /// <summary>Starts over with the generator re-seeded.</summary>
    public void Restart()
    {
        rng = new RandomGenerator(seed);
        rngOwner = this;
        Clear();
        // Play resets the clock and the debt only when not playing, so this has to be cleared
        // first.
        playing = false;
        Play();
    }

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // At the cap the rest of the request is dropped, not postponed.
            if (alive >= maxParticles) return;
            if (alive == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            // Taken after the resize, as a reference into the old array would write to a lost
            // copy. The entry may hold a dead particle's values, so each field is set below.
            ref var p = ref particles[alive++];
            var r = Rng;
            // The spread is centred on the direction: 90 with a spread of 60 gives angles from 60
            // to 120 degrees.
            float ang = (directionAngle + r.Range(-0.5f, 0.5f) * spreadAngle) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var offset = shapeRadius > 0 ? r.insideUnitCircle * shapeRadius : Vector2.Zero;
            float speed = r.Range(startSpeedMin, startSpeedMax);
            if (simulationSpace == ParticleSimulationSpace.World)
            {
                var m = transform.localToWorld2D;
                p.position = Vector2.Transform(offset, m);
                // TransformNormal leaves out the translation, and normalising removes the scale,
                // so an emitter scaled by 2 still emits at the chosen speed. If the transform
                // flattens the direction to zero, the untransformed one is used.
                p.velocity = Vector2.TransformNormal(dir, m) is var d && d != Vector2.Zero ? Mathf.SafeNormalize(d) * speed : dir * speed;
            }
            else { p.position = offset; p.velocity = dir * speed; }
            p.age = 0;
            // Kept above zero so that the age can be divided by it.
            p.lifetime = MathF.Max(0.0001f, r.Range(startLifetimeMin, startLifetimeMax));
            p.size = r.Range(startSizeMin, startSizeMax);
            p.color = Color.Lerp(startColorMin, startColorMax, r.value);
            p.rotation = 0;
        }
    }

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (Update calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        var g = new Vector2(0, -9.81f * gravityModifier);
        // Raising to dt makes drag independent of the frame rate: damping 0.25 over half a second
        // keeps 0.5, the same as two quarter-second steps.
        float keep = damping >= 1f ? 1f : MathF.Pow(Math.Clamp(damping, 0f, 1f), dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            // The last live particle fills the gap and i stays put, so that the moved one is also
            // advanced in this step.
            if (p.age >= p.lifetime) { particles[i] = particles[--alive]; continue; }
            // Velocity changes before position, so the move below already uses the new velocity.
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            i++;
        }
        if (!playing) return;

        float before = cycleTime;
        float end = cycleTime + dt;
        if (emissionEnabled)
        {
            // At a rate of 10 and steps of 0.016 s the debt grows by 0.16; the seventh step
            // reaches 1.12, emits one and keeps 0.12.
            emitDebt += rateOverTime * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
            // Stops at the end of the cycle; what the step covers beyond it is handled after the
            // wrap.
            FireBursts(before, MathF.Min(end, duration));
        }
        if (end >= duration)
        {
            if (loop && duration > 0)
            {
                // With a duration of 5, a step of 0.2 from 4.9 fires bursts in 4.9 to 5, wraps to
                // 0.1, then fires those in 0 to 0.1.
                end -= duration;
                if (emissionEnabled) FireBursts(0, end);
            }
            else { playing = false; end = duration; }
        }
        cycleTime = end;
    }

    /// <summary>
    /// The start is included and the end is not, so a burst at the border of two steps fires in the
    /// later one and not twice.
    /// </summary>
    void FireBursts(float from, float to)
    {
        foreach (var b in bursts)
            if (b.time >= from && b.time < to) Emit(b.count);
    }

    /// <summary>World box around the live particles at their largest size.</summary>
    public override Rect bounds
    {
        get
        {
            if (alive == 0) return base.bounds;
            var m = simulationSpace == ParticleSimulationSpace.Local ? transform.localToWorld2D : Matrix3x2.Identity;
            // Size runs evenly from 1 to endSizeMultiplier times the start size, so the larger of
            // the two covers the whole life; a shrinking particle counts at its full size.
            float grow = MathF.Max(1f, endSizeMultiplier);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (int i = 0; i < alive; i++)
            {
                ref var p = ref particles[i];
                var c = Vector2.Transform(p.position, m);
                var h = new Vector2(MathF.Abs(p.size) * grow * 0.5f);
                min = Vector2.Min(min, c - h); max = Vector2.Max(max, c + h);
            }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    protected internal override bool TryGetViewBounds(out Rect box) { box = bounds; return true; }

    protected internal override void Submit(DrawList list)
    {
        if (alive == 0) return;
        // World-space particles were transformed when emitted, so applying the transform again
        // would move them twice.
        var m = simulationSpace == ParticleSimulationSpace.Local ? transform.localToWorld2D : Matrix3x2.Identity;
        var mc = MaterialColor;
        var tex = sprite?.texture ?? sharedMaterial?.mainTexture;
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        var scratch = MeshBuilder.Scratch();
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.normalizedAge;
            var col = (colorOverLifetime ? p.color * Color.Lerp(Color.white, endColor, t) : p.color) * mc;
            // With a multiplier of 3, a particle at half its life is drawn at twice its size.
            float size = p.size * (1f + (endSizeMultiplier - 1f) * t);
            if (size <= 0 || col.a <= 0) continue;
            var c = Vector2.Transform(p.position, m);
            float h = size * 0.5f;
            if (tex != null)
            {
                int k = scratch.AddVertex(c + new Vector2(-h, -h), col, new Vector2(uv.xMin, uv.yMin));
                scratch.AddVertex(c + new Vector2(h, -h), col, new Vector2(uv.xMax, uv.yMin));
                scratch.AddVertex(c + new Vector2(h, h), col, new Vector2(uv.xMax, uv.yMax));
                scratch.AddVertex(c + new Vector2(-h, h), col, new Vector2(uv.xMin, uv.yMax));
                scratch.AddQuad(k, k + 1, k + 2, k + 3);
            }
            else
            {
                const int segs = 12;
                // The disc is a fan: one centre vertex, then 12 on the rim.
                int k = scratch.AddVertex(c, col);
                for (int s = 0; s < segs; s++)
                {
                    float a = s * (MathF.PI * 2f / segs);
                    scratch.AddVertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h, col);
                }
                // The remainder closes the fan: at s = 11 the third corner is k + 1, the first rim
                // vertex.
                for (int s = 0; s < segs; s++) scratch.AddTriangle(k, k + 1 + s, k + 1 + (s + 1) % segs);
            }
        }
        // One mesh takes one texture, which is why it is chosen once for the system and not for
        // each particle.
        list.AddMesh(scratch.Vertices, scratch.Indices, tex);
    }
}
