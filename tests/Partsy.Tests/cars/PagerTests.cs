/*
 * Checks how PageController and ScrollCars work together on the pages of the car scene: the first
 * moves by arrows and shows the buttons and the bar, the second handles drags, flings and the
 * glide to a page. Garage returns both once the scene has settled. A test then clicks an arrow, or
 * sets scroll position and state by hand, and runs past the end of the move. Both keep a current
 * page, and the two must agree when the scroll stops.
 */
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The garage's pager: arrows, scroll bar, the snap to the nearest page and the play button.</summary>
public class PagerTests : CarScenesFixture
{
    /// <summary>
    /// One step to the right moves the first line by −1919 canvas units.
    /// </summary>
    private const float Page = 1919f;

    private (PageController Pager, ScrollCars Scroll) Garage(int cars)
    {
        SaveCars(cars);
        Build(SceneNames.CarScene);
        var c = Find<CarSceneController>();
        for (int i = 0; i < 60 && !c.Loaded; i++)
        {
            Tick();
        }
        // Runs on after loading so that nothing from the opening is still moving when a test sets
        // the scroll by hand.
        Run(1.5f);
        return (Find<PageController>(), Find<ScrollCars>());
    }

    [Fact]
    public void Three_pages_are_walked_with_the_right_arrow_and_a_tap_during_a_move_is_ignored()
    {
        var (pager, _) = Garage(9);
        float x0 = pager._lines[0].LocalPosition.X;
        Assert.False(pager._leftBtn!.GameObject.ActiveSelf);
        Assert.True(pager._rightBtn!.GameObject.ActiveSelf);
        // Three pages share 520 units, so the handle is 173.33 wide and moves on by the same
        // amount per page.
        Assert.Equal(520f / 3, pager._scrollBar!.RectTransform.Size.X, 2);

        pager._rightBtn.Press();
        Tick();
        Assert.Equal(State.move, pager.StateMove);
        // Called past the button, which is off during a move, so the pager itself must refuse;
        // curr stays 1 and does not jump to 2.
        pager.ClickArrowR();
        Assert.Equal(1, pager.curr);
        Assert.False(pager._rightBtn.Interactable);

        Run(pager.sec + 0.1f);
        Assert.Equal(State.stop, pager.StateMove);
        Assert.Equal(x0 - Page, pager._lines[0].LocalPosition.X, 3);
        Assert.True(pager._leftBtn.GameObject.ActiveSelf);
        Assert.Equal(520f / 3, pager._scrollBar.Transform.LocalPosition.X, 2);

        pager.ClickArrowR();
        Run(pager.sec + 0.1f);
        Assert.Equal(2, pager.curr);
        // The view is one unit wider than a page, so the content can end up to a unit early; 1.01
        // adds a little for rounding.
        Assert.InRange(pager._lines[0].LocalPosition.X, x0 - 2 * Page, x0 - 2 * Page + 1.01f);
        Assert.False(pager._rightBtn.GameObject.ActiveSelf);
        // On the last page the call must leave curr at 2 and not run past the end.
        pager.ClickArrowR();
        Assert.Equal(2, pager.curr);

        pager.ClickArrowL();
        Run(pager.sec + 0.1f);
        Assert.Equal(1, pager.curr);
        // The range stays on the way back, because the move starts from a place that may itself be
        // a unit off.
        Assert.InRange(pager._lines[0].LocalPosition.X, x0 - Page, x0 - Page + 1.01f);
    }

    [Fact]
    public void Four_cars_make_one_page_with_no_arrows_and_no_bar()
    {
        var (pager, _) = Garage(4);
        Assert.Equal(1, pager._countFrames);
        Assert.False(pager._leftBtn!.GameObject.ActiveSelf);
        Assert.False(pager._rightBtn!.GameObject.ActiveSelf);
        Assert.False(pager._progressBar!.ActiveSelf);
    }

    [Fact]
    public void A_fling_slowing_down_at_0_6_of_three_pages_glides_to_page_one_and_ends_exactly_there()
    {
        var (pager, scroll) = Garage(9);
        // A glide of one second fits the samples below: 0.5 s falls inside it and 1.05 s just past
        // its end.
        scroll._secMoveToPos = 1;
        // Set by hand in place of a real fling. Three pages lie at 0, 0.5 and 1, so 0.6 is nearest
        // to page 1.
        scroll._scroll!.HorizontalNormalizedPosition = 0.6f;
        scroll.State = state.dumping;
        Tick();
        Assert.Equal(state.moveToPos, scroll.State);
        Assert.False(pager._rightBtn!.Interactable);

        Run(0.5f);
        Assert.InRange(scroll.NormalizePos, 0.5f, 0.6f);
        Run(0.55f);
        Assert.Equal(state.stop, scroll.State);
        Assert.Equal(0.5f, scroll.NormalizePos, 4);
        Assert.Equal(1, ScrollCars.curr);
        Assert.Equal(1, pager.curr);
        Assert.True(pager._rightBtn.Interactable);
        Assert.True(pager._leftBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pulled_past_the_first_of_ten_pages_no_glide_starts_until_the_content_springs_back()
    {
        // 36 cars fill nine pages, so the 37th opens a tenth and pages lie 1/9 = 0.111 apart.
        // −0.15 is thus more than a whole page outside the content.
        var (pager, scroll) = Garage(37);
        Assert.Equal(10, pager._countFrames);
        scroll._scroll!.HorizontalNormalizedPosition = -0.15f;
        scroll.State = state.dumping;

        // Called before any tick, so the content has not begun to spring back and the position
        // alone must hold off the glide.
        scroll.MoveToNearPos();
        Assert.Equal(state.dumping, scroll.State);
        Assert.Equal(-0.15f, scroll.NormalizePos, 3);

        // The view springs back by itself, and the snap follows once page 0 is near.
        Run(1.5f);
        Assert.Equal(state.stop, scroll.State);
        Assert.Equal(0f, scroll.NormalizePos, 3);
        Assert.Equal(0, pager.curr);
    }

    // Ten pages: a page is 1/9 of the scroll. Released where a drag stopped, the view glides to the nearest page.
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.7f, 1)]
    [InlineData(3.6f, 4)]
    [InlineData(8.8f, 9)]
    public void A_drag_released_between_pages_glides_to_the_nearest(float pages, int expected)
    {
        var (pager, scroll) = Garage(37);
        // Turns a place counted in pages into a scroll position: 3.6 becomes 0.4, and the nearest
        // page, 4, lies at 4 / 9 = 0.444.
        scroll._scroll!.HorizontalNormalizedPosition = pages / 9f;
        scroll.State = state.dumping;

        scroll.MoveToNearPos();
        Run(1.5f);

        Assert.Equal(state.stop, scroll.State);
        Assert.Equal(expected / 9f, scroll.NormalizePos, 3);
        Assert.Equal(expected, pager.curr);
    }

    /// <summary>
    /// Only null counts as no picture chosen and leads to the packs; an empty key already leads to
    /// the items.
    /// </summary>
    [Theory]
    [InlineData(null, SceneNames.PacksScene)]
    [InlineData("", SceneNames.ItemsScene)]
    [InlineData("3", SceneNames.ItemsScene)]
    public void The_play_button_returns_to_the_items_menu_once_a_picture_was_chosen(string? item, string scene)
    {
        var (pager, _) = Garage(2);
        GameController.PlayerData.CurrItemKey = item;
        pager._playBtn!.Press();
        // The scene change is looked for after a tick, not straight after the press.
        Tick();
        Assert.Equal(scene, Scenes.ActiveSceneName);
    }
}
