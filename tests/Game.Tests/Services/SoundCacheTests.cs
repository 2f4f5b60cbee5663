/*
 * Compares one galaxy effect made on demand with the same effect queued ahead on a worker, sample
 * by sample. Each way runs in a world of its own, and the first is disposed before the second
 * begins.
 */
using SevenAges.Engine;
using SevenAges.Game.Galaxy;
using static SevenAges.Game.Tests.Services.RenderedAudio;

namespace SevenAges.Game.Tests.Services;

public class SoundCacheTests
{
    [Fact]
    public void AnEffectMadeAheadOnAWorkerIsTheOneMadeOnTheSpot()
    {
        float[] OnTheSpot()
        {
            using var world = new World();
            return Samples(GalaxySounds.buildingFinished);
        }
        float[] Ahead()
        {
            using var world = new World();
            GalaxySounds.MakeAhead();
            // Loaded as object because the entry under this path changes type: a task until the
            // effect is first used, the clip itself afterwards.
            Assert.IsType<Task<AudioClip>>(Assets.Load<object>(GalaxySounds.folder + "building finished"));
            var clip = GalaxySounds.buildingFinished;
            // Taken once, the path holds the clip itself.
            Assert.Same(clip, Assets.Load<object>(GalaxySounds.folder + "building finished"));
            return Samples(clip);
        }

        Assert.Equal(OnTheSpot(), Ahead());
    }
}
