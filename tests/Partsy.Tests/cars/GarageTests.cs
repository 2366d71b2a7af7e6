/*
 * Builds the car scene from a saved list of cars and checks the page layout, the paging, the
 * loading pane, the presenting of a tapped car and which pages are built or shown. Most tests go
 * through Garage, which saves the cars, builds the scene and ticks until loading is over. Input
 * goes in as taps at screen points, as scripted pointer frames or as direct arrow clicks; Run or
 * Tick then moves time on before positions are read. Opening at the last page is a static request,
 * so it has to be made before the scene is built.
 */
using System.Numerics;
using Partsy.Autoplay;
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The garage: where each car stands, the page it opens at, the loading pane and presenting a car.</summary>
public class GarageTests : CarScenesFixture
{
    // A 1280 × 720 screen is 1920 × 1080 canvas units: the page is one unit narrower, a column half of it.
    private const float Page = 1919f;
    /// <summary>
    /// Half of 1919 is 959.5, so column centres lie at 479.75, 1439.25, 2398.75 and so on, counted
    /// from the start of the first page.
    /// </summary>
    private const float Margin = Page / 2;

    /// <summary>
    /// Saves the cars before building, so the controller finds them when it loads. The wait is
    /// capped at 60 ticks: a load that never ends fails the assertion instead of hanging the run.
    /// It returns on the frame loading ends, with no extra time to settle.
    /// </summary>
    private CarSceneController Garage(int cars)
    {
        SaveCars(cars);
        Build(SceneNames.CarScene);
        var c = Find<CarSceneController>();
        for (int i = 0; i < 60 && !c.Loaded; i++)
        {
            Tick();
        }
        Assert.True(c.Loaded);
        return c;
    }

    /// <summary>
    /// Five cars fill one page and start a second (4 + 1); nine need a third (4 + 4 + 1).
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(9, 3)]
    public void Cars_stand_four_to_a_page_two_on_top_and_two_below(int n, int pages)
    {
        var c = Garage(n);

        Assert.Equal(n, c._cars.Length);
        // The first page and the next are built.
        Assert.All(c._cars.Take(8), b => Assert.NotNull(b));
        for (int k = 0; k < n; k++)
        {
            // Car 6 gives page 1 and place 2: bottom row, left column, at 479.75 + 959.5 * 2 =
            // 2398.75.
            int page = k / 4, inPage = k % 4;
            // With nine cars, index 8 lies on a third page that need not be built yet, so an empty
            // slot is passed over and not failed.
            if (c._cars[k] is not { } btn)
            {
                continue;
            }
            Assert.Same(inPage < 2 ? c._topLine : c._bottomLine, btn.Transform.Parent);
            Assert.Equal(Margin * 0.5f + Margin * (page * 2 + inPage % 2), btn.Transform.LocalPosition.X, 2);
            Assert.Equal(0.5f, btn.Transform.LocalScale.X);
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), btn.Car!.Name);
        }
        Assert.Equal(pages, Find<PageController>()._countFrames);
        Assert.False(c._emptyHint!.ActiveSelf);
    }

    [Fact]
    public void Without_cars_the_garage_shows_one_empty_page_with_no_arrows_or_bar()
    {
        var c = Garage(0);
        var pager = Find<PageController>();
        Assert.Equal(1, pager._countFrames);
        Assert.False(pager._leftBtn!.GameObject.ActiveSelf);
        Assert.False(pager._rightBtn!.GameObject.ActiveSelf);
        Assert.False(pager._progressBar!.ActiveSelf);
        Assert.True(c._emptyHint!.ActiveSelf);
    }

    [Fact]
    public void After_a_prize_it_opens_at_the_last_page_and_a_later_visit_at_the_first()
    {
        // A visit without the request gives the x of the line while page 0 is in view; later
        // shifts are measured from it.
        Garage(9);
        float x0 = Find<PageController>()._lines[0].LocalPosition.X;

        // One visit uses the request up while it opens, which is why the third visit below starts
        // at page 0 again.
        CarSceneController.ShowLastCar();
        Garage(9);
        var pager = Find<PageController>();
        Assert.Equal(2, pager.curr);
        // The last page is one unit narrower than the screen, so the view may settle up to a unit short of it.
        Assert.InRange(pager._lines[0].LocalPosition.X, x0 - 2 * Page, x0 - 2 * Page + 1.01f);
        // Three pages share 520 units of bar, so page 2 puts the handle at 520 * 2 / 3 = 346.67.
        Assert.Equal(520f * 2 / 3, pager._scrollBar!.Transform.LocalPosition.X, 2);
        Assert.False(pager._rightBtn!.GameObject.ActiveSelf);
        Assert.False(CarSceneController.ShowingLastCar);

        Garage(9);
        Assert.Equal(0, Find<PageController>().curr);
        Assert.Equal(x0, Find<PageController>()._lines[0].LocalPosition.X, 2);
    }

    /// <summary>
    /// With 0.4 the cars stand before the pane is due, so it must not be seen at all; with 0 it
    /// must be seen in at least one frame.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0f, true)]
    public void The_loading_pane_shows_only_while_loading_outlasts_its_delay_and_goes_once_the_cars_stand(float showAfter, bool shows)
    {
        SaveCars(3);
        Build(SceneNames.CarScene);
        var c = Find<CarSceneController>();
        // Set before this test's first tick, so the wait runs with the delay of the case.
        c._showPaneAfter = showAfter;
        var pane = c._progressPane!.GameObject;
        bool seen = false;
        for (int i = 0; i < 120 && !c.Loaded; i++)
        {
            Tick();
            // Sampled after each tick, because the pane is gone again by the time the loop ends
            // and a single look afterwards would miss it.
            seen |= pane.ActiveSelf;
        }
        Assert.True(c.Loaded);
        Assert.Equal(shows, seen);
        Assert.False(pane.ActiveSelf);
        // One more second is longer than either delay, so a pane whose timer was left running
        // after the cars stood would be caught here.
        Run(1f);
        Assert.False(pane.ActiveSelf);
    }

    [Fact]
    public void A_tapped_car_comes_forward_centred_at_full_size_and_goes_back_to_exactly_where_it_was()
    {
        var c = Garage(6);
        var move = Find<MoveCarAnim>();
        var btn = c._cars[1]!;
        // Taken before the tap and compared at the end without a tolerance, so the way back must
        // restore this position, not just come near it.
        var home = btn.Transform.Position;
        var row = btn.Transform.Parent;

        Tap(AutoplayContext.ScreenOf(btn.Rect));
        // The extra 0.1 s carries the animation past its end even when the frame steps do not
        // divide its length evenly.
        Run(move.sec + 0.1f);

        Assert.Same(btn, move._currCar);
        Assert.Equal(1f, btn.Transform.LocalScale.X, 4);
        var centre = btn.Rect.ScreenRect.Center;
        // Both points are compared in screen pixels, since the car and the spot need not share a
        // parent or a scale.
        var spot = AutoplayContext.ScreenOf(move._carPosition!);
        Assert.True(Vector2.Distance(centre, spot) < 1f, $"car centre {centre}, spot {spot}");
        Assert.Equal(move.alphaTint, move._tint!.Color.A, 3);
        Assert.True(move._showBtn!.ActiveSelf);
        // A second tap on the presented car changes nothing; its wheels keep turning.
        Tap(AutoplayContext.ScreenOf(btn.Rect));
        Assert.Same(btn, move._currCar);
        var wheel = btn.Car!._headWheel!.Transform;
        float r = wheel.Rotation;
        Tick(5);
        Assert.NotEqual(r, wheel.Rotation);

        // The other cars lie under the tint: a tap where one stands sends the presented car back.
        Tap(AutoplayContext.ScreenOf(c._cars[0]!.Rect));
        Run(move.sec + 0.1f);

        Assert.Null(move._currCar);
        Assert.Same(row, btn.Transform.Parent);
        Assert.Equal(home, btn.Transform.Position);
        Assert.Equal(0.5f, btn.Transform.LocalScale.X);
        Assert.False(move._tint.GameObject.ActiveSelf);
        Assert.False(move._showBtn.ActiveSelf);
    }

    [Fact]
    public void On_a_tall_screen_the_cars_fit_their_columns_and_a_tapped_one_fits_the_screen()
    {
        // Replaced before the build, so the scene is laid out for 720 × 1280 from the start and
        // not resized later.
        Engine.Rendering.Graphics.Backend = new Engine.Rendering.NullRenderBackend(720, 1280);
        var c = Garage(4);
        var move = Find<MoveCarAnim>();
        var rects = c._cars.Select(b => b!.Rect.ScreenRect).ToArray();
        for (int k = 0; k < 4; k++)
        {
            var r = rects[k];
            Assert.True(r.XMin >= 0 && r.XMax <= 720, $"car {k} spans {r}");
            // 0.5 is the shelf scale on the 1280 × 720 screen; columns on a narrow one leave less
            // room, so the scale must drop below it.
            Assert.True(c._cars[k]!.Transform.LocalScale.X < 0.5f, $"car {k} kept its wide-screen size");
        }
        // Side by side in a row, apart.
        Assert.True(rects[0].XMax <= rects[1].XMin, $"{rects[0]} reaches into {rects[1]}");
        Assert.True(rects[2].XMax <= rects[3].XMin, $"{rects[2]} reaches into {rects[3]}");

        var btn = c._cars[0]!;
        // The shelf scale depends on the screen here, so it is read before the tap and the way
        // back is checked against it, not against 0.5.
        float shelf = btn.Transform.LocalScale.X;
        Tap(AutoplayContext.ScreenOf(btn.Rect));
        Run(move.sec + 0.1f);
        var shown = btn.Rect.ScreenRect;
        Assert.True(shown.XMin >= 0 && shown.XMax <= 720, $"the presented car spans {shown}");
        Assert.True(Vector2.Distance(shown.Center, AutoplayContext.ScreenOf(move._carPosition!)) < 1f);

        // This point is off the presented car, because a tap on the car itself would leave it
        // presented.
        Tap(new Vector2(360, 200));
        Run(move.sec + 0.1f);
        Assert.Equal(shelf, btn.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_window_resized_in_the_garage_fits_the_cars_again_and_keeps_the_page_in_view()
    {
        var c = Garage(7);
        var pager = Find<PageController>();
        // Seven cars make pages of 4 and 3, so one arrow leads to the last page with cars 4 to 6.
        pager.ClickArrowR();
        Run(pager.sec + 0.2f);
        Assert.Equal(1, c.PageInView());

        // Made tall while a car is presented: nothing moves under it until it is back on its shelf.
        var backend = (Engine.Rendering.NullRenderBackend)Engine.Rendering.Graphics.Backend;
        var move = Find<MoveCarAnim>();
        var shown = c._cars[4]!;
        var shelf = shown.Transform.LocalPosition;
        Tap(AutoplayContext.ScreenOf(shown.Rect));
        Run(move.sec + 0.1f);
        // The running backend changes size without a call to the scene, which has to notice it
        // during a later tick.
        backend.ScreenWidth = 600;
        backend.ScreenHeight = 800;
        Run(0.2f);
        // The canvas still being there shows that the resize did not end the presentation.
        Assert.NotNull(shown._overrideCanvas);
        Tap(new Vector2(300, 150));
        // Longer than the usual 0.1 s, to leave frames for the postponed fitting once the car is
        // back on its shelf.
        Run(move.sec + 0.3f);
        // Narrower columns put car 4 at another x, so an unchanged value would mean the fitting
        // never came.
        Assert.NotEqual(shelf.X, shown.Transform.LocalPosition.X);

        Assert.Equal(1, c.PageInView());
        for (int k = 4; k < 7; k++)
        {
            var r = c._cars[k]!.Rect.ScreenRect;
            Assert.True(r.XMin >= 0 && r.XMax <= 600, $"car {k} spans {r}");
        }
        Assert.True(c._cars[4]!.Rect.ScreenRect.XMax <= c._cars[5]!.Rect.ScreenRect.XMin);

        // Back to the first page by the arrow, at the new width: its cars are on screen too.
        pager.ClickArrowL();
        Run(pager.sec + 0.2f);
        Assert.Equal(0, c.PageInView());
        for (int k = 0; k < 4; k++)
        {
            var r = c._cars[k]!.Rect.ScreenRect;
            Assert.True(r.XMin >= 0 && r.XMax <= 600, $"car {k} spans {r}");
        }
    }

    [Fact]
    public void Car_taps_do_nothing_while_the_pages_are_dragged_or_gliding()
    {
        var c = Garage(9);
        var move = Find<MoveCarAnim>();
        // The drag points below are offsets in pixels from this one, so it is read before the
        // pages move.
        var from = AutoplayContext.ScreenOf(c._cars[1]!.Rect);

        // Press on a car and drag slowly; keep holding.
        Script.Hold(from, false, 1);
        // The frame with the pointer up before this one makes the press begin on the car itself.
        Script.Hold(from, true, 2);
        // Twenty frames of 15 pixels add up to 300 to the left. No release is queued, so the
        // scroll is still dragging when Play returns.
        for (int i = 1; i <= 20; i++)
        {
            Script.Enqueue(new(from - new Vector2(15 * i, 0), true));
        }
        Play();
        Assert.Equal(state.dragging, Find<ScrollCars>().State);
        Assert.All(c._cars.OfType<CarBtn>(), b => Assert.False(b.Interactable));
        // Pressed through the button and not by a tap, so the refusal must come from the button
        // being off, not from the drag taking the pointer.
        c._cars[0]!._button!.Press();
        Assert.Null(move._currCar);

        // Let go exactly where the drag ended, 15 * 20 = 300 pixels left. The buttons must stay
        // off through the glide and come back only at stop.
        Script.Hold(from - new Vector2(300, 0), false, 2);
        Play();
        Assert.NotEqual(state.stop, Find<ScrollCars>().State);
        Assert.All(c._cars.OfType<CarBtn>(), b => Assert.False(b.Interactable));
        Run(3f);
        Assert.Equal(state.stop, Find<ScrollCars>().State);
        Assert.All(c._cars.OfType<CarBtn>(), b => Assert.True(b.Interactable));
        Assert.Null(move._currCar);
    }

    [Fact]
    public void A_big_garage_builds_only_the_pages_near_the_view_and_drops_those_left_behind()
    {
        CarSceneController.ShowLastCar();
        var c = Garage(400);
        var pager = Find<PageController>();
        // 400 cars at four a page make 100 pages, so the last index is 99.
        int last = pager._countFrames - 1;
        Assert.Equal(100, pager._countFrames);
        Assert.Equal(last, c.PageInView());
        // The last page has no next one, so just it and the page before are built.
        Assert.Equal([last - 1, last], BuiltPages(c));
        Assert.Equal("399", c._cars[399]!.Car!.Name);

        // Ten pages back with the arrows: the pages next to each one in view come, those more than two away go.
        for (int i = 0; i < 10; i++)
        {
            pager.ClickArrowL();
            Run(pager.sec + 0.2f);
        }
        Assert.Equal(last - 10, c.PageInView());
        // Page 89 is in view: 88 and 90 are its neighbours, 91 is two away and may stay, 92 is
        // three away and must be gone.
        Assert.Equal([last - 11, last - 10, last - 9, last - 8], BuiltPages(c));
        // Four pages of four cars make 16. The scene tree is counted as well as the array, because
        // emptying a slot would not by itself remove the object. Inactive buttons count, those
        // waiting to be destroyed do not.
        Assert.Equal(16, c.Transform.Root.GameObject.GetComponentsInChildren<CarBtn>(includeInactive: true)
            .Count(b => b._car is not null && !b.IsDestroyed && !b.IsDestroyPending));
        // Index 4 * 89 + 3 = 359 is the fourth place of page 89, bottom right. That page was not
        // among those built at the start, so this checks the placing of one built on the way.
        var btn = c._cars[4 * (last - 10) + 3]!;
        Assert.Same(c._bottomLine, btn.Transform.Parent);
        Assert.Equal(Margin * 0.5f + Margin * (2 * (last - 10) + 1), btn.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Standing_still_only_the_page_in_view_shows_and_its_neighbours_show_while_the_pages_move()
    {
        var c = Garage(9);
        var pager = Find<PageController>();
        // One tick after loading gives the scene a frame to hide the neighbour that was built.
        Tick();
        Assert.Equal([0], ShownPages(c));

        // An arrow's move shows the built pages from its first frame to its last, then only the new page.
        pager.ClickArrowR();
        Tick();
        // Page 1 must already show after a single tick, or the move would begin with an empty page
        // sliding in.
        Assert.Equal([0, 1], ShownPages(c));
        Run(pager.sec + 0.2f);
        Assert.Equal(1, c.PageInView());
        Assert.Equal([1], ShownPages(c));

        // A drag shows them from the frame it begins in: the page coming in is there under the finger.
        var from = AutoplayContext.ScreenOf(c._cars[4]!.Rect);
        Script.Hold(from, false, 1);
        Script.Hold(from, true, 2);
        for (int i = 1; i <= 10; i++)
        {
            Script.Enqueue(new(from + new Vector2(15 * i, 0), true));
        }
        Play();
        Assert.Equal(state.dragging, Find<ScrollCars>().State);
        // From page 1 both neighbours are built, so a drag in either direction has cars to show.
        Assert.Equal([0, 1, 2], ShownPages(c));
        Script.Hold(from + new Vector2(150, 0), false, 2);
        Play();
        Run(3f);
        Assert.Equal(state.stop, Find<ScrollCars>().State);
        // The test does not fix where the release ends; it asks that the page in view, whichever
        // it is, is the only one shown.
        Assert.Equal([c.PageInView()], ShownPages(c));
    }

    /// <summary>The pages with a built car that shows.</summary>
    private static int[] ShownPages(CarSceneController c)
        => [.. Enumerable.Range(0, c._cars.Length).Where(k => c._cars[k] is { } b && b.GameObject.ActiveInHierarchy).Select(k => k / 4).Distinct().Order()];

    /// <summary>
    /// A page counts as built once any of its slots is filled, hidden or not. Distinct merges its
    /// cars into one entry and Order lets the result be compared with a literal list.
    /// </summary>
    private static int[] BuiltPages(CarSceneController c)
        => [.. Enumerable.Range(0, c._cars.Length).Where(k => c._cars[k] is not null).Select(k => k / 4).Distinct().Order()];
}
