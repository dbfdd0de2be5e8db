using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class TutorialScrollerTests
{
    const float PageWidth = 900;
    const float SwipeY = 760;    // on the pages, above the demonstration area
    const float DemoY = 495;     // inside the demonstration area of the last page

    /// <summary>The sample tutorial (three pages 900 apart, the last with a non-swipe area) on a canvas with the palette.</summary>
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost host = new() { frameSeconds = 0.01f };
        public readonly ColorManager palette;
        public readonly Tutorial_Scroller scroller;

        public Kit()
        {
            palette = ColorManager.AddTo(new GameObject("Services"));
            scroller = Tutorial_Scroller.BuildSample(UIFactory.Canvas("Canvas").transform);
            host.Advance(0.2f);
        }

        public float StripX => scroller.panel!.anchoredPosition.x;

        public void GoTo(int page)
        {
            scroller.ClickButton(page);
            host.Advance(0.2f);
            Assert.Equal(page, scroller.c_page);
        }

        public void AssertOnPage(int page)
        {
            Assert.Equal(page, scroller.c_page);
            Assert.InRange(StripX, -page * PageWidth - 0.1f, -page * PageWidth + 0.1f);
            Assert.Equal(page != 0, scroller.pre_pageBtn!.activeSelf);
            Assert.Equal(page != 2, scroller.nxt_pageBtn!.activeSelf);
            var primary = palette.GetColor(ColorManager.ColorEnum.Primary);
            var inactive = palette.GetColor(ColorManager.ColorEnum.Inactive);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == page ? primary : inactive), scroller.button.Select(b => b.color));
        }

        public void DragThrough(float y, params float[] xs)
        {
            Input.SetMousePosition(new Vector2(xs[0], y));
            Input.SetMouseButton(0, true);
            host.Step();
            foreach (var x in xs.Skip(1))
            {
                Input.SetMousePosition(new Vector2(x, y));
                host.Step();
            }
            Input.SetMouseButton(0, false);
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void It_opens_on_the_first_page_with_multi_touch_off_and_restores_it_when_disabled()
    {
        using var f = new Kit();
        f.AssertOnPage(0);
        Assert.False(Input.multiTouchEnabled);

        f.GoTo(2);
        f.scroller.gameObject.SetActive(false);
        Assert.True(Input.multiTouchEnabled);
        f.scroller.gameObject.SetActive(true);
        f.host.Advance(0.2f);
        f.AssertOnPage(0);
    }

    [Theory]
    [InlineData("N", 1)]
    [InlineData("NN", 2)]
    [InlineData("NNN", 2)]   // next on the last page does nothing
    [InlineData("P", 0)]     // previous on the first page does nothing
    [InlineData("NNP", 1)]
    [InlineData("NPN", 1)]
    public void The_previous_and_next_buttons_page_one_at_a_time(string presses, int expected)
    {
        using var f = new Kit();
        foreach (var p in presses)
        {
            if (p == 'N') f.scroller.NextPage(); else f.scroller.PrePage();
            f.host.Advance(0.15f);
        }
        f.AssertOnPage(expected);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // real time: a paused game still pages
    public void A_page_move_glides_there_in_a_tenth_of_a_second(float timeScale)
    {
        using var f = new Kit();
        Time.timeScale = timeScale;
        f.scroller.ClickButton(2);
        f.host.Advance(0.05f);
        Assert.InRange(f.StripX, -2 * PageWidth + 1, -1);
        Assert.Equal(0, f.scroller.c_page);
        f.host.Advance(0.06f);
        f.AssertOnPage(2);
    }

    public static TheoryData<int, float[], int> Swipes() => new()
    {
        { 0, new[] { 1100f, 1050, 1000, 950, 900, 850, 800 }, 1 },          // forward
        { 1, new[] { 800f, 850, 900, 950, 1000, 1050, 1100 }, 0 },          // back
        { 0, new[] { 1100f, 1000, 900, 950, 1000, 1050 }, 0 },              // reversed before release: back to the nearest
        { 2, new[] { 1100f, 1000, 900, 800 }, 2 },                          // forward over the last page: no move
        { 1, new[] { 1100f, 800, 700, 650, 600 }, 2 },                      // a long swipe still steps one page from the nearest
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_released_swipe_pages_by_its_direction(int start, float[] path, int expected)
    {
        using var f = new Kit();
        f.GoTo(start);
        f.DragThrough(SwipeY, path);
        f.host.Advance(1f); // a strip pulled past the last page springs back
        f.AssertOnPage(expected);
    }

    [Fact]
    public void Touches_on_the_non_swipe_area_neither_scroll_nor_snap_while_the_buttons_still_work()
    {
        using var f = new Kit();
        f.GoTo(2);
        f.DragThrough(DemoY, 1000, 950, 900, 850, 800);
        f.host.Advance(0.3f);
        f.AssertOnPage(2);

        f.host.Click("PrevPageButton");
        f.host.Advance(0.2f);
        f.AssertOnPage(1);
    }

    [Fact]
    public void The_nearest_page_to_a_strip_at_rest_on_a_page_is_that_page()
    {
        using var f = new Kit();
        f.GoTo(1);
        f.scroller.SnapToNearestPage(); // no direction: no move, the page stays current
        f.host.Advance(0.2f);
        f.AssertOnPage(1);

        // Half-way between two pages the lower one wins.
        f.scroller.panel!.anchoredPosition = new Vector2(-PageWidth / 2, 0);
        f.scroller.SnapToNearestPage();
        Assert.Equal(0, f.scroller.c_page);
    }
}
