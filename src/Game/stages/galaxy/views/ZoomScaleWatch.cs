using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Wakes every sleeping <see cref="GalaxyScalesWithZoom"/> when the view mode changes, in the systems' Update, which
/// comes after every input and Update that changes the mode and before the LateUpdate that would apply it.
/// </summary>
public sealed class ZoomScaleWatch : IFrameSystem
{
    readonly List<GalaxyScalesWithZoom> sleeping = new();
    StageSevenDataModel? model;
    GalaxyViewMode seenMode;

    public static ZoomScaleWatch Of(World world) => world.GetService(static _ => new ZoomScaleWatch());

    // After every other system's Update (the interface's clicks change the view mode there).
    public int Order => int.MaxValue;

    // A copy comes with its original's slot, which is not its own.
    bool Listed(GalaxyScalesWithZoom s) => s.watchSlot >= 0 && s.watchSlot < sleeping.Count && sleeping[s.watchSlot] == s;

    internal void Sleep(GalaxyScalesWithZoom s)
    {
        if (!s.enabled) return;
        // Woken by a new table while listed, it sleeps again in its place.
        if (!Listed(s))
        {
            // One model is watched at a time; while others sleep, a scaler reading another stays awake.
            if (!ReferenceEquals(model, s.stageSevenData) && sleeping.Count == 0)
            {
                model = s.stageSevenData;
                seenMode = model.viewMode;
            }
            if (!ReferenceEquals(model, s.stageSevenData)) return;
        }
        // Seeing a mode the watch has not yet seen, it runs again next frame, when the watch wakes the rest.
        if (model!.viewMode != seenMode) return;
        if (!Listed(s))
        {
            s.watchSlot = sleeping.Count;
            sleeping.Add(s);
        }
        s.SleepUpdates();
    }

    // Off its object or destroyed, it leaves the list (disabling wakes it).
    internal void Forget(GalaxyScalesWithZoom s)
    {
        if (!Listed(s)) return;
        int i = s.watchSlot;
        s.watchSlot = -1;
        var last = sleeping[^1];
        sleeping[i] = last;
        if (last != s) last.watchSlot = i;
        sleeping.RemoveAt(sleeping.Count - 1);
    }

    void IFrameSystem.Update()
    {
        if (model == null || model.viewMode == seenMode) return;
        seenMode = model.viewMode;
        foreach (var s in sleeping)
        {
            s.watchSlot = -1;
            s.WakeUpdates();
        }
        sleeping.Clear();
    }
}
