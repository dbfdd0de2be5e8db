/*
 * Checks the side menu inside the complete main scene, which MainSceneKit starts on a chosen tab.
 * Tests click the menu buttons by object name and compare the panels shown, the selected button
 * and the panel title with the expected index. The panels, the buttons and the tab numbers share
 * one order, so a new or moved entry has to change in all of them together.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Scenes;

namespace Tressil.Tests.Shell;

public class SideMenuTests
{
    /// <summary>
    /// The name is the common stem of two objects, so "Home" stands for both HomeButton and
    /// HomePanel. The title can differ from the label on the button, as "Home" and "Dashboard" do.
    /// </summary>
    public static TheoryData<int, string, string> Tabs() => new()
    {
        { 0, "Home", "Dashboard" },
        { 1, "Training", "Training activities" },
        { 2, "Assessment", "Assessment" },
        { 3, "Programme", "Training programme" },
        { 4, "Progress", "Progress analytics" },
        { 5, "Headband", "Headband connection" },
        { 6, "Account", "Account" },
        { 7, "Settings", "Settings" },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void A_menu_button_shows_its_panel_alone_with_its_title(int index, string name, string title)
    {
        // The scene opens on a tab other than the one under test, so the click has to change
        // something: tab 0 starts from 3, the others start from 0.
        using var main = new MainSceneKit(openTab: index == 0 ? 3 : 0);
        main.host.Click(name + "Button");

        Assert.Equal(new[] { index }, MainSceneKit.ShownPanels());
        var buttons = NavigationMenuManager.instance!.GetNavButtons();
        // Keeps the positions of the selected buttons, so the comparison fails both for a wrong
        // button and for a second one left selected.
        Assert.Equal(new[] { index }, buttons.Select((b, i) => (b, i)).Where(x => x.b.isSelected).Select(x => x.i));
        // The selection is read straight after the click, but the highlight is read only after one
        // more frame.
        main.host.Step();
        Assert.True(buttons[index].selectedHighlight!.activeSelf);
        var shownTitle = main.host.Find(name + "Panel").transform.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal(title, shownTitle.text);
        Assert.Contains(title, main.host.VisibleTexts());
    }

    [Fact]
    public void The_menu_lists_every_entry_in_order_and_the_sign_out_button_under_them()
    {
        using var main = new MainSceneKit();
        // The kept training module leaves the main scene's screens in the main scene, so they go when it is unloaded.
        Assert.Equal(nameof(SceneLoader.SCENE.Tressil), main.host.Find(TressilMainScene.LogoutButtonName).scene.name);
        Assert.NotEqual(nameof(SceneLoader.SCENE.Tressil), BrainTrainingModule.instance!.gameObject.scene.name);
        var labels = NavigationMenuManager.instance!.GetNavButtons().Select(b => b.text!.text);
        Assert.Equal(new[] { "Home", "Training", "Assessment", "Programme", "Progress", "Headband", "Account", "Settings" }, labels);

        var logout = main.host.Find(TressilMainScene.LogoutButtonName);
        Assert.True(logout.transform.IsChildOf(main.host.Find("SideMenu").transform));
        Assert.Equal("Sign out", logout.GetComponentInChildren<Text>()!.text);
        // The click only asks. Home is still the panel shown afterwards, because signing out waits
        // for the answer.
        main.host.Click(TressilMainScene.LogoutButtonName);
        main.host.Step(5);
        Assert.True(main.host.IsTextVisible("Do you really want to sign out?"));
        Assert.Equal(new[] { 0 }, MainSceneKit.ShownPanels());
    }

    [Fact]
    public void Going_back_and_forth_keeps_one_panel_and_the_tab_stored_before_a_load_opens_first()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        Assert.Equal(new[] { NavigationMenuManager.SETTINGS }, MainSceneKit.ShownPanels());
        Assert.True(main.host.IsTextVisible("Current language"));
        // The stored tab is used up by opening it and returns to 0, so the next load starts on
        // Home and not on Settings again.
        Assert.Equal(0, PersistentNavigationTracker.instance!.GoToNavigationMenuIndex);

        main.host.Click("HeadbandButton");
        main.host.Click("SettingsButton");
        main.host.Click("HomeButton");
        Assert.Equal(new[] { 0 }, MainSceneKit.ShownPanels());
        Assert.False(main.host.IsTextVisible("Current language"));
    }
}
