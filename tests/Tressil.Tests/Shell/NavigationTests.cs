using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class NavigationTests
{
    sealed class SoundLog : AudioManager
    {
        public readonly List<string> played = new();
        public override void PlayAudioClip(string clipName, bool loop = false, float delay = 0f) => played.Add(clipName);
    }

    const string Main = "NavMain";
    static readonly string[] Tabs = { "Home", "Activities", "Assessment", "Programme", "Progress", "Headband" };

    /// <summary>A main scene in small: six buttons down the left, each bound to its panel, as the scene binds them.</summary>
    static void RegisterMainScene(Font? bold = null, Font? regular = null, int buttonWithoutEvent = -1) =>
        SceneManager.Register(Main, () =>
        {
            var canvas = UIFactory.Canvas("MainCanvas");
            var menu = canvas.AddComponent<NavigationMenuManager>();
            menu.boldFont = bold;
            menu.regularFont = regular;
            var panels = new List<GameObject>();
            for (int i = 0; i < Tabs.Length; i++)
            {
                var panel = UIFactory.Node(Tabs[i] + "Panel", canvas.transform);
                panel.Place(new Vector2(200, 0), new Vector2(1200, 900));
                panels.Add(panel);

                var go = UIFactory.Node(Tabs[i] + "Button", canvas.transform);
                go.Place(new Vector2(-860, 400 - i * 120), new Vector2(180, 100));
                go.AddComponent<Image>().color = Color.gray;
                var button = go.AddComponent<NavigationButton>();
                button.hoveredHighlight = UIFactory.Stretched("Hover", go.transform);
                button.selectedHighlight = UIFactory.Stretched("Selected", go.transform);
                button.selectedHighlight.SetActive(false);
                button.image = UIFactory.Node("Icon", go.transform).AddComponent<Image>();
                button.image.raycastTarget = false;
                button.text = UIFactory.Label("Label", go.transform, "", 24, Color.white);
                button.textKey = Tabs[i];
                button.selectedIconColor = Color.yellow;
                if (i != buttonWithoutEvent)
                {
                    int index = i;
                    button.onClickEvent = new EngineEvent();
                    button.onClickEvent.AddListener(() => menu.ShowPanel(index));
                }
                menu.navButtons.Add(button);
            }
            menu.panels = panels.ToArray();
        });

    static PersistentNavigationTracker Tracker() => PersistentNavigationTracker.AddTo(new GameObject("Shell"));

    static int ShownPanel()
    {
        var shown = Tabs.Select((t, i) => (i, GameObject.Find(t + "Panel"))).Where(p => p.Item2 is not null).Select(p => p.i).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    static NavigationButton[] Buttons() => NavigationMenuManager.instance!.GetNavButtons();

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_main_scene_opens_the_tab_stored_before_it_was_loaded_and_then_home(int stored)
    {
        using var host = new HeadlessHost();
        var tracker = Tracker();
        RegisterMainScene();
        tracker.GoToNavigationMenuIndex = stored;

        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(stored, ShownPanel());
        Assert.Equal(new[] { stored }, Buttons().Select((b, i) => (b, i)).Where(x => x.b.isSelected).Select(x => x.i));
        Assert.Equal(0, tracker.GoToNavigationMenuIndex);

        SceneManager.UnloadSceneAsync(Main);
        host.Step(2);
        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(0, ShownPanel());
    }

    [Fact]
    public void A_click_selects_its_button_shows_its_panel_and_plays_the_sound()
    {
        using var host = new HeadlessHost();
        var sound = new GameObject("Audio").AddComponent<SoundLog>();
        Tracker();
        RegisterMainScene();
        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        host.Step();
        int changes = 0;
        NavigationMenuManager.instance!.onChangeMenu.AddListener(() => changes++);

        host.Click("ProgressButton");
        Assert.Equal(4, ShownPanel());
        Assert.Equal(1, Buttons().Count(b => b.isSelected));
        Assert.True(Buttons()[4].isSelected);
        Assert.Equal(1, changes);
        Assert.Equal("pophigh2", sound.played.Last());
    }

    [Fact]
    public void A_button_without_a_click_event_ignores_presses()
    {
        using var host = new HeadlessHost();
        var sound = new GameObject("Audio").AddComponent<SoundLog>();
        Tracker();
        RegisterMainScene(buttonWithoutEvent: 3);
        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        host.Step();
        int played = sound.played.Count;

        host.Click("ProgrammeButton");
        Assert.Equal(0, ShownPanel());
        Assert.True(Buttons()[0].isSelected);
        Assert.False(Buttons()[3].isSelected);
        Assert.Equal(played, sound.played.Count);
    }

    [Fact]
    public void Highlights_icon_colour_and_fonts_follow_the_selection_within_a_frame()
    {
        using var host = new HeadlessHost();
        var boldFile = Path.Combine(host.DataFolder, "bold.ttf");
        var regularFile = Path.Combine(host.DataFolder, "regular.ttf");
        File.WriteAllText(boldFile, "");
        File.WriteAllText(regularFile, "");
        var bold = Font.FromFile(boldFile);
        var regular = Font.FromFile(regularFile);
        Tracker();
        RegisterMainScene(bold, regular);
        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        host.Step();

        Buttons()[1].InvokeButtonAction();
        host.Step();
        var b = Buttons();
        Assert.True(b[1].selectedHighlight!.activeSelf);
        Assert.False(b[0].selectedHighlight!.activeSelf);
        Assert.Equal(Color.yellow, b[1].image!.color);
        Assert.Equal(Color.white, b[0].image!.color);
        Assert.Same(bold, b[1].text!.font);
        Assert.Same(regular, b[0].text!.font);
        Assert.Equal("Activities", b[1].text!.text);
    }

    [Fact]
    public void Leaving_the_selected_button_keeps_its_hover_highlight_leaving_another_removes_it()
    {
        using var host = new HeadlessHost();
        Tracker();
        RegisterMainScene();
        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        host.Step();
        var away = new Vector2(1900, 40);
        var b = Buttons();
        foreach (var x in b) x.hoveredHighlight!.SetActive(false);

        host.MovePointer(HeadlessHost.ScreenCentreOf(b[0].gameObject));
        Assert.True(b[0].hoveredHighlight!.activeSelf);
        host.MovePointer(away);
        Assert.True(b[0].hoveredHighlight!.activeSelf);

        host.MovePointer(HeadlessHost.ScreenCentreOf(b[2].gameObject));
        Assert.True(b[2].hoveredHighlight!.activeSelf);
        host.MovePointer(away);
        Assert.False(b[2].hoveredHighlight!.activeSelf);

        b[1].InvokeButtonAction();
        Assert.False(b[0].hoveredHighlight!.activeSelf); // deselected: its hover goes too
    }

    [Fact]
    public void Canvas_panels_show_one_and_let_only_it_take_input()
    {
        using var host = new HeadlessHost();
        var menu = UIFactory.Canvas("C").AddComponent<NavigationMenuManager>();
        menu.CanvasPanels = Enumerable.Range(0, 3).Select(i => UIFactory.Node("P" + i, menu.transform).AddComponent<CanvasGroup>()).ToArray();
        menu.ShowCanvasPanel(1);
        Assert.Equal(new[] { 0f, 1f, 0f }, menu.CanvasPanels.Select(g => g.alpha));
        Assert.Equal(new[] { false, true, false }, menu.CanvasPanels.Select(g => g.blocksRaycasts));
    }

    [Fact]
    public void A_delayed_switch_waits_for_the_scene_loads_and_one_frame_more()
    {
        using var t = new TressilHost(registerMore: () => RegisterMainScene());
        var host = t.host;
        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        host.Step();
        Assert.True(t.Loader.IsLoading);

        NavigationMenuManager.instance!.SwitchToNavPanel_Delayed(5);
        host.Advance(1);
        Assert.Equal(0, ShownPanel());
        t.WaitForLoads();
        Assert.Equal(0, ShownPanel());
        host.Step();
        Assert.Equal(5, ShownPanel());
        Assert.True(Buttons()[5].isSelected);
    }

    [Fact]
    public void A_later_menu_leaves_the_live_one_in_charge()
    {
        using var host = new HeadlessHost();
        Tracker();
        RegisterMainScene();
        SceneManager.LoadScene(Main, LoadSceneMode.Additive);
        var first = NavigationMenuManager.instance;
        new GameObject("Second").AddComponent<NavigationMenuManager>();
        Assert.Same(first, NavigationMenuManager.instance);
        var newest = Tracker();
        Assert.Same(newest, PersistentNavigationTracker.instance);
    }

    [Fact]
    public void One_back_press_arms_the_quit_on_key_down_and_raises_the_scenes_event_on_release_once()
    {
        using var t = new TressilHost();
        var host = t.host;
        var behaviour = new GameObject("Back").AddComponent<BackButtonBehaviour>();
        int raised = 0;
        behaviour.OnBackButtonPressed.AddListener(() => raised++);
        host.Step();
        var quitHandler = FindOne<AndroidBackButtonHandler>();

        Input.SetKey(KeyCode.Escape, true);
        host.Step();
        Assert.NotNull(quitHandler.lastBackPressTime);
        Assert.Equal(0, raised);
        Input.SetKey(KeyCode.Escape, false);
        host.Step();
        Assert.Equal(1, raised);
        Assert.False(behaviour.ListenToABB);

        host.Advance(1);
        host.PressKey(KeyCode.Escape);
        Assert.Equal(1, raised); // silent until armed again

        host.Advance(1);
        behaviour.ListenToABB = true;
        host.PressKey(KeyCode.Escape);
        Assert.Equal(2, raised);
        Assert.False(World.quitRequested);
    }

    static T FindOne<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("none");
}
