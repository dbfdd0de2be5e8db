/*
 * Checks that texts are large enough to read and that popup parts leave each other room.
 * AssertReadable converts font sizes to pixels of the smaller window through Pixels, and both
 * tests use it on the texts of a loaded scene. The popup test then measures each button against
 * its label, and uses WorldRect and Overlap to compare buttons and body in pairs.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Scenes;

/// <summary>Texts and buttons at the size they are seen on a 1280 x 720 window: no text under 18 pixels, no button lower than its label.</summary>
public class TextSizeTests
{
    /// <summary>
    /// At a window scale of two thirds, 18 pixels need an effective font size of at least 27 in the
    /// host.
    /// </summary>
    const float SmallestPixels = 18;
    /// <summary>The hosts run at 1920 x 1080; a 1280 x 720 window shows everything at two thirds of that.</summary>
    const float WindowScale = 720f / 1080f;

    /// <summary>
    /// The vertical world scale includes the scaling of all parents: size 30 at scale 1 gives 20
    /// pixels, at scale 0.8 only 16.
    /// </summary>
    static float Pixels(Text t) => t.fontSize * t.transform.lossyScale.y * WindowScale;

    static void AssertReadable(IEnumerable<Text> texts)
    {
        var shown = texts.Where(t => t.isActiveAndEnabled && t.text.Length > 0).ToList();
        // Assert.All passes on an empty list, so a screen that shows no text has to fail here.
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.True(Pixels(t) >= SmallestPixels, $"\"{t.text}\" shows at {Pixels(t):0.0} px"));
    }

    [Fact]
    public void The_tutorial_scroller_of_the_gallery_keeps_its_texts_readable()
    {
        using var t = new TressilHost(boot: false);
        SceneManager.LoadScene(StartScene.SceneName);
        SceneManager.LoadScene(WidgetGalleryScene.SceneName, LoadSceneMode.Additive);
        t.host.Advance(0.5f);
        var scroller = EngineObject.FindObjectOfType<Tutorial_Scroller>()!;
        // The search starts at the scroller's parent so that texts beside the scroller are checked
        // as well. Inactive ones are fetched too, but AssertReadable drops them.
        AssertReadable(scroller.transform.parent!.GetComponentsInChildren<Text>(true));
        // Each page's body fits its page: wrapped lines, none cut off below.
        foreach (var body in scroller.GetComponentsInChildren<Text>(true).Where(x => x.name == "Body"))
            Assert.True(body.preferredHeight <= body.rectTransform.rect.height, "\"" + body.text + "\" runs out of its page");
    }

    /// <summary>
    /// Each name selects a branch of the switch in the test below; "two" is handled by its default
    /// branch.
    /// </summary>
    public static TheoryData<string> PopupKinds() => new() { "ok", "small", "two" };

    [Theory]
    [MemberData(nameof(PopupKinds))]
    public void A_popup_button_is_never_lower_than_its_label(string kind)
    {
        using var host = new HeadlessHost();
        PopupManager popups = null!;
        // The scene's build callback assigns popups, so the variable is null until the scene has
        // been loaded.
        SceneManager.Register("Services", () =>
        {
            var root = new GameObject("Root");
            popups = PopupManager.AddTo(root, ColorManager.AddTo(root));
        });
        SceneManager.LoadScene("Services");
        host.Step();
        PopupUI popup;
        switch (kind)
        {
            case "ok":
                popups.Show_OkPopup("Account created", "You can sign in now.", withCheckbox: true);
                popup = popups.okPopup;
                break;
            case "small":
                popups.Show_OkPopupXS("Account created", "You can sign in now.");
                popup = popups.okSmallPopup;
                break;
            default:
                popups.Show_TwoButtonPopup("Sign out", "Sure?");
                popup = popups.twoButtonPopup;
                break;
        }
        host.Advance(0.5f);

        AssertReadable(popup.GetComponentsInChildren<Text>());
        // Only buttons with "_Button" in their name are held to the label rule; the overlap check
        // further down takes every button.
        foreach (var button in popup.GetComponentsInChildren<Button>().Where(b => b.name.Contains("_Button", StringComparison.Ordinal)))
        {
            var label = button.GetComponentInChildren<Text>()!;
            float height = ((RectTransform)button.transform).rect.height;
            // The least height is one line of the label's font plus the text margin above and
            // below it.
            Assert.True(height >= TextMetrics.LineHeight(label.fontSize, 1) + 2 * PopupUI.ButtonTextMargin, $"{button.name} is {height} high");
        }
        // The body and the buttons (and the checkbox) keep clear of each other.
        var body = popup.GetPopupComponentViaKey(PopupManager.BODY_KEY)!.ui!.GetComponent<RectTransform>()!;
        var rows = popup.GetComponentsInChildren<Button>().Select(b => (RectTransform)b.transform).ToList();
        Assert.All(rows, r => Assert.False(Overlap(WorldRect(r), WorldRect(body)), r.name + " overlaps the body"));
        // Starting j after i compares each pair once and no button with itself: three buttons give
        // three pairs.
        for (int i = 0; i < rows.Count; i++)
            for (int j = i + 1; j < rows.Count; j++)
                Assert.False(Overlap(WorldRect(rows[i]), WorldRect(rows[j])), rows[i].name + " overlaps " + rows[j].name);
    }

    static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].x, c[0].y, c[2].x - c[0].x, c[2].y - c[0].y);
    }

    /// <summary>
    /// Rectangles must cut into each other by more than half a unit on both axes. If one ends at
    /// 10, a neighbour starting at 9.6 is still clear, while one starting at 9 overlaps.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
