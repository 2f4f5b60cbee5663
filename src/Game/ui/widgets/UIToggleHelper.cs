using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Flips the toggle on its object through the toggle's own setter (bound to an interface event).</summary>
public sealed class UIToggleHelper : Component
{
    Toggle? toggle;

    protected override void Awake() => toggle = GetComponent<Toggle>();

    public void Toggle()
    {
        if (toggle != null) toggle.isOn = !toggle.isOn;
    }
}
