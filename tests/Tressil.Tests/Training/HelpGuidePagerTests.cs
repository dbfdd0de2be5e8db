/*
 * Builds a three-page pager by hand in a headless host and moves it with the arrow method and with
 * simulated swipes. The pointer position comes from a field that replaces the pager's static
 * pointer source, so Dispose must put the real one back for later tests. Page i lies at x = 800 *
 * i, and showing it therefore puts the panel at -800 * i.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Training;

/// <summary>The simple swipe pager: its page buttons and markers, the eased move, arrows and swipes.</summary>
public sealed class HelpGuidePagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    float pointer;
    readonly HelpGuide pager;

    public HelpGuidePagerTests()
    {
        HelpGuide.pointerX = () => pointer;
        var canvas = UIFactory.Canvas("PagerCanvas");
        var go = UIFactory.Node("Pager", canvas.transform);
        // The node stays inactive while it is wired, so that the pager first wakes with its scroll
        // rect, panel and buttons assigned.
        go.SetActive(false);
        go.Place(Vector2.zero, new Vector2(800, 400));
        var scroll = go.AddComponent<ScrollRect>();
        scroll.viewport = (RectTransform)go.transform;
        var panel = UIFactory.Node("Panel", go.transform);
        for (int i = 0; i < 3; i++) UIFactory.Node("Page" + i, panel.transform).AddComponent<Image>().rectTransform.anchoredPosition = new Vector2(800 * i, 0);
        var buttons = UIFactory.Node("PageButtons", go.transform);
        // Only one button is made here; the pager brings the number up to one per page itself.
        UIFactory.Button("PageButton", buttons.transform, "", Color.white, Color.black);
        pager = go.AddComponent<HelpGuide>();
        pager.scrollRect = scroll;
        pager.panel = (RectTransform)panel.transform;
        pager.pageButtons = buttons.transform;
        pager.prevPage = UIFactory.Node("Prev", go.transform);
        pager.nextPage = UIFactory.Node("Next", go.transform);
        go.SetActive(true);
        host.Advance(0.2f);
    }

    public void Dispose()
    {
        HelpGuide.pointerX = () => Input.mousePosition.x;
        host.Dispose();
    }

    [Fact]
    public void Enabled_again_it_still_has_one_button_and_marker_per_panel()
    {
        // Switching off and on enables the pager a second time, which must not add a second set of
        // buttons and markers.
        pager.gameObject.SetActive(false);
        pager.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(3, pager.instructions.Count);
        Assert.Equal(3, pager.pageGuides.Count);
        Assert.Equal(3, pager.pageButtons!.childCount);
    }

    [Fact]
    public void The_next_arrow_slides_to_the_next_page_in_a_tenth_of_a_second_and_marks_it()
    {
        Assert.False(pager.prevPage!.activeSelf);
        Assert.True(pager.nextPage!.activeSelf);
        pager.NextPage();
        host.Advance(0.05f);
        // Half of the tenth of a second has passed, so the panel must lie strictly between the two
        // pages.
        Assert.InRange(pager.panel!.anchoredPosition.x, -799f, -1f);
        host.Advance(0.1f);
        Assert.Equal(-800f, pager.panel.anchoredPosition.x, 1);
        Assert.Equal(1, pager.currentPage);
        Assert.Equal(HelpGuide.OtherMarkerAlpha, pager.pageGuides[0].color.a, 3);
        Assert.Equal(1f, pager.pageGuides[1].color.a);
        Assert.True(pager.prevPage.activeSelf);
    }

    [Theory]
    // pointer at drag begin and end, the page after the swipe
    [InlineData(500f, 300f, 1)]
    [InlineData(300f, 500f, 0)]
    public void A_swipe_goes_on_to_the_next_page_and_stops_at_the_first(float from, float to, int page)
    {
        pointer = from;
        // The start position is taken here, so the pointer may only move afterwards. From 500 to
        // 300 is a leftward swipe and goes to page 1; the opposite swipe stays on page 0.
        pager.CheckInitialDirection();
        pointer = to;
        pager.SnapToNearestPage();
        host.Advance(0.2f);
        Assert.Equal(page, pager.currentPage);
        Assert.Equal(-800f * page, pager.panel!.anchoredPosition.x, 1);
    }
}
