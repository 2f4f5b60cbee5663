namespace SevenAges.Engine;

/// <summary>An engine system that runs at fixed points of every frame (physics, tweens, drawing).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;
    /// <summary>After the components' FixedUpdate, once per fixed step.</summary>
    void FixedStep() { }
    /// <summary>After Update and the routines, before LateUpdate.</summary>
    void Update() { }
    /// <summary>After LateUpdate.</summary>
    void LateUpdate() { }
    /// <summary>Fill the frame's draw list.</summary>
    void Render() { }
    /// <summary>After the end-of-frame routines, before deferred destruction.</summary>
    void EndOfFrame() { }
}
