using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Turns its object about a point by <see cref="destAngle"/> degrees over <see cref="timeToLive"/> seconds of
/// game time, ending exactly at the angle. Runs once per RotateTo (or from creation with <see cref="started"/>).
/// </summary>
public class RotateArounder : Component
{
    public float timeToLive = 1.5f;
    public float delay;
    public bool started = true;
    public Transform? rotateAround;
    public Vector3 axis = new(0, 0, 1);
    public float destAngle;

    float timer;
    float sum;

    public void RotateTo(float angle, float? ttl = null, bool immediate = false)
    {
        destAngle = angle;
        sum = 0f;
        if (ttl.HasValue) timeToLive = ttl.Value;
        timer = 0f;
        started = true;
        if (immediate || ttl.HasValue && ttl.Value <= 0f)
        {
            Turn(angle);
            sum = angle;
            started = false;
        }
    }

    protected override void Update()
    {
        if (!started) return;
        timer += Time.deltaTime;
        if (timer < delay) return;
        if (timeToLive <= 0f)
        {
            Turn(destAngle);
            sum = destAngle;
            started = false;
            return;
        }
        if (timer >= timeToLive + delay)
        {
            Turn(destAngle - sum);
            sum = destAngle;
            started = false;
            return;
        }
        float step = destAngle / timeToLive * Time.deltaTime;
        Turn(step);
        sum += step;
    }

    void Turn(float degrees)
    {
        // Scenes are flat: only the axis's z direction matters.
        if (axis.Z == 0f || degrees == 0f) return;
        if (axis.Z < 0f) degrees = -degrees;
        var pivot = rotateAround != null && EngineObject.IsAlive(rotateAround) ? rotateAround.position : transform.position;
        var p = transform.position;
        var offset = Mathf.Rotate(new Vector2(p.X - pivot.X, p.Y - pivot.Y), degrees);
        transform.position = new Vector3(pivot.X + offset.X, pivot.Y + offset.Y, p.Z);
        transform.angle += degrees;
    }
}
