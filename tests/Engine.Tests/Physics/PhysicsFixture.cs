/*
 * Gives each physics test its own world and error capture, and the means to fill that world and
 * advance it. xUnit builds a new instance of the test class for each test case and disposes it
 * afterwards, so a test starts with no bodies or errors from another. A test places objects with
 * Ball or Box, adds a Recorder where callbacks matter, runs Steps, then reads the recorder's lists
 * and the captured errors.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

/// <summary>A fresh world with its error log captured, and helpers to place bodies.</summary>
public abstract class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Declared ahead of the world because field initialisers run in textual order, so the capture
    /// exists before the world is built.
    /// </summary>
    readonly CapturedLog log = new();
    protected readonly World world = new();
    /// <summary>
    /// Builds a new list on each read, so a list kept by a test does not grow with later errors.
    /// </summary>
    protected List<string> errors => log.Errors.ToList();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    protected PhysicsWorld2D Physics => PhysicsWorld2D.For(world);

    /// <summary>Runs whole fixed steps: frames of exactly one fixed step each.</summary>
    protected void Steps(int n)
    {
        for (int i = 0; i < n; i++) world.Step(world.clock.fixedDeltaTime);
    }

    /// <summary>
    /// Dynamic unless told otherwise, while Box defaults to null; a null type adds no Rigidbody2D
    /// and leaves the collider on its own.
    /// </summary>
    protected static GameObject Ball(string name, Vector2 at, float radius = 0.5f, RigidbodyType2D? type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().radius = radius;
        if (type is { } t) go.AddComponent<Rigidbody2D>().bodyType = t;
        return go;
    }

    protected static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? type = null)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        if (type is { } t) go.AddComponent<Rigidbody2D>().bodyType = t;
        return go;
    }

    /// <summary>Records every contact and trigger callback it gets, and whether the step was still running.</summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> log = new();
        public readonly List<SeenCollision> enters = new();
        public readonly List<SeenCollision> exits = new();
        public readonly List<Collider2D> triggerEnters = new();
        public readonly List<Collider2D> triggerExits = new();
        public bool calledDuringStep;
        public Vector3 positionAtEnter;
        public Action<Collision2D>? onEnter;
        public Action<Collider2D>? onTrigger;

        void Note(string what)
        {
            log.Add(what);
            // Only ever set to true, so one callback inside a locked step marks the recorder for
            // good.
            if (PhysicsWorld2D.For(World.Current!).world.IsLocked) calledDuringStep = true;
        }

        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            Note("enter " + c.gameObject.name);
            positionAtEnter = transform.position;
            // Stored before onEnter runs, so the contact is on record whatever the test's handler
            // does.
            enters.Add(new SeenCollision(c));
            onEnter?.Invoke(c);
        }

        protected internal override void OnCollisionExit2D(Collision2D c) { Note("exit " + c.gameObject.name); exits.Add(new SeenCollision(c)); }
        protected internal override void OnTriggerEnter2D(Collider2D other) { Note("trigger enter " + other.name); triggerEnters.Add(other); onTrigger?.Invoke(other); }
        protected internal override void OnTriggerExit2D(Collider2D other) { Note("trigger exit " + other.name); triggerExits.Add(other); }
    }
}
