/*
 * Builds the home panel in code: it registers pool templates for the module cards and the tags,
 * lays out the two headings with their containers, and hands the card data to a ModuleSelectorUI.
 * The training card and a tapped tag share one event, which presses the side menu's training
 * button, so both ways in behave alike. The template methods each make one object and wire its
 * children into a ModuleButton or TagButton, so a child added or renamed there has to be wired
 * there too. ModuleArt supplies the emblems through ArtCache.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the main scene's home panel: the module selector with the modules of the build (the training module and
/// the template module) and the tag bar of the training screen's categories.
/// </summary>
public static class HomeScreen
{
    public const string ModuleListName = "ModuleList", TagBarName = "ModuleTagBar";
    public const string TrainingModuleButtonName = "Module_tressil", TemplateModuleButtonName = "Module_module01";
    const float CardWidth = 560, CardHeight = 300;
    // Under the dashboard's scores: the module cards, and the category tags in a column beside them.
    const float TopY = 420, TagX = 1270, TagWidth = 250;

    public static ModuleSelectorUI Build(GameObject panel, ObjectPoolHandler pools, Transform templates)
    {
        // The count matches the two entries given to selectorButtons below; keep the two in step
        // when a card is added.
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.ModuleButton,
            prefabObject = ModuleButtonTemplate(templates),
            objectCount = 2,
        });
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.TagButton,
            prefabObject = TagButtonTemplate(templates),
            objectCount = BrainTrainingModule.CategoryTags.Length,
        });

        // The top edge sits 130 below the panel's, and positions below are measured from it: TopY
        // of 420 is 550 under the panel's top.
        var screen = UIFactory.Stretched("HomeScreen", panel.transform);
        ((RectTransform)screen.transform).offsetMax = new Vector2(0, -130);

        var heading = ShellUI.Localized(WidgetSamples.Label("ModulesHeading", screen.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold), "Home_Modules");
        // The pivot is at half height, so the 56-high heading ends 28 below TopY, and the list
        // starting at TopY + 50 leaves a gap of 22.
        Place.At(heading.gameObject, new Vector2(0f, 1f), new Vector2(60, -TopY), new Vector2(1160, 56), new Vector2(0, 0.5f));

        var list = UIFactory.Node(ModuleListName, screen.transform);
        // Two cards and the 40 spacing make 2 * 560 + 40 = 1160. From x = 60 the list ends at
        // 1220, 50 short of the tag column at 1270.
        Place.At(list, new Vector2(0f, 1f), new Vector2(60, -TopY - 50), new Vector2(2 * CardWidth + 40, CardHeight), new Vector2(0, 1));
        var row = list.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 40;
        // With expansion off, the cards are not spread to fill the row; their LayoutElement gives
        // the preferred size.
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;

        var tagHeading = ShellUI.Localized(WidgetSamples.Label("TagHeading", screen.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold), "Home_Focus");
        Place.At(tagHeading.gameObject, new Vector2(0f, 1f), new Vector2(TagX, -TopY), new Vector2(TagWidth, 56), new Vector2(0, 0.5f));
        var bar = UIFactory.Node(TagBarName, screen.transform);
        // The column is 316 high: five tags of 56 with four gaps of 8 need 312, so a sixth would
        // not fit without a change here.
        Place.At(bar, new Vector2(0f, 1f), new Vector2(TagX, -TopY - 50), new Vector2(TagWidth, CardHeight + 16), new Vector2(0, 1));
        var tagRow = bar.AddComponent<VerticalLayoutGroup>();
        tagRow.spacing = 8;
        tagRow.childForceExpandWidth = false;
        tagRow.childForceExpandHeight = false;
        var tagBar = bar.AddComponent<ModuleTagUI>();
        screen.AddComponent<ModuleTagManager>();

        var openTraining = new EngineEvent();
        // As a click on the side menu's training entry, so the menu marks it too.
        openTraining.AddListener(() =>
        {
            // The menu is looked up at each click, not while building, so it may be created after
            // this panel. With no menu, or too few buttons for the index, the click does nothing.
            var buttons = NavigationMenuManager.instance?.GetNavButtons();
            if (buttons is not null && buttons.Length > NavigationMenuManager.ACTIVITIES) buttons[NavigationMenuManager.ACTIVITIES].InvokeButtonAction();
        });
        // A focus tag has chosen its category on the training panel; the panel is then shown on it.
        tagBar.onTapped = openTraining.Invoke;
        var selector = screen.AddComponent<ModuleSelectorUI>();
        selector.parent = list.transform;
        // The two cards open in different ways: the training card names no scene and relies on its
        // click event, while the template card names a scene and has no event.
        selector.selectorButtons = new[]
        {
            new ModuleSelectorUI.ModuleButtonData
            {
                moduleID = ModuleID.tressil, moduleScene = SceneLoader.SCENE.None, sprite = ModuleArt.Training(),
                title = "Module_Training_Title", description = "Module_Training_Desc", bgColor = GuidePainter.Hex("#3E63B8"),
                tags = BrainTrainingModule.CategoryTags, onClickEvent = openTraining,
            },
            new ModuleSelectorUI.ModuleButtonData
            {
                moduleID = ModuleID.module01, moduleScene = SceneLoader.SCENE.Module01, sprite = ModuleArt.Template(),
                title = "Module01_Title", description = "Module_Template_Desc", bgColor = GuidePainter.Hex("#B2424A"),
            },
        };
        return selector;
    }

    /// <summary>
    /// Makes the card prefab for the pool. The children are added from back to front: the normal
    /// look, then the hover veil, then the lock, so that each later one covers those before it.
    /// </summary>
    internal static GameObject ModuleButtonTemplate(Transform templates)
    {
        var go = UIFactory.Node("ModuleButton", templates);
        go.Place(Vector2.zero, new Vector2(CardWidth, CardHeight));
        var element = go.AddComponent<LayoutElement>();
        element.preferredWidth = CardWidth;
        element.preferredHeight = CardHeight;
        // A clear image still takes raycasts, so the whole card area is the button's hit area. The
        // card, sheen, icon, texts and veils give up theirs to let the pointer through to it.
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        // The button's own tinting would act on the clear image; the Hover child carries the
        // visible feedback instead.
        button.transition = Selectable.Transition.None;

        var normal = UIFactory.Stretched("Normal", go.transform);
        ShellUI.Shadow(normal.transform, 28);
        var card = UIFactory.Panel("Card", normal.transform, Color.white, sprite: Sprites.RoundedRect(28));
        card.raycastTarget = false;
        var sheen = UIFactory.Panel("Sheen", normal.transform, new Color(1, 1, 1, 0.1f), stretch: false, sprite: Sprites.RoundedRect(28));
        sheen.raycastTarget = false;
        var srt = sheen.rectTransform;
        srt.anchorMin = new Vector2(0, 1);
        srt.anchorMax = new Vector2(1, 1);
        srt.pivot = new Vector2(0.5f, 1);
        // The anchors span the card's width, so -8 means 8 narrower than the card: a margin of 4
        // on each side, matching the 4 below the top edge.
        srt.sizeDelta = new Vector2(-8, 110);
        srt.anchoredPosition = new Vector2(0, -4);
        var icon = UIFactory.Node("Icon", normal.transform).AddComponent<Image>();
        icon.raycastTarget = false;
        // The icon is centred 120 from the left edge and covers 30 to 210. The texts start at 240
        // and end at 530, which leaves 30 on either side of them.
        Place.At(icon.gameObject, new Vector2(0f, 0.5f), new Vector2(120, 0), new Vector2(180, 180));
        var title = UIFactory.Label("Title", normal.transform, "", 38, Color.white, TextAnchor.UpperLeft);
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;
        Place.At(title.gameObject, new Vector2(0f, 1f), new Vector2(240, -40), new Vector2(290, 100), new Vector2(0, 1));
        var desc = UIFactory.Label("Description", normal.transform, "", 25, new Color(1, 1, 1, 0.88f), TextAnchor.UpperLeft);
        desc.raycastTarget = false;
        Place.At(desc.gameObject, new Vector2(0f, 1f), new Vector2(240, -145), new Vector2(290, 130), new Vector2(0, 1));

        var hover = UIFactory.Panel("Hover", go.transform, new Color(1, 1, 1, 0.14f), sprite: Sprites.RoundedRect(28));
        hover.raycastTarget = false;
        hover.gameObject.SetActive(false);

        var lockUI = UIFactory.Panel("Lock", go.transform, new Color(0.05f, 0.06f, 0.1f, 0.62f), sprite: Sprites.RoundedRect(28));
        lockUI.raycastTarget = false;
        var body = UIFactory.Panel("LockBody", lockUI.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(8));
        // Over the emblem, clear of the texts.
        const float lockX = 120 - CardWidth / 2;
        // lockX turns the icon's offset from the left edge into one from the card's centre: 120 -
        // 560 / 2 = -160. It must follow the icon if that moves.
        body.gameObject.Place(new Vector2(lockX, -14), new Vector2(64, 50));
        var shackle = UIFactory.Panel("LockShackle", lockUI.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(14));
        // The shackle spans 2 to 46 in height and the body -39 to 11, so they overlap by 9 and
        // read as one padlock.
        shackle.gameObject.Place(new Vector2(lockX, 24), new Vector2(40, 44));
        var hole = UIFactory.Panel("LockHole", shackle.transform, new Color(0.05f, 0.06f, 0.1f, 1), stretch: false, sprite: Sprites.RoundedRect(8));
        // As a child of the shackle, the hole is placed from the shackle's centre. Its dark fill
        // leaves a white band 10 wide on both sides, since 40 - 20 is shared between them.
        hole.gameObject.Place(new Vector2(0, -4), new Vector2(20, 30));
        lockUI.gameObject.SetActive(false);

        // The component works on these references, so each child made above that changes at run
        // time has to be assigned here. The texts and the icon are left empty above for the card's
        // data.
        var module = go.AddComponent<ModuleButton>();
        module.button = button;
        module.normal = normal;
        module.hover = hover.gameObject;
        module.lockUI = lockUI.gameObject;
        module.images = new[] { icon };
        module.titleTexts = new[] { title };
        module.descTexts = new[] { desc };
        module.bgSprites = new[] { card };
        return go;
    }

    /// <summary>
    /// Makes the tag prefab for the pool. Its width of 230 must stay within the column's TagWidth
    /// of 250, and its height of 56 is what the column's height is reckoned from.
    /// </summary>
    internal static GameObject TagButtonTemplate(Transform templates)
    {
        var go = UIFactory.Node("TagButton", templates);
        go.Place(Vector2.zero, new Vector2(230, 56));
        var element = go.AddComponent<LayoutElement>();
        element.preferredWidth = 230;
        element.preferredHeight = 56;
        Paint(UIFactory.Panel("Background", go.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(36)), Role.Containers);
        var hover = Paint(UIFactory.Panel("Highlight", go.transform, ShellLook.Accent, sprite: Sprites.RoundedRect(36)), Role.Primary);
        // The highlight lies over the background when shown, so it must not take the pointer from
        // it.
        hover.raycastTarget = false;
        hover.gameObject.SetActive(false);
        var label = UIFactory.Label("Label", go.transform, "", 30, Color.white, TextAnchor.MiddleCenter);
        label.raycastTarget = false;
        var tag = go.AddComponent<TagButton>();
        tag.text = label;
        tag.hover = hover.gameObject;
        tag.normalTextColor = WidgetSamples.Role(Role.TextSecondary);
        tag.activeTextColor = WidgetSamples.Role(Role.TextPrimary);
        // Replaces the white the label was made with, so an untouched tag already shows its normal
        // colour.
        label.color = tag.normalTextColor;
        return go;
    }
}

/// <summary>
/// The module cards' emblems, drawn once; the main scene's preparation draws them on the drawing workers (see
/// <see cref="ShellPictures"/>), so that the home panel's build finds them made.
/// </summary>
public static class ModuleArt
{
    public static Sprite Training() => ArtCache.Get("ModuleTraining", DrawTraining);

    public static Sprite Template() => ArtCache.Get("ModuleTemplate", DrawTemplate);

    static Sprite DrawTraining()
    {
        var p = new GuidePainter(360, 360);
        p.Shadow(180, 320, 120, 18);
        // Shapes cover those painted before them, so the ball comes after its shadow and before
        // the folds.
        p.Ball(180, 170, 130, GuidePainter.Hex("#F4A3B8"));
        // The two halves of a brain and its folds.
        p.Capsule(180, 60, 180, 290, 5, GuidePainter.Hex("#C86A86"));
        // Mirrors the folds about the middle line at x = 180: the upper rings land at 120 and 240,
        // the lower ones at 110 and 250.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Ring(180 + side * 60, 120, 34, 9, GuidePainter.Hex("#C86A86"));
            p.Ring(180 + side * 70, 215, 40, 9, GuidePainter.Hex("#C86A86"));
        }
        p.Capsule(70, 300, 290, 300, 14, GuidePainter.Hex("#2E3444"));
        p.Circle(180, 300, 16, GuidePainter.Hex("#5BE0B0"));
        return p.ToSprite("ModuleTraining");
    }

    static Sprite DrawTemplate()
    {
        var p = new GuidePainter(360, 360);
        p.Shadow(180, 320, 120, 18);
        p.RoundRect(80, 200, 200, 90, 30, GuidePainter.Hex("#3A3A48"));
        // Painted after the base, the ball hides the part of it that it overlaps, and the hand
        // comes last to lie on top.
        p.Ball(180, 180, 100, GuidePainter.Hex("#E85A5A"));
        p.Hand(195, 190, 1.1f, rings: true);
        return p.ToSprite("ModuleTemplate");
    }
}
