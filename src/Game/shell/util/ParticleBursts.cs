using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>The one-shot particle bursts the scene builders make: silent until played, in world space, fading to an end colour.</summary>
public static class ParticleBursts
{
    /// <summary>
    /// Adds a burst to <paramref name="go"/>: no emission over time, particles that outlive a moving emitter, each
    /// drawn from the given ranges and coloured toward <paramref name="endColor"/> over its life. The caller sets
    /// what else differs (damping, particle cap, direction).
    /// </summary>
    public static ParticleSystem Add(GameObject go, (float min, float max) lifetime, (float min, float max) speed,
        (float min, float max) size, (Color min, Color max) startColor, Color endColor, Sprite? sprite, int sortingOrder)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.rateOverTime = 0f;
        p.simulationSpace = ParticleSimulationSpace.World;
        p.startLifetimeMin = lifetime.min;
        p.startLifetimeMax = lifetime.max;
        p.startSpeedMin = speed.min;
        p.startSpeedMax = speed.max;
        p.startSizeMin = size.min;
        p.startSizeMax = size.max;
        p.startColorMin = startColor.min;
        p.startColorMax = startColor.max;
        p.colorOverLifetime = true;
        p.endColor = endColor;
        p.sprite = sprite;
        p.sortingOrder = sortingOrder;
        return p;
    }
}
