/*
 * Builds tiny scenes in code, without the app's screens or hooks, and tests one widget in each
 * with a real pointer or direct calls. The scene callback hands its objects out through captured
 * locals, so a test first runs frames until the widget is active and only then uses them. The
 * snapping view tests share Snapper for the scene, Settle to wait for a running snap and Offset to
 * read where the strip stands.
 */
using System.Numerics;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Collection;

/// <summary>The snapping scroll view, the stop setter and the sprite button, driven by the pointer.</summary>
[Collection(EngineCollection.Name)]
public sealed class WidgetTests
{
    const int PageWidth = 400, Pages = 5;

    /// <summary>A 400-unit wide snapping view in the middle of the canvas over five 400-unit pages.</summary>
    static (AppDriver Driver, ScrollSnap_Horizon Snap, List<int> Changes) Snapper(int predraw = -1)
    {
        ScrollSnap_Horizon? snap = null;
        var changes = new List<int>();
        var driver = AppDriver.Start(new AppDriverOptions
        {
            Hooks = [],
            App = new TestSceneApp(canvas =>
            {
                var view = new GameObject("snap", canvas);
                view.Transform.SetSize(PageWidth, 300);
                view.AddComponent<Image>().Color = Color.White;
                var strip = new GameObject("strip", view);
                // Anchor and pivot at the left edge make the strip's offset 0 at page 0 and -400
                // more for each further page.
                strip.Transform.Anchor = new Vector2(0, 0.5f);
                strip.Transform.Pivot = new Vector2(0, 0.5f);
                strip.Transform.SetSize(PageWidth * Pages, 300);
                for (int i = 0; i < Pages; i++)
                {
                    var page = new GameObject($"page_{i}", strip);
                    page.Transform.Anchor = new Vector2(0, 0.5f);
                    page.Transform.Pivot = new Vector2(0, 0.5f);
                    page.Transform.SetSize(PageWidth, 300);
                    page.Transform.AnchoredPosition = new Vector2(i * PageWidth, 0);
                }
                snap = view.AddComponent<ScrollSnap_Horizon>();
                snap.Content = strip.Transform;
                snap.i_predraw = predraw;
                // Attached while the scene is being built, so the report of the first page, index
                // 0, is caught too.
                snap.m_onIndexChanged.AddListener(changes.Add);
            }),
        });
        driver.RunUntil(() => snap is { IsActiveAndEnabled: true } && snap.getContentsCount() == Pages, 5, "the snapping view");
        driver.Step(2);
        return (driver, snap!, changes);
    }

    /// <summary>
    /// Page 2 at rest reads -800.
    /// </summary>
    static float Offset(ScrollSnap_Horizon snap) => snap.Content!.AnchoredPosition.X;

    /// <summary>
    /// Returns at once if no snap is running, so it belongs after the call or drag that starts one.
    /// </summary>
    static void Settle(AppDriver driver, ScrollSnap_Horizon snap) =>
        driver.RunUntil(() => snap.obj_tween == null, 3, "the snap to end");

    [Theory]
    [InlineData(0, 100, 0)]    // exactly the threshold: stays
    [InlineData(0, 101, 1)]    // one more: the next page
    [InlineData(0, -150, 0)]   // rightwards on the first page: snaps back
    [InlineData(4, 150, 4)]    // leftwards on the last page: snaps back to it
    [InlineData(2, -101, 1)]
    public void A_swipe_longer_than_the_threshold_turns_one_page_and_the_page_comes_to_rest_centred(int start, int leftwards, int page)
    {
        var (driver, snap, _) = Snapper();
        using (driver)
        {
            snap.showItem(start, false);
            driver.Step();
            // The drag is centred on x 640: 101 leftwards goes from 690.5 to 589.5, and -150 goes
            // rightwards from 565 to 715.
            driver.Drag(new Vector2(640 + leftwards / 2f, 400), new Vector2(640 - leftwards / 2f, 400));
            Settle(driver, snap);
            Assert.Equal(page, snap.IndexOfItem);
            Assert.Equal(-page * PageWidth, Offset(snap), 1);
        }
    }

    [Fact]
    public void Next_and_previous_stop_at_the_ends_and_each_snap_reports_its_end()
    {
        var (driver, snap, changes) = Snapper();
        using (driver)
        {
            int completed = 0;
            snap.m_onMovingComplete.AddListener(() => completed++);
            Assert.False(snap.canShowPrevious());
            snap.showPrevious();
            Assert.Equal(0, completed);
            // Six calls for five pages: four turn a page and the last two meet the end, so four
            // completions are expected.
            for (int i = 0; i < Pages + 1; i++)
            {
                snap.showNext();
                Settle(driver, snap);
            }
            Assert.Equal(Pages - 1, snap.IndexOfItem);
            Assert.False(snap.canShowNext());
            Assert.Equal(Pages - 1, completed);
            // Repeated reports of an index are dropped, so this checks which pages were reported
            // and in what order they first came.
            Assert.Equal([0, 1, 2, 3, 4], changes.Distinct());
        }
    }

    [Fact]
    public void With_one_page_drawn_on_each_side_only_the_neighbours_of_the_current_page_are_drawn()
    {
        var (driver, snap, _) = Snapper(predraw: 1);
        using (driver)
        {
            snap.showItem(3, false);
            var scales = snap.list_childRect.Select(p => p.LocalScale.X).ToArray();
            // A page that is not drawn has scale 0 but stays in the list: around page 3 only 2, 3
            // and 4 keep scale 1.
            Assert.Equal([0f, 0f, 1f, 1f, 1f], scales);
        }
    }

    [Fact]
    public void Removing_the_current_last_page_makes_the_new_last_one_current()
    {
        var (driver, snap, changes) = Snapper();
        using (driver)
        {
            snap.showItem(4, false);
            // Drops the reports made so far, so that what remains comes from the removal alone.
            changes.Clear();
            snap.list_childRect[4].GameObject.Destroy();
            // The view takes in the missing page during a frame, so the count and index are read
            // after this step.
            driver.Step();
            Assert.Equal(4, snap.getContentsCount());
            Assert.Equal(3, snap.IndexOfItem);
            Assert.Equal([3], changes);
        }
    }

    [Fact]
    public void After_a_flick_the_list_keeps_its_speed_for_a_moment_then_slows_sharply()
    {
        ScrollRect? list = null;
        using var driver = AppDriver.Start(new AppDriverOptions
        {
            Hooks = [],
            App = new TestSceneApp(canvas =>
            {
                var view = new GameObject("list", canvas);
                view.Transform.SetSize(400, 600);
                view.AddComponent<Image>().Color = Color.White;
                var content = new GameObject("content", view);
                content.Transform.SetSize(400, 3000);
                list = view.AddComponent<ScrollRect>();
                list.Content = content.Transform;
                list.Horizontal = false;
                // Shares the object with the ScrollRect and is given no reference to it.
                view.AddComponent<ScrollViewStopSetter>();
            }),
        });
        driver.RunUntil(() => list is { IsActiveAndEnabled: true }, 5, "the list");
        driver.Step();
        driver.Drag(new Vector2(640, 600), new Vector2(640, 300), frames: 4);
        // The rate is the share of speed that is kept, so 1 means no slowing yet.
        Assert.Equal(1f, list!.DecelerationRate);
        // The extra 0.05 puts the check just after the change of rate, not on its edge.
        driver.Wait(ScrollViewStopSetter.STOPTIME + 0.05);
        Assert.Equal(ScrollViewStopSetter.STOPTIME * 0.5f, list.DecelerationRate, 4);
    }

    [Fact]
    public void A_pressed_sprite_button_draws_all_its_pictures_in_the_pressed_look_hidden_ones_too()
    {
        SpriteButton? button = null;
        Image? hidden = null;
        var clicks = 0;
        using var driver = AppDriver.Start(new AppDriverOptions
        {
            Hooks = [],
            App = new TestSceneApp(canvas =>
            {
                var go = new GameObject("btn", canvas);
                go.Transform.SetSize(300, 120);
                go.AddComponent<Image>();
                var icon = new GameObject("icon", go);
                icon.Transform.SetSize(60, 60);
                icon.AddComponent<Image>();
                var badge = new GameObject("badge", go);
                hidden = badge.AddComponent<Image>();
                // Switched off before the SpriteButton is added, so the button has to collect
                // inactive children as well.
                badge.SetActive(false);
                go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
                button = go.AddComponent<SpriteButton>();
            }),
        });
        driver.RunUntil(() => button is { IsActiveAndEnabled: true }, 5, "the button");
        driver.Step();
        // The button's own image, the icon and the hidden badge.
        Assert.Equal(3, button!.Renderers.Count);

        // Raw input keeps the pointer down between frames, so the pressed look can be checked
        // before the release makes the click.
        var input = ((HeadlessBackend)driver.Host.Backend).Input;
        input.MovePointer(new Vector2(640, 400));
        input.PointerDown();
        driver.Step();
        Assert.All(button.Renderers, r => Assert.Equal(button.mat_over.Color, r.Color));
        Assert.Equal(button.mat_over.Color, hidden!.Color);
        input.PointerUp();
        driver.Step();
        Assert.All(button.Renderers, r => Assert.Equal(button.mat_nor.Color, r.Color));
        Assert.Equal(1, clicks);
    }
}
