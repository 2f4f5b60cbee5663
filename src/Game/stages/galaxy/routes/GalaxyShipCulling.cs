using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Leaves each ship the camera cannot see out of the render pass as a whole, so its 9 to 21 moving parts are not
/// each tested against the view every frame. Runs in the Render phase just before the render pass, once every
/// ship, camera and zoom has moved. A ship is left out only when the square around its position that holds all
/// it draws (<see cref="GalaxyShip.reach"/>) lies outside the camera's view, so whatever would be seen is drawn
/// as before. Made on first use by the ships, which join while enabled.
/// </summary>
public sealed class GalaxyShipCulling : IFrameSystem
{
    readonly World world;
    readonly List<GalaxyShip> ships = new();

    GalaxyShipCulling(World world) { this.world = world; }

    public static GalaxyShipCulling Of(World world) => world.GetService(static w => new GalaxyShipCulling(w));

    public int Order => RenderSystem.RenderOrder - 1;

    internal void Add(GalaxyShip ship)
    {
        // A copy of a ship left out arrives with its flag, not with its place out of the pass.
        ship.outOfView = false;
        ships.Add(ship);
    }

    internal void Remove(GalaxyShip ship)
    {
        ships.Remove(ship);
        ShowAgain(ship);
    }

    void IFrameSystem.Render()
    {
        if (ships.Count == 0) return;
        var render = RenderSystem.Of(world);
        // The galaxy has one camera; with none (every renderer listed) or several, the pass tests each part itself.
        var cam = render.CameraCount == 1 ? render.MainCamera : null;
        var view = cam != null ? cam.worldRect : default;
        foreach (var ship in ships)
        {
            bool outOfView = cam != null && ship.display is { activeSelf: true } && !Seen(ship, view);
            if (outOfView == ship.outOfView) continue;
            if (outOfView) render.Hide(ship.gameObject);
            else render.Show(ship.gameObject);
            ship.outOfView = outOfView;
        }
    }

    static bool Seen(GalaxyShip ship, Rect view)
    {
        if (ship.reach <= 0f) return true;
        var t = ship.transform;
        var p = t.position;
        var s = t.lossyScale;
        float zoom = ship.zoom != null ? MathF.Abs(ship.zoom.localScale.X) : 1f;
        float r = ship.reach * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) * zoom;
        return p.X + r >= view.xMin && p.X - r <= view.xMax && p.Y + r >= view.yMin && p.Y - r <= view.yMax;
    }

    void ShowAgain(GalaxyShip ship)
    {
        if (!ship.outOfView) return;
        ship.outOfView = false;
        if (!ship.gameObject.isDestroyed) RenderSystem.Of(world).Show(ship.gameObject);
    }
}
