using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>Sits on its target plus an offset, after every frame's updates.</summary>
public class Follow : Component
{
    public Transform? target;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (target != null) transform.position = target.position + offset;
    }
}
