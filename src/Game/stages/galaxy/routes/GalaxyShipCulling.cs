using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Leaves each ship the camera cannot see out of the render pass as a whole, so its renderers (its mesh, and a
/// transport's gauge) are not each tested against the view every frame. Runs in the Render phase just before the render pass, once every
/// ship, camera and zoom has moved. A ship is left out only when the square around its position that holds all
/// it draws (<see cref="GalaxyShip.reach"/>) lies outside the camera's view, so whatever would be seen is drawn
/// as before. Every ship has its mesh cut for its size on screen (<see cref="GalaxyShipDetail"/>).
/// Made on first use by the ships, which join while enabled.
/// </summary>
public sealed class GalaxyShipCulling : IFrameSystem
{
    readonly World world;
    readonly List<GalaxyShip> ships = new();

    GalaxyShipCulling(World world) { this.world = world; }

    public static GalaxyShipCulling Of(World world) => world.GetService(static w => new GalaxyShipCulling(w));

    public int Order => RenderSystem.RenderOrder - 1;

    internal void Add(GalaxyShip ship) => ships.Add(ship);

    // A ship switched off with its object (the stage left, the ship destroyed) stays out of the pass, its renderers
    // with it, and is decided again when it joins again; only one still standing is put back at once.
    internal void Remove(GalaxyShip ship)
    {
        ships.Remove(ship);
        ship.WriteBack();
        if (!ship.outOfView || !ship.gameObject.activeInHierarchy) return;
        ship.outOfView = false;
        RenderSystem.Of(world).Show(ship.gameObject);
        FollowView(ship);
    }

    // Each subtree shown again is put back among all the pass's renderers; when many come into view at once (the view
    // widening over the fleet), the holder is taken out whole and brought back, which puts them back together.
    const int ShowTogether = 8;
    // What the first pass found of each ship, by index: in view, out of view, or keeping its place out of view with
    // its mesh's room already counted (the second pass need not read it again).
    const byte InView = 0, OutOfView = 1, Counted = 2;
    byte[] wanted = [];
    // Each ship's scale as the first pass read it (nothing between the passes scales a ship).
    float[] scales = [];

    void IFrameSystem.Render()
    {
        if (ships.Count == 0) return;
        var render = RenderSystem.Of(world);
        // The galaxy has one camera; with none (every renderer listed) or several, the pass tests each part itself.
        var cam = render.CameraCount == 1 ? render.MainCamera : null;
        var view = cam != null ? cam.worldRect : default;
        if (wanted.Length < ships.Count)
        {
            // Only as the fleet grows past every size it had.
            wanted = new byte[Math.Max(ships.Count, wanted.Length * 2)];
            scales = new float[wanted.Length];
        }
        int showing = 0;
        int allVertices = 0, allIndices = 0, seenVertices = 0, seenIndices = 0;
        float ppu = cam != null ? cam.pixelsPerUnit : 0f;
        // A zoom marker's new scale or a new cut of some ship is read again by every ship keeping its place.
        int zoomed = GalaxyScalesWithZoom.scalesSet, cuts = GalaxyShipDetail.cutsMade;
        bool rescale = zoomed != seenZoomed, sameSize = ppu == seenPpu;
        seenZoomed = zoomed;
        // The ships share a parent, and nothing in this pass moves it: it is asked once whether it leaves places.
        Transform? asked = null;
        bool leaves = false;
        for (int i = 0; i < ships.Count; i++)
        {
            var ship = ships[i];
            // One keeping its place out of view is decided from what it keeps, as from its objects; coming into view,
            // it writes its place back first.
            ref var kept = ref ship.kept;
            if (kept.on)
            {
                if (cam != null && !rescale)
                {
                    if (!ReferenceEquals(kept.parent, asked)) (asked, leaves) = (kept.parent, GalaxyShip.LeavesPlaces(kept.parent));
                    if (leaves && !Seen(kept.place, ship.reach, view, kept.scale))
                    {
                        // Still out of view: only a new size or cut changes its mesh, decided in the second pass in order.
                        if (sameSize && kept.cuts == cuts)
                        {
                            allVertices += kept.vertices;
                            allIndices += kept.indices;
                            wanted[i] = Counted;
                        }
                        else wanted[i] = OutOfView;
                        continue;
                    }
                }
                ship.WriteBack();
            }
            float scale = cam != null ? Scale(ship) : 0f;
            scales[i] = scale;
            bool outOfView = cam != null && ship.display is { activeSelf: true } && !Seen(ship, view, scale);
            wanted[i] = outOfView ? OutOfView : InView;
            if (ship.outOfView && !outOfView) showing++;
        }
        var holder = showing >= ShowTogether ? ships[0].transform.parent?.gameObject : null;
        bool together = holder != null && !render.IsHidden(holder);
        if (together) render.Hide(holder!);
        for (int i = 0; i < ships.Count; i++)
        {
            byte found = wanted[i];
            if (found == Counted) continue;
            var ship = ships[i];
            bool outOfView = found == OutOfView;
            if (ship.kept.on)
            {
                if (ship.detail is { } d && (ppu != seenPpu || ship.kept.cuts != cuts))
                {
                    d.Decide(ppu * ship.kept.size);
                    (ship.kept.vertices, ship.kept.indices, ship.kept.cuts) = (d.vertexCount, d.indexCount, GalaxyShipDetail.cutsMade);
                }
                allVertices += ship.kept.vertices;
                allIndices += ship.kept.indices;
                continue;
            }
            if (outOfView != ship.outOfView)
            {
                if (outOfView) render.Hide(ship.gameObject);
                else render.Show(ship.gameObject);
                ship.outOfView = outOfView;
            }
            FollowView(ship);
            // After the gauge is set, as it colours the hull.
            float size = 0f;
            if (ship.detail is { } detail)
            {
                // Out of view too, so one coming into view finds its mesh made.
                size = scales[i] * MathF.Abs(ship.display!.transform.localScale.X);
                detail.Decide(cam != null ? ppu * size : float.PositiveInfinity);
                allVertices += detail.vertexCount;
                allIndices += detail.indexCount;
            }
            if (outOfView)
            {
                Keep(ship, scales[i], size);
                continue;
            }
            if (ship.detail is not { } shown || !ShownUnder(ship)) continue;
            seenVertices += shown.vertexCount;
            seenIndices += shown.indexCount;
        }
        if (together) render.Show(holder!);
        // The draw list still holds the last frame: room for it with every ship drawn, so the fleet coming into view
        // (the ships travelling, the view widening) never grows it in that frame; it grows here only as the fleet does.
        var list = render.drawList;
        list.ReserveMeshRoom(list.meshVertexCount - drawnVertices + allVertices, list.meshIndexCount - drawnIndices + allIndices);
        (drawnVertices, drawnIndices) = (seenVertices, seenIndices);
        seenPpu = ppu;
    }

    int drawnVertices, drawnIndices;
    int seenZoomed;
    float seenPpu;

    // A ship in flight out of view keeps its place with it while its parent leaves places as they are (checked again
    // each frame, by the ship and here). Nothing else writes a ship's transform, its display's scale or (but the zoom
    // markers) its zoom's.
    static void Keep(GalaxyShip ship, float scale, float size)
    {
        if (ship.data is not { } data || data.phase == ShipTravelPhase.Idle || !ship.validInit) return;
        var t = ship.transform;
        if (t.parent is not { } parent || t.isTilted || !GalaxyShip.LeavesPlaces(parent)) return;
        ship.Keep(parent, scale, size);
        if (ship.detail is { } d) (ship.kept.vertices, ship.kept.indices, ship.kept.cuts) = (d.vertexCount, d.indexCount, GalaxyShipDetail.cutsMade);
    }

    static float Scale(GalaxyShip ship)
    {
        var s = ship.transform.lossyScale;
        float zoom = ship.zoom != null ? MathF.Abs(ship.zoom.localScale.X) : 1f;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) * zoom;
    }

    // Whether its display shows: the ship itself is active while it is listed, so only the objects between them count.
    static bool ShownUnder(GalaxyShip ship)
    {
        var top = ship.transform;
        for (var t = ship.display!.transform; t != top; t = t.parent)
            if (t == null) return ship.display.activeInHierarchy;
            else if (!t.gameObject.activeSelf || t.gameObject.isDestroyed) return false;
        return true;
    }

    // A gauge nobody sees need not follow its cargo and colour; one coming into view is set before it is drawn.
    static void FollowView(GalaxyShip ship)
    {
        if (ship.transportShipDisplay is not { } gauge) return;
        if (ship.outOfView)
        {
            if (!gauge.updatesAsleep) gauge.SleepUpdates();
        }
        else if (gauge.updatesAsleep)
        {
            gauge.WakeUpdates();
            gauge.Apply();
        }
    }

    static bool Seen(GalaxyShip ship, Rect view, float scale)
    {
        var p = ship.transform.position;
        return Seen(new Vector2(p.X, p.Y), ship.reach, view, scale);
    }

    static bool Seen(Vector2 p, float reach, Rect view, float scale)
    {
        if (reach <= 0f) return true;
        float r = reach * scale;
        return p.X + r >= view.xMin && p.X - r <= view.xMax && p.Y + r >= view.yMin && p.Y - r <= view.yMax;
    }
}
