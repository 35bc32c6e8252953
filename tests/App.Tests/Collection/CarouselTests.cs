/*
 * Builds a small scene holding only a carousel, turns its pages with OnMoveScrollView and checks
 * where each page stands. A page has two numbers: Index, which names it and stays the same, and
 * AbsoluteIndex, its place on an endless strip, which changes by whole rounds as the page is moved
 * to the other side. Each test starts its own driver through Carousel and must dispose of it. A
 * turn takes several frames, so positions are read after Settle.
 */
using System.Numerics;
using Container.UtilSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Collection;

/// <summary>The carousel without ends under the word cards and the help pages: where its pages stand, how they turn and scale.</summary>
[Collection(EngineCollection.Name)]
public sealed class CarouselTests
{
    /// <summary>A carousel of <paramref name="pages"/> pages across the canvas, initialised.</summary>
    static (AppDriver Driver, UnrestrictedView View) Carousel(int pages)
    {
        // Filled in by the scene callback below, which is why the driver is stepped until the view
        // exists and is active before Init is called on it.
        UnrestrictedView? view = null;
        var driver = AppDriver.Start(new AppDriverOptions
        {
            Hooks = [],
            App = new TestSceneApp(canvas =>
            {
                var root = new GameObject("carousel", canvas);
                root.Transform.Stretch();
                root.AddComponent<Image>().Color = Color.White;
                var strip = new GameObject("strip", root);
                strip.Transform.SetSize(600, 400);
                for (int i = 0; i < pages; i++)
                {
                    var page = new GameObject($"page_{i}", strip);
                    page.Transform.SetSize(600, 400);
                    page.AddComponent<UnrestrictedViewItem>();
                }
                view = root.AddComponent<UnrestrictedView>();
                view.Content = strip.Transform;
            }),
        });
        driver.RunUntil(() => view != null && view.IsActiveAndEnabled, 5, "the carousel");
        view!.Init();
        driver.Step();
        return (driver, view);
    }

    /// <summary>
    /// Gives the places in array order, that is by page and not from left to right.
    /// </summary>
    static int[] Places(UnrestrictedView view) => view.arry_Items.Select(i => i.AbsoluteIndex).ToArray();

    /// <summary>
    /// Finds the page whose middle is nearest to the middle of the canvas and returns its fixed
    /// Index, so the fifth move to the right gives 0 and not 5.
    /// </summary>
    static int Centred(UnrestrictedView view) =>
        view.arry_Items.MinBy(i => Math.Abs(i.RectTransform.WorldRect.Center.X - Screen.DesignWidth / 2))!.Index;

    static void Settle(AppDriver driver, UnrestrictedView view) => driver.RunUntil(() => !view.IsMoving, 3, "the carousel at rest");

    /// <summary>
    /// Each expected place is the page number plus a multiple of the page count. With five pages
    /// round centre 0, page 3 stands at 3 - 5 = -2; with three pages round centre 7, page 0 stands
    /// at 0 + 2 * 3 = 6. An even count has its odd page on the right, as in -1, 0, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new[] { 0, 1, 2, -2, -1 })]
    [InlineData(5, -1, new[] { 0, 1, -3, -2, -1 })]
    [InlineData(4, 0, new[] { 0, 1, 2, -1 })]
    [InlineData(3, 7, new[] { 6, 7, 8 })]
    public void The_pages_always_surround_the_centre(int pages, int centre, int[] expected)
    {
        var (driver, view) = Carousel(pages);
        using (driver)
        {
            // The sign of the centre gives the direction and its size the number of turns; each
            // turn comes to rest before the next is asked for.
            for (int i = 0; i < Math.Abs(centre); i++)
            {
                view.OnMoveScrollView(centre > 0);
                Settle(driver, view);
            }
            // The centre's index is not wrapped to the page count: seven moves on three pages give
            // 7.
            Assert.Equal(centre, view.n_indexOfCenter);
            Assert.Equal(expected, Places(view));
            foreach (var item in view.arry_Items)
                Assert.Equal(view.f_gapOfItems * item.AbsoluteIndex, item.RectTransform.AnchoredPosition.X);
        }
    }

    [Fact]
    public void Five_moves_right_bring_the_first_page_back_and_pages_shrink_away_from_the_centre()
    {
        var (driver, view) = Carousel(5);
        using (driver)
        {
            Assert.Equal(Screen.DesignWidth, view.f_gapOfItems);
            var seen = new List<int>();
            for (int i = 0; i < 5; i++)
            {
                view.OnMoveScrollView(true);
                driver.Step(10);
                // Half way through a move the leaving and the coming page are both smaller than full size.
                Assert.All(view.arry_Items, item => Assert.True(item.RectTransform.LocalScale.X < 1f));
                Settle(driver, view);
                driver.Step();
                seen.Add(Centred(view));
            }
            Assert.Equal([1, 2, 3, 4, 0], seen);
            foreach (var item in view.arry_Items)
            {
                // At rest the centre page has full size and each other page f_resizeRate, compared
                // to three decimals because the scale is a computed float.
                float expected = item.AbsoluteIndex == view.n_indexOfCenter ? 1f : view.f_resizeRate;
                Assert.Equal(expected, item.RectTransform.LocalScale.X, 3);
            }
        }
    }

    [Fact]
    public void Without_a_current_book_no_card_picture_is_looked_for()
    {
        var (driver, view) = Carousel(1);
        using (driver)
        {
            var item = view.arry_Items[0];
            var picture = new GameObject("img_card", item.GameObject);
            picture.Transform.SetSize(200, 200);
            // The pages made by Carousel have no picture of their own, so one is attached by hand.
            // Its size of 200 by 200 must survive the failed lookup, with no texture set and the
            // flag left false.
            item.img_card = picture.AddComponent<Image>();
            item.SetItemCardImage("no_such_card");
            Assert.False(item.b_isSetCardImg);
            Assert.Null(item.img_card.Texture);
            Assert.Equal(new Vector2(200, 200), item.img_card.RectTransform.SizeDelta);
            Assert.Contains("Fail Load Card Image", driver.Log);
        }
    }
}
