/*
 * Builds the shop scene in code: BuildSteps makes the two pools, the shelves, the question, the
 * wallet, the receipt and the buttons, then hands them to the activity, which runs the game with
 * them. BuildShopItem and BuildReceiptLine make the templates that the pools are given. The layout
 * constants are shared between the drawing here and the activity, which gets ShelfPlace, the
 * receipt's room and a line's height as values to place goods and lines by. ShownWithText keeps a
 * plate or label hidden until the activity writes a text beside it.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.ZivezozOravodu;
using PoolType = Tressil.ObjectPoolHandler.PoolType;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The shop: the question over two shelves of priced goods, the wallet with the budget, the receipt with its
/// lines and total, the checkout and continue buttons, the round banner, and the HUD, banners and results every
/// activity carries.
/// </summary>
public sealed class ZivezozOravoduScene : ActivitySceneDefinition
{
    /// <summary>
    /// Taken from the enum member by nameof, so the scene's name follows the enum and a renamed
    /// member can't leave an old string behind.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_ZivezozOravodu);
    /// <summary>The game's text table, named as the catalogue names it so that its progress page finds the same texts.</summary>
    public const string TextTable = "GameText_ZivezozOravodu";
    public const string CheckoutButtonName = "CheckoutButton", ContinueButtonName = "ContinueButton";
    /// <summary>
    /// Cards stand 204 apart and are 196 wide, which leaves a gap of 8. Positions count from the
    /// middle of the screen, and the shelves sit left of it to leave the right side to the receipt.
    /// </summary>
    public const float CardWidth = 196, CardHeight = 250, CardSpacing = 204, ShelfCentreX = -330, TopRowY = 150, BottomRowY = -170;
    /// <summary>
    /// The heights have to agree with the room for lines below: 845 - 130 - 110 = 605, while ten
    /// plain lines and two with a badge need 10 * 46 + 2 * 68 = 596. Making a line higher can push
    /// the last one into the total.
    /// </summary>
    public const float ReceiptX = 630, ReceiptY = -2, ReceiptWidth = 520, ReceiptHeight = 845, LineWidth = 460, LineHeight = 46, BadgeLineHeight = 68;
    /// <summary>Room for the receipt's lines between the hint and the total: twelve lines, two of them with a badge.</summary>
    public const float LineRoom = ReceiptHeight - 130 - 110;

    /// <summary>
    /// The invariant culture keeps the number's form the same whatever the device's language, so a
    /// node can be found by its name: place 3 gives "ShopItem3".
    /// </summary>
    public static string ItemName(int place) => "ShopItem" + place.ToString(CultureInfo.InvariantCulture);
    public static string LineName(int place) => "ReceiptLine" + place.ToString(CultureInfo.InvariantCulture);

    public override string Name => SceneName;

    static Sprite Art(string name) => ZivezozOravoduArt.instance.Get(name);

    static readonly Color Ink = new(0.2f, 0.15f, 0.12f, 1f);

    /// <summary>Shelf place i of n: the first half (rounded up) on the upper shelf, the rest below, each row centred.</summary>
    public static Vector2 ShelfPlace(int place, int n)
    {
        // The integer division gives the odd good to the upper shelf: 5 goods make 3 above and 2
        // below, and a single good stands above.
        int top = (n + 1) / 2;
        bool upper = place < top;
        int inRow = upper ? top : n - top;
        int column = upper ? place : place - top;
        // Dividing by 2f keeps the half steps that centre an even row. Of 5 goods, place 0 has
        // column 0 of 3 and stands at x -330 - 204 = -534, y 150; place 4 has column 1 of 2 and
        // stands at x -330 + 0.5 * 204 = -228, y -170.
        return new Vector2(ShelfCentreX + (column - (inRow - 1) / 2f) * CardSpacing, upper ? TopRowY : BottomRowY);
    }

    /// <summary>
    /// An iterator: nothing is built until the caller steps through it, and each yield hands
    /// control back between two parts of the work. The caller has to run it to the end, as the
    /// activity is wired in the last part.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        // The text table is set before the first Localized call below, whose keys begin with
        // "ZO_". Without a text manager this step is skipped.
        TextManager.instance?.SetGameTextList(TextListObject.FromData(TextTable, (TextTable, TextManager.MessageText.Game)));
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        // Shelf items and receipt lines get pools of the same size, so there can be as many lines
        // as goods on the shelves.
        scene.Pool(PoolType.PoolObject1, BuildShopItem(scene.Templates), BrainTrainingActivity_ZivezozOravodu.MAX_ITEMSIZE);
        scene.Pool(PoolType.PoolObject2, BuildReceiptLine(scene.Templates), BrainTrainingActivity_ZivezozOravodu.MAX_ITEMSIZE);
        scene.RemarkPool(PoolType.PoolObject3, 4);
        scene.Sounds(ZivezozOravoduSounds.Clips);

        scene.Background(Color.white, Art("ShopWall"));
        var floor = UIFactory.Panel("Floor", scene.Canvas.transform, new Color(0.62f, 0.42f, 0.26f, 1f), stretch: false);
        floor.raycastTarget = false;
        Place.At(floor.gameObject, new Vector2(0.5f, 0f), Vector2.zero, new Vector2(2400, 150), new Vector2(0.5f, 0f));
        var screen = scene.AddScreen();
        yield return null;

        // The shelves: a plank under each row of goods.
        foreach (float y in new[] { TopRowY, BottomRowY })
        {
            var plank = UIFactory.Panel("Shelf", screen.transform, Color.white, stretch: false, sprite: Art("Shelf"));
            plank.raycastTarget = false;
            // The pivot at the top makes this y the plank's upper edge: 30 above the lower edge of
            // the cards, so 150 - 125 + 30 = 55 for the upper row. The planks are made before the
            // item holder so that the cards are drawn in front of them.
            Place.At(plank.gameObject, new Vector2(0.5f, 0.5f), new Vector2(ShelfCentreX, y - CardHeight / 2 + 30), new Vector2(1320, 120), new Vector2(0.5f, 1f));
        }
        var holder = UIFactory.Node("ItemHolder", screen.transform);
        // The holder lies at the middle of the screen, the point that the positions from
        // ShelfPlace count from; moving it would shift the goods off their planks.
        var itemHolder = Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));

        // The question over the shelves.
        var question = UIFactory.Node("Question", screen.transform);
        Place.At(question, new Vector2(0.5f, 1f), new Vector2(-475, -175), new Vector2(940, 96));
        var plate = UIFactory.Panel("Back", question.transform, new Color(0.36f, 0.22f, 0.13f, 0.92f), sprite: Sprites.RoundedRect(36));
        plate.raycastTarget = false;
        var questionText = WidgetSamples.Label("QuestionText", question.transform, "", 38, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        questionText.color = new Color(1f, 0.97f, 0.9f, 1f);
        questionText.raycastTarget = false;
        // Watches from the question node, which stays active, and switches the plate alone. If it
        // switched off its own node, its Update would stop and the plate would not come back.
        var questionShown = question.AddComponent<ShownWithText>();
        (questionShown.text, questionShown.target) = (questionText, plate.gameObject);

        // The wallet with the budget, beside the question.
        var wallet = UIFactory.Node("WalletLabel", screen.transform);
        Place.At(wallet, new Vector2(0.5f, 1f), new Vector2(175, -175), new Vector2(320, 96));
        var walletPlate = UIFactory.Panel("Back", wallet.transform, new Color(0.36f, 0.22f, 0.13f, 0.92f), sprite: Sprites.RoundedRect(36));
        walletPlate.raycastTarget = false;
        var walletIcon = UIFactory.Panel("WalletIcon", wallet.transform, Color.white, stretch: false, sprite: Art("Wallet"));
        walletIcon.raycastTarget = false;
        Place.At(walletIcon.gameObject, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(106, 88), new Vector2(0, 0.5f));
        // The caption gets its words from the text table by key; the amount below it starts empty
        // and is handed to the activity as budgetText.
        var budgetLabel = ShellUI.Localized(WidgetSamples.Label("BudgetLabel", wallet.transform, "", 27, Role.TextSecondary, TextAnchor.MiddleLeft), "ZO_Budget");
        Place.At(budgetLabel.gameObject, new Vector2(0f, 0.5f), new Vector2(132, 24), new Vector2(170, 36), new Vector2(0, 0.5f));
        budgetLabel.color = new Color(0.95f, 0.85f, 0.68f, 1f);
        var budgetText = WidgetSamples.Label("BudgetText", wallet.transform, "", 42, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(budgetText.gameObject, new Vector2(0f, 0.5f), new Vector2(132, -16), new Vector2(180, 52), new Vector2(0, 0.5f));
        budgetText.color = new Color(0.98f, 0.86f, 0.4f, 1f);
        foreach (var t in new[] { budgetLabel, budgetText }) t.raycastTarget = false;

        // The receipt: its title, the hint while it holds lines, the lines and, after the checkout, the total.
        var receipt = UIFactory.Node("Receipt", screen.transform);
        Place.At(receipt, new Vector2(0.5f, 0.5f), new Vector2(ReceiptX, ReceiptY), new Vector2(ReceiptWidth, ReceiptHeight));
        var paper = UIFactory.Panel("Paper", receipt.transform, Color.white, sprite: Art("ReceiptPaper"));
        paper.raycastTarget = false;
        var title = ShellUI.Localized(WidgetSamples.Label("ReceiptTitle", receipt.transform, "", 38, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), "ZO_Receipt");
        Place.At(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(440, 56));
        title.color = Ink;
        var hint = ShellUI.Localized(WidgetSamples.Label("TapItem", receipt.transform, "", 27, Role.TextSecondary, TextAnchor.MiddleCenter), "ZO_TapToRemove");
        Place.At(hint.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(480, 40));
        hint.color = new Color(0.45f, 0.4f, 0.35f, 1f);
        // Hidden at the start; the activity gets this object as tapItem.
        hint.gameObject.SetActive(false);
        var lines = UIFactory.Node("ReceiptLines", receipt.transform);
        // Starts 130 below the top of the paper, the same 130 that LineRoom takes off, and has its
        // pivot at the top so that lines are counted downwards from there. Change the two numbers
        // together.
        var linesRt = Place.At(lines, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(LineWidth, 10), new Vector2(0.5f, 1f));
        var totalRow = UIFactory.Node("TotalRow", receipt.transform);
        // Ends 40 + 60 = 100 above the lower edge of the paper, within the 110 that LineRoom keeps
        // free for it.
        Place.At(totalRow, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(LineWidth, 60), new Vector2(0.5f, 0f));
        var totalLabel = ShellUI.Localized(WidgetSamples.Label("TotalLabel", totalRow.transform, "", 34, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold), "ZO_Total");
        totalLabel.color = Ink;
        var totalText = WidgetSamples.Label("TotalText", totalRow.transform, "", 38, Role.TextPrimary, TextAnchor.MiddleRight, FontStyle.Bold);
        totalText.color = Ink;
        foreach (var t in new[] { title, hint, totalLabel, totalText }) t.raycastTarget = false;
        // The caption "total" appears once totalText is filled, so the activity has only the
        // amount to set and clear.
        var totalShown = totalRow.AddComponent<ShownWithText>();
        (totalShown.text, totalShown.target) = (totalText, totalLabel.gameObject);

        var palette = ColorManager.Current;
        // Both buttons are made for the same place under the receipt and start hidden, so one at
        // most should be active at a time; with both on, the later one would cover the other.
        Button ActionButton(string name, string key)
        {
            var b = ShellUI.Button(name, screen.transform, palette, Role.Primary, Role.TextPrimary);
            Place.At(b.gameObject, new Vector2(0.5f, 0f), new Vector2(ReceiptX, 26), new Vector2(380, 92), new Vector2(0.5f, 0f));
            if (b.GetComponentInChildren<Text>() is { } label) ShellUI.Localized(label, key);
            b.gameObject.SetActive(false);
            return b;
        }
        var done = ActionButton(CheckoutButtonName, "ZO_Checkout");
        var next = ActionButton(ContinueButtonName, "ZO_Continue");

        var roundBanner = ActivityHud.RoundBanner(screen.transform);

        yield return null;
        // The scaffold's own steps are passed on one by one, so that their pauses reach the caller
        // too.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_ZivezozOravodu>(BrainTrainingActivity_ZivezozOravodu.levelTable());
        // From here to the next yield the fields are set and the listeners added in one go, so the
        // caller gets no turn while the activity is half wired.
        activity.itemDataFile = BrainTrainingActivity_ZivezozOravodu.catalogueTable();
        activity.roundBanner = roundBanner;
        activity.itemHolder = itemHolder;
        activity.itemReceiptHolder = linesRt;
        activity.tapItem = hint.gameObject;
        activity.walletLabel = wallet;
        activity.budgetText = budgetText;
        activity.totalText = totalText;
        activity.questionText = questionText;
        activity.doneButton = done;
        activity.continueButton = next;
        // The place in this array is the place in Goods, so picture 0 is the apple. Changing the
        // order of Goods changes which picture a number stands for.
        activity.itemsprites = ZivezozOravoduArt.Goods.Select(g => (Sprite?)Art(g)).ToArray();
        activity.shelfPlace = ShelfPlace;
        activity.receiptRoom = LineRoom;
        // A price with a line break in it takes two rows and gets 68, any other gets 46; a line
        // without a price label counts as a plain one. The activity measures its lines with this
        // instead of knowing the layout.
        activity.lineHeight = line => line.priceUI is { } p && p.text.Contains('\n', StringComparison.Ordinal) ? BadgeLineHeight : LineHeight;
        var shake = receipt.AddComponent<Shake>();
        // Called with whether the checkout was right; a wrong one shakes the whole receipt, a
        // right one does nothing here.
        activity.checkedOut = right =>
        {
            if (!right) shake.Play();
        };
        done.onClick.AddListener(activity.OnCheckout);
        next.onClick.AddListener(activity.OnContinue);
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Builds the template for one good on the shelf. The root carries the tap: the parts laid over
    /// it have raycastTarget off, so a tap on the picture, price or badge still reaches the button.
    /// The ShopItem component at the end is given each part it has to fill or switch.
    /// </summary>
    static GameObject BuildShopItem(Transform templates)
    {
        var go = UIFactory.Node("ShopItem", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(CardWidth, CardHeight));
        // The root's own image lies behind the face and is 12 larger both ways, so 6 of it shows
        // on each side as a coloured frame. It is also the button's target graphic.
        var heat = go.AddComponent<Image>();
        heat.sprite = Sprites.RoundedRect(30);
        heat.type = Image.Type.Sliced;
        heat.color = ShopItem.HeatIdle;
        var face = UIFactory.Panel("Face", go.transform, Color.white, stretch: false, sprite: Art("ItemCard"));
        face.raycastTarget = false;
        Place.At(face.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(CardWidth - 12, CardHeight - 12));
        var picture = UIFactory.Panel("Picture", go.transform, Color.white, stretch: false, sprite: Art(ZivezozOravoduArt.Goods[0]));
        picture.raycastTarget = false;
        Place.At(picture.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 34), new Vector2(140, 140));
        var name = WidgetSamples.Label("Name", go.transform, "", 28, Role.TextPrimary, TextAnchor.MiddleCenter);
        Place.At(name.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -58), new Vector2(CardWidth - 16, 36));
        name.color = new Color(0.4f, 0.33f, 0.28f, 1f);
        var tag = UIFactory.Panel("PriceTag", go.transform, Color.white, stretch: false, sprite: Art("PriceTag"));
        tag.raycastTarget = false;
        Place.At(tag.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -96), new Vector2(172, 56));
        // The label's left edge is moved in by 26, which keeps the centred price away from the
        // hole drawn at the left end of the tag.
        var price = WidgetSamples.Label("Price", tag.transform, "", 32, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        ((RectTransform)price.transform).offsetMin = new Vector2(26, 0);
        price.color = Ink;

        // Makes a badge hanging 14 out over the card's upper left corner and returns its object,
        // with the label through text. Discount and tax use the same corner and start hidden, so a
        // card has room for one of them at a time.
        GameObject Badge(string nameOf, string sprite, out Text text)
        {
            var badge = UIFactory.Panel(nameOf, go.transform, Color.white, stretch: false, sprite: Art(sprite));
            badge.raycastTarget = false;
            Place.At(badge.gameObject, new Vector2(0f, 1f), new Vector2(-14, 14), new Vector2(170, 54), new Vector2(0, 1));
            text = WidgetSamples.Label("Text", badge.transform, "", 27, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
            ((RectTransform)text.transform).offsetMin = new Vector2(30, 0);
            text.color = Color.white;
            text.raycastTarget = false;
            // "-20% OFF" is among the shortest: other languages' words shrink to the badge.
            text.resizeTextForBestFit = true;
            text.resizeTextMinSize = 14;
            text.resizeTextMaxSize = 27;
            badge.gameObject.SetActive(false);
            return badge.gameObject;
        }
        var discount = Badge("DiscountBadge", "DiscountBadge", out var discountText);
        var tax = Badge("TaxBadge", "TaxBadge", out var taxText);

        var mark = UIFactory.Panel("Selected", go.transform, Color.white, stretch: false, sprite: Art("Tick"));
        mark.raycastTarget = false;
        // Pinned by its upper right corner and pushed 14 out both ways, so the tick overlaps the
        // corner opposite the badges.
        Place.At(mark.gameObject, new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(64, 64), new Vector2(1, 1));
        mark.gameObject.SetActive(false);
        foreach (var t in new[] { name, price }) t.raycastTarget = false;

        var button = go.AddComponent<Button>();
        button.targetGraphic = heat;
        go.AddComponent<PopIn>();
        var item = go.AddComponent<ShopItem>();
        item.itemObj = mark.gameObject;
        item.heatmap = heat;
        item.itemUI = picture;
        item.nameUI = name;
        item.priceUI = price;
        item.discountObj = discount;
        item.discountUI = discountText;
        item.taxObj = tax;
        item.taxAmountUI = taxText;
        return go;
    }

    static GameObject BuildReceiptLine(Transform templates)
    {
        var go = UIFactory.Node("ReceiptLine", templates);
        Place.At(go, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(LineWidth, LineHeight - 4), new Vector2(0.5f, 1f));
        var bg = go.AddComponent<Image>();
        bg.sprite = Sprites.RoundedRect(12);
        bg.type = Image.Type.Sliced;
        bg.color = new Color(0.75f, 0.75f, 0.75f, 1f);
        var picture = UIFactory.Panel("Picture", go.transform, Color.white, stretch: false, sprite: Art(ZivezozOravoduArt.Goods[0]));
        picture.raycastTarget = false;
        Place.At(picture.gameObject, new Vector2(0f, 1f), new Vector2(8, -2), new Vector2(40, 40), new Vector2(0, 1));
        var name = WidgetSamples.Label("Name", go.transform, "", 28, Role.TextPrimary, TextAnchor.UpperLeft);
        Place.At(name.gameObject, new Vector2(0f, 1f), new Vector2(58, -4), new Vector2(220, 40), new Vector2(0, 1));
        name.color = Ink;
        var price = WidgetSamples.Label("Price", go.transform, "", 28, Role.TextPrimary, TextAnchor.UpperRight, FontStyle.Bold);
        // Higher than the line itself, so that a price of two rows has room: it starts 4 down and
        // is 64 high, together the 68 of BadgeLineHeight.
        Place.At(price.gameObject, new Vector2(1f, 1f), new Vector2(-12, -4), new Vector2(200, 64), new Vector2(1, 1));
        price.color = Ink;
        foreach (var t in new[] { name, price }) t.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = bg;
        go.AddComponent<PopIn>();
        var line = go.AddComponent<ReceiptItem>();
        line.itemUI = picture;
        line.BG = bg;
        line.nameUI = name;
        line.priceUI = price;
        return go;
    }
}

/// <summary>Shows the target only while the watched text holds something: the total's label waits for the total, the question's plate for the question.</summary>
public sealed class ShownWithText : MonoBehaviour
{
    public Text? text;
    /// <summary>
    /// Must not be the node this component sits on or one above it, since switching that off would
    /// also stop the Update that switches it on again.
    /// </summary>
    public GameObject? target;

    protected override void Update()
    {
        // A missing label counts as an empty one. The state is compared before SetActive, so the
        // target is touched on a change and not in each frame.
        bool show = !string.IsNullOrEmpty(text?.text);
        if (target is not null && target.activeSelf != show) target.SetActive(show);
    }
}
