/*
 * Drives a shiny button that lives in the world, not on a canvas, with scripted touches, and
 * checks its events, its movement and its colours. Make puts the button under the middle of the
 * camera and records its events by name in a list, so a test can compare their order. Centre gives
 * the matching screen point for the pointer.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Ui;

public sealed class WorldButtonTests
{
    static ShinyButtonWorld Make(GameWorld g, List<string> events)
    {
        var cam = Constants.defaultCameraPosition;
        var b = WidgetFactory.CreateShinyButtonWorld(null, "Go", UIColor.Blue, 2f, 1f);
        // Taking the camera's x and y puts the button at the screen's centre, which is where
        // Centre points.
        b.transform.position = new Vector3(cam.X, cam.Y, 0f);
        b.onPointerDown.AddListener(() => events.Add("down"));
        b.onPointerUp.AddListener(() => events.Add("up"));
        b.onClick.AddListener(() => events.Add("click"));
        g.Step();
        return b;
    }

    Vector2 Centre(GameWorld g) => new(g.world.screenWidth * 0.5f, g.world.screenHeight * 0.5f);

    [Fact]
    public void TouchesOnTheColliderPressAndClick()
    {
        using var g = new GameWorld();
        var events = new List<string>();
        var b = Make(g, events);
        Assert.NotNull(b.input);
        Assert.NotNull(b.audioService);
        var face = b.transform.Find("Background")!;
        var under = b.transform.Find("Underlay")!;
        // Copied before the press, so the later comparison is with the resting places.
        var faceUp = face.localPosition;
        var underAt = under.localPosition;
        var c = Centre(g);
        g.input.MoveTo(c.X, c.Y).Press();
        g.Step();
        Assert.True(b.IsDown);
        Assert.Equal(faceUp + b.moveAmount, face.localPosition);
        Assert.Equal(underAt, under.localPosition); // the underlay stays
        g.input.Release();
        g.Step();
        // The click is raised before the pointer-up, and the list comparison holds that order.
        Assert.Equal(new[] { "down", "click", "up" }, events);
        Assert.False(b.IsDown);
    }

    [Fact]
    public void ASelectedButtonTakesAReleaseOverItAsAClickWhereverThePressBegan()
    {
        using var g = new GameWorld();
        var events = new List<string>();
        var b = Make(g, events);
        b.isSelected = true;
        // The press lands near a corner, away from the button, so no "down" is recorded; only the
        // release happens over it.
        g.input.MoveTo(5, 5).Press();
        g.Step();
        var c = Centre(g);
        g.input.MoveTo(c.X, c.Y).Release();
        g.Step();
        Assert.Equal(new[] { "click" }, events); // selected: no pointer-up, stays down
        Assert.True(b.IsDown);
    }

    [Fact]
    public void ColourAndInteractableRecolourEveryTime()
    {
        using var g = new GameWorld();
        var b = Make(g, new List<string>());
        var face = b.transform.Find("Background")!.GetComponent<SpriteRenderer>()!;
        var ui = PaletteLibrary.Find("UI")!;
        Assert.Equal(ui.GetColor("BluePrimary"), face.color);
        // Black is painted behind the button's back: a setter that skipped equal values would
        // leave it black and fail the next assert.
        face.color = Color.black;
        b.color = UIColor.Blue; // the same value still recolours
        Assert.Equal(ui.GetColor("BluePrimary"), face.color);
        b.interactable = false;
        Assert.Equal(ui.GetColor("GrayPrimary"), face.color);

        var events = new List<string>();
        b.onClick.AddListener(() => events.Add("click"));
        // The button is still not interactable here, and calling the method directly raises the
        // event all the same.
        b.OnClick(); // fires whatever interactable says
        Assert.Equal(new[] { "click" }, events);
    }
}
