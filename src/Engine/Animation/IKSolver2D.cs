namespace SevenAges.Engine;

/// <summary>Bends a chain of bones so its tip reaches a target; solved by its animator after each pose, or at once with <see cref="UpdateIK"/>.</summary>
public abstract class IKSolver2D : Component
{
    public Transform? target;
    /// <summary>0 leaves the animated pose, 1 reaches for the target.</summary>
    public float weight = 1f;

    public abstract void UpdateIK();
}
