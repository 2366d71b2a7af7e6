/*
 * Measures the bytes allocated while the prize scene and the garage run with real frame rendering
 * hooked into the loop. Each test brings its scene to a settled moment, then asks AllocatedOver
 * for a count that must be exactly zero.
 */
using Partsy.Core;
using Partsy.Engine.Rendering;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>Once running, the prize scene and the garage draw their frames without allocating.</summary>
public class SteadyFrameTests : CarScenesFixture
{
    /// <summary>
    /// Ticks 30 frames before the first reading so that one-time allocations stay out of the count.
    /// Only the current thread is measured, so work done on other threads does not show.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        Tick(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_gift_waiting_for_taps_and_the_car_driving_off_allocate_nothing()
    {
        Loop.Render = Renderer.RenderFrame;
        Build(SceneNames.PrizeScene);
        var c = Find<PrizeSceneController>();
        // Keeps the scene from leaving for the garage while frames are being measured.
        c.secShowCar = 60;
        Run(2);
        Assert.Equal(CurrState.clicks, c.State);
        Assert.Equal(0, AllocatedOver(60));

        for (int i = 0; i < 7; i++)
        {
            c.ClickPrize();
            Run(0.6f);
        }
        // Past the moments of the opening (sounds start then): the car drives off with its wheels turning.
        Run(1.9f);
        Assert.Equal(0, AllocatedOver(60));
    }

    [Fact]
    public void The_garage_at_rest_with_a_presented_car_and_while_paging_allocates_nothing()
    {
        Loop.Render = Renderer.RenderFrame;
        SaveCars(9);
        Build(SceneNames.CarScene);
        Run(2);
        var garage = Find<CarSceneController>();
        var pager = Find<PageController>();
        Assert.Equal(0, AllocatedOver(60));

        Find<MoveCarAnim>().PlayAnim(garage._cars[0]);
        Run(1);
        Assert.Equal(0, AllocatedOver(60));
        Find<MoveCarAnim>().ClickTint();
        Run(1);

        pager.ClickArrowR();
        // With the 30 warm-up frames inside AllocatedOver, the ten measured frames are the 32nd to
        // the 41st after the arrow is pressed.
        Tick();
        Assert.Equal(0, AllocatedOver(10));
    }
}
