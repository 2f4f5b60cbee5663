/*
 * Checks the push button made by WidgetFactory, and the modal that shares its palette: colours,
 * press movement, events, sound, haptics, label, sprite and label shadow. Most interaction tests
 * use a Rig, which builds a world, an audio service and one button, and records button events and
 * haptics in a single list so that their order can be compared. Pointer input is queued on the
 * world's input and takes effect in the Step that follows. Haptics and Assets are shared static
 * state, so handlers and asset settings must not outlive a test, and the collection attribute
 * keeps these tests from running beside others of the same collection.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

[Collection(OneAtATimeCollection.Name)]
public sealed class ButtonTests
{
    static readonly ColorPalette ui = PaletteLibrary.Find("UI")!;
    /// <summary>
    /// Palette entries are named by colour and role, so UIColor.Red looks up "RedPrimary" here and
    /// "RedDark" below.
    /// </summary>
    static Color Primary(UIColor c) => ui.GetColor(c + "Primary");
    static Color Dark(UIColor c) => ui.GetColor(c + "Dark");

    /// <summary>
    /// Owns the world and one subscription to the static haptics event. Create it in a using
    /// declaration, so that both are released even when an assertion fails.
    /// </summary>
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the world exists before the
        /// first GameObject is made.
        /// </summary>
        public readonly UiWorld w = new();
        public readonly ShinyButton button;
        public readonly List<string> events = new();
        readonly Action<HapticFeedback> haptic;
        public readonly AudioService audio;

        public Rig(UIColor color = UIColor.Blue)
        {
            var systems = new GameObject("AudioSystem");
            // The audio service gets its settings and its one sound source while inactive, and is
            // activated only when both are there.
            systems.SetActive(false);
            audio = systems.AddComponent<AudioService>();
            Injected.Fill(audio, new SettingsDataModel());
            audio.sfxSources = new[] { GameObject.NewChild("Sfx", systems.transform).AddComponent<AudioSource>() };
            systems.SetActive(true);

            button = WidgetFactory.CreateShinyButton(w.root, "Play", color);
            // The button needs the audio service to play its click sound; the click test counts
            // that sound on the single source.
            Injected.Fill(button, audio);
            button.onPointerDown.AddListener(() => events.Add("down"));
            button.onPointerUp.AddListener(() => events.Add("up"));
            button.onClick.AddListener(() => events.Add("click"));
            haptic = h => events.Add("haptic " + h);
            // Another test's loaded settings may have switched haptics off; these tests need them on.
            Haptics.enabled = true;
            Haptics.played += haptic;
            w.Step();
        }

        public Graphic Child(string path) => button.transform.Find(path)!.GetComponent<Graphic>()!;
        public Vector3 FacePosition => button.transform.Find("Background")!.localPosition;

        /// <summary>
        /// Moves and presses within one step. The default point lies on the button, while the
        /// release test uses (20, 20) as a point outside it. A click takes two steps, one for Press
        /// and one for Release.
        /// </summary>
        public void Press(float x = 375, float y = 667) { w.input.MoveTo(x, y).Press(); w.Step(); }
        public void Release(float x = 375, float y = 667) { w.input.MoveTo(x, y).Release(); w.Step(); }

        public void Dispose()
        {
            // The event is static, so a handler left behind would keep this rig alive and go on
            // recording haptics raised by later tests.
            Haptics.played -= haptic;
            w.Dispose();
        }
    }

    static void AssertColors(Rig r, UIColor c)
    {
        Assert.Equal(Primary(c), r.Child("Background").color);
        Assert.Equal(Dark(c), r.Child("Outline").color);
        Assert.Equal(Dark(c), r.Child("Underlay").color);
    }

    /// <summary>
    /// When a recolour happens, selection comes first and gives green, even on a disabled button.
    /// Next comes a disabled button, which is gray, and only then the button's own colour. Changing
    /// interactable or color recolours; changing isSelected does not.
    /// </summary>
    [Fact]
    public void ColourFollowsInteractableAndSelectionShowsGreenFromTheNextRecolour()
    {
        using var r = new Rig(UIColor.Red);
        AssertColors(r, UIColor.Red);
        r.button.interactable = false;
        AssertColors(r, UIColor.Gray);

        // Black serves as a marker: any recolour would replace it, so it shows that setting an
        // equal value returns early.
        r.Child("Background").color = Color.black;
        r.button.interactable = false; // same value: nothing happens
        Assert.Equal(Color.black, r.Child("Background").color);

        r.button.interactable = true;
        r.button.isSelected = true;
        AssertColors(r, UIColor.Red); // selection alone does not recolour
        r.button.color = UIColor.Yellow;
        AssertColors(r, UIColor.Green);
        r.button.interactable = false;
        AssertColors(r, UIColor.Green);
        r.button.isSelected = false;
        // The blue never shows here, because the button is still disabled; setting it only
        // triggers the recolour that drops the green.
        r.button.color = UIColor.Blue;
        AssertColors(r, UIColor.Gray);
    }

    [Fact]
    public void PressAndReleaseOverTheButtonClicksWithHapticAndSound()
    {
        using var r = new Rig();
        var up = r.FacePosition;
        r.Press();
        Assert.True(r.button.IsDown);
        Assert.Equal(up + r.button.moveAmount, r.FacePosition);
        // moveAmount is 11 units downwards, and the face returns to exactly where it was on
        // release.
        Assert.Equal(up.Y - 11f, r.FacePosition.Y, 3);
        r.Release();
        // The order matters: the face is released before the click is reported, and the haptic
        // follows the click listeners.
        Assert.Equal(new[] { "down", "up", "click", "haptic LightImpact" }, r.events);
        Assert.False(r.button.IsDown);
        Assert.Equal(up, r.FacePosition);
        Assert.Equal(1, r.audio.sfxSources[0].oneShotsPlaying);
    }

    [Fact]
    public void ReleasingElsewhereLiftsTheFaceWithoutAClick()
    {
        using var r = new Rig();
        r.Press();
        r.Release(20, 20);
        // The button that took the press also gets the release, wherever the pointer is by then.
        // Without that it would stay down; click and haptic are left out.
        Assert.Equal(new[] { "down", "up" }, r.events);
        Assert.False(r.button.IsDown);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresEverything()
    {
        using var r = new Rig();
        r.button.interactable = false;
        var face = r.FacePosition;
        r.Press();
        r.Release();
        Assert.Empty(r.events);
        Assert.Equal(face, r.FacePosition);
        Assert.Equal(0, r.audio.sfxSources[0].oneShotsPlaying);
    }

    [Fact]
    public void ASelectedButtonClicksButStaysDown()
    {
        using var r = new Rig();
        // Selecting lowers the face at once, with no pointer and no event, so the position read
        // next is already the lower one.
        r.button.isSelected = true;
        var down = r.FacePosition;
        r.Press();
        Assert.Equal(down, r.FacePosition); // already down: not moved twice
        r.Release();
        // There is no "up" event, because the face of a selected button does not rise on release.
        Assert.Equal(new[] { "down", "click", "haptic LightImpact" }, r.events);
        Assert.True(r.button.IsDown);
        Assert.Equal(down, r.FacePosition);

        r.button.isSelected = false;
        var up = r.FacePosition;
        r.button.isSelected = false; // deselecting a button that is up does nothing
        Assert.Equal(up, r.FacePosition);
        Assert.Equal(down.Y + 11f, up.Y, 3);
    }

    /// <summary>
    /// The underlay shrinks by the 11 units the face travels instead of moving with it, so the
    /// button's lower edge stays in place while it is pressed.
    /// </summary>
    [Fact]
    public void TheUnderlayTopFollowsTheFaceAndItsBottomStays()
    {
        using var r = new Rig();
        var under = (RectTransform)r.button.transform.Find("Underlay")!;
        var before = under.worldRect;
        r.button.isSelected = true;
        var after = under.worldRect;
        Assert.Equal(before.yMin, after.yMin, 3);
        Assert.Equal(before.yMax - 11f, after.yMax, 3);
    }

    [Fact]
    public void ASpriteReplacesTheLabelUntilItIsCleared()
    {
        using var r = new Rig();
        var text = r.button.transform.Find("Background/Text")!.gameObject;
        var pic = r.button.transform.Find("Background/LabelGraphic")!.gameObject;
        Assert.Equal("Play", text.GetComponent<UIText>()!.text);
        r.button.sprite = TextureRaster.CreateCircle(32, Color.white);
        // The label changes while the sprite hides it. The new text must not get lost, and shows
        // once the sprite is cleared.
        r.button.label = "Next";
        r.w.Step();
        Assert.False(text.activeSelf);
        Assert.True(pic.activeSelf);
        Assert.Same(r.button.sprite, pic.GetComponent<VectorImage>()!.sprite);
        r.button.sprite = null;
        Assert.False(text.activeSelf); // shows from the next frame
        r.w.Step();
        Assert.True(text.activeSelf);
        Assert.False(pic.activeSelf);
        Assert.Equal("Next", text.GetComponent<UIText>()!.text);
    }

    [Fact]
    public void AMissingPaletteIsLoggedAndTheColoursStay()
    {
        var empty = Directory.CreateTempSubdirectory("sevenages-nopalette-").FullName;
        try
        {
            using var w = new UiWorld();
            // The asset root is changed only after the world is made, and the cache is cleared
            // first so that a palette loaded earlier cannot answer the lookup.
            Assets.Clear();
            Assets.rootDirectory = empty;
            using var log = new Shell.LogCapture();
            var b = WidgetFactory.CreateShinyButton(w.root, "Play", UIColor.Red);
            Assert.Contains("Could not get uiPalette", log.Of(LogLevel.Warning));
            Assert.Equal(Color.white, b.transform.Find("Background")!.GetComponent<Graphic>()!.color);
            var modal = WidgetFactory.CreateModal(w.root);
            Assert.Equal(Color.white, modal.transform.Find("Outline")!.GetComponent<Graphic>()!.color);
            var world = WidgetFactory.CreateShinyButtonWorld(null, "Go");
            Assert.Equal(Color.white, world.transform.Find("Outline")!.GetComponent<SpriteRenderer>()!.color);
            // Three widgets are built, the button, the modal and the world button, and each has to
            // report the missing palette.
            Assert.True(log.Of(LogLevel.Warning).Count(m => m == "Could not get uiPalette") >= 3);
        }
        finally
        {
            // Clearing the cache keeps the state of this test, including the failed lookup, from
            // reaching later tests.
            Assets.Clear();
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void TheLabelsShadowFollowsASizeRangeGivenAfterTheButtonWasMade()
    {
        using var w = new UiWorld();
        var b = WidgetFactory.CreateShinyButton(w.root, "Stage", UIColor.Green, 126f, 72f);
        // The range is set on the label only. The shadow has to pick it up by the next step, or
        // the two would be sized differently.
        b.text!.fontSizeMin = 14f;
        b.text.fontSizeMax = 24f;
        w.Step();
        var shadow = b.transform.Find("Background/TextShadow")!.GetComponent<UIText>()!;
        Assert.Equal((14f, 24f, true), (shadow.fontSizeMin, shadow.fontSizeMax, shadow.enableAutoSizing));
    }

    // A shadow laid out in a box of another height can pick another size, or wrap where its label does not,
    // and shows as a ghost beside the label.
    [Theory]
    [InlineData("Space Flight", 148f, 56f, true)]
    [InlineData("Advanced Fertilizers", 148f, 56f, true)]
    [InlineData("Matter Recombiner", 148f, 56f, false)]
    [InlineData("Next Wave", 300f, 60f, false)]
    [InlineData("Research", 200f, 40f, false)]
    public void TheLabelsShadowLaysOutLikeTheLabel(string label, float width, float height, bool wrap)
    {
        using var w = new UiWorld();
        var b = WidgetFactory.CreateShinyButton(w.root, label, UIColor.Blue, width, height);
        // Label and shadow get the same font settings here, so a difference in size or line count
        // can only come from the boxes they are laid out in.
        foreach (var t in b.GetComponentsInChildren<UIText>(true))
        {
            t.fontSizeMax = 22f;
            t.fontSizeMin = 14f;
            t.enableWordWrapping = wrap;
            t.lineSpacing = 0.85f;
        }
        w.Step();
        var text = b.text!;
        var shadow = b.transform.Find("Background/TextShadow")!.GetComponent<UIText>()!;
        Assert.Equal((text.fontSizeUsed, text.textInfo.lineCount), (shadow.fontSizeUsed, shadow.textInfo.lineCount));
    }

    [Fact]
    public void ModalTakesTheSharedUnderlayAndRecoloursOnEnable()
    {
        using var w = new UiWorld();
        var modal = WidgetFactory.CreateModal(w.root, UIColor.LightPurple);
        Graphic G(string n) => modal.transform.Find(n)!.GetComponent<Graphic>()!;
        Assert.Equal(Primary(UIColor.LightPurple), G("Background").color);
        Assert.Equal(Dark(UIColor.LightPurple), G("Outline").color);
        // The underlay has one palette entry for modals of any colour, so it does not depend on
        // LightPurple.
        Assert.Equal(ui.GetColor("ModalUnderlay"), G("Underlay").color);
        // Black marks the old state; switching the modal off and on must recolour it without a
        // call from outside.
        G("Background").color = Color.black;
        modal.gameObject.SetActive(false);
        modal.gameObject.SetActive(true);
        Assert.Equal(Primary(UIColor.LightPurple), G("Background").color);
    }
}
