/*
 * Drives a Switch through real pointer input and through code, checking knob position, background
 * colour and the order of its side effects. A click goes through the scripted input of UiWorld and
 * animates over several frames, while assigning isOn shows the state directly and raises no event.
 * Haptics and Time.timeScale are global, so the first test undoes its subscription and its pause
 * in a finally block.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

[Collection(OneAtATimeCollection.Name)]
public sealed class SwitchTests
{
    [Fact]
    public void AClickTogglesInOrderAndTheKnobSlidesOnRealTime()
    {
        using var w = new UiWorld();
        var systems = new GameObject("AudioSystem");
        systems.SetActive(false);
        var audio = systems.AddComponent<AudioService>();
        Injected.Fill(audio, new SettingsDataModel());
        var source = GameObject.NewChild("Sfx", systems.transform).AddComponent<AudioSource>();
        audio.sfxSources = new[] { source };
        systems.SetActive(true);

        var sw = WidgetFactory.CreateSwitch(w.root);
        Injected.Fill(sw, audio);
        var order = new List<string>();
        // Each entry records the state at the moment of the call, so the strings prove the
        // sequence: isOn changes first, then the haptic fires with no sound yet, then the sound
        // starts, and listeners come last.
        Action<HapticFeedback> haptic = h => order.Add("haptic " + h + " on=" + sw.isOn + " sound=" + source.oneShotsPlaying);
        // Another test's loaded settings may have switched haptics off; these tests need them on.
        Haptics.enabled = true;
        Haptics.played += haptic;
        sw.onValueChanged.AddListener(v => order.Add("event " + v + " sound=" + source.oneShotsPlaying));
        try
        {
            w.Step();
            var off = sw.OffPosition!.position;
            var on = sw.OnPosition!.position;
            Assert.Equal(off, sw.SwitchKnob!.position);
            Assert.Equal(sw.offColor, sw.background!.color);

            Time.timeScale = 0f; // the settings menu pauses the game
            // Press and release are applied in separate frames, so that the switch sees a full
            // click.
            w.input.MoveTo(375, 667).Press();
            w.Step();
            w.input.Release();
            w.Step();
            Assert.Equal(new[] { "haptic Success on=True sound=0", "event True sound=1" }, order);
            w.Steps(5);
            float x = sw.SwitchKnob.position.X;
            Assert.InRange(x, off.X + 1f, on.X - 1f); // half way there
            w.Steps(10);
            Assert.Equal(on.X, sw.SwitchKnob.position.X, 3);
            Assert.Equal(sw.onColor.g, sw.background.color.g, 4);
            Assert.Equal(sw.onColor.r, sw.background.color.r, 4);
        }
        finally
        {
            Time.timeScale = 1f;
            Haptics.played -= haptic;
        }
    }

    [Fact]
    public void AssigningTheStateShowsItAtOnceButAMovementInProgressWins()
    {
        using var w = new UiWorld();
        var sw = WidgetFactory.CreateSwitch(w.root);
        var seen = new List<bool>();
        sw.onValueChanged.AddListener(seen.Add);
        sw.isOn = true;
        Assert.Equal(sw.OnPosition!.position, sw.SwitchKnob!.position);
        Assert.Equal(sw.onColor, sw.background!.color);
        Assert.Empty(seen);

        w.Step();
        sw.SwitchState();      // moving to off
        w.Step();
        sw.isOn = true;        // snaps to on...
        w.Step();              // ...but the running movement takes over until it ends
        Assert.NotEqual(sw.OnPosition.position, sw.SwitchKnob.position);
        // When the movement towards off runs out, the knob settles at on: the assigned state
        // decides the resting place, not the movement's target.
        w.Steps(15);
        Assert.Equal(sw.OnPosition.position.X, sw.SwitchKnob.position.X, 3);

        sw.interactable = false;
        sw.OnPointerClick(new PointerEventData(null));
        // The single false comes from SwitchState; neither the two assignments nor the click on
        // the disabled switch added an entry.
        Assert.Equal(new[] { false }, seen);
        // 1.5 lies (1.5 - 1) / (3 - 1) = 0.25 of the way through 1 to 3, which is 0.25 on the
        // range 0 to 1.
        Assert.Equal(0.25f, Switch.Remap(1.5f, 1f, 3f, 0f, 1f));
    }
}
