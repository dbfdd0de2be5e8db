/*
 * Builds the pyramid game's scene in small steps that the caller runs one after another.
 * BuildSteps first makes the shared faces, the card pool and the sounds, then lays out the table,
 * and only then adds the activity, the draw row and the manager, because these are handed the
 * nodes made before them. Tray, TrayLabel and BuildCard are helpers for the repeated parts.
 * Positions that the manager also needs come from PyramidManager's constants, so layout and play
 * share one set of numbers.
 */
using Engine;
using Engine.UI;
using Tressil.PyramidSolitaire;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The pyramid card game: the felt table with the pyramid, the deck and its open draw row, the card store, the
/// round banner, and the HUD, banners and results every activity carries.
/// </summary>
public sealed class PyramidSolitaireScene : ActivitySceneDefinition
{
    /// <summary>
    /// Taken from the enum member with nameof, so renaming the member changes the scene name with
    /// it, and removing it stops the build.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_PyramidSolitaire);
    /// <summary>
    /// Node names in the scene. CardName here names the pooled card's node and is unrelated to
    /// PyramidSolitaireArt.CardName, which makes picture names.
    /// </summary>
    public const string DrawButtonName = "DrawButton", CardName = "Card";
    /// <summary>The table's cards are drawn at this scale of their layout size.</summary>
    public const float TableScale = 1.6f;
    /// <summary>
    /// Sets both the number of open draw slots and their share of the card pool, so changing it
    /// keeps the two in step.
    /// </summary>
    public const int DrawSlotCount = 3;

    public override string Name => SceneName;

    static Sprite Art(string name) => PyramidSolitaireArt.instance.Get(name);

    static readonly Vector2 CardSize = new(PyramidManager.CARD_WIDTH, PyramidManager.CARD_HEIGHT);

    /// <summary>
    /// An iterator: nothing is built until it is enumerated, and each yield lets the caller pause.
    /// It has to be run to its end, since the manager gets its references only in the last part.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        // One object shared by the template and its copies. The list index is the card value, so
        // the order must stay 0 upwards, and each value below DECK needs a picture, which the art
        // has for 0 to 51.
        var faces = new CardFaces
        {
            cardFace = Enumerable.Range(0, PyramidManager.DECK).Select(v => (Sprite?)Art(PyramidSolitaireArt.CardName(v))).ToList(),
            cardBack = Art("CardBack"),
            space = Art("Space"),
        };
        // One card for each place that can hold one: the pyramid, the store and the open draw row.
        // Cards still in the deck need none, as the pile is drawn with its own pictures.
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject1, BuildCard(scene.Templates, faces), PyramidManager.PYRAMID_CARDS + PyramidManager.STASH_COUNT + DrawSlotCount);
        scene.RemarkPool(ObjectPoolHandler.PoolType.PoolObject4, 4);
        scene.Sounds(PyramidSolitaireSounds.Clips);

        scene.Background(Color.white, ArtGradient.Vertical("PyramidSolitaireFelt", new Color(0.07f, 0.3f, 0.2f, 1f), new Color(0.13f, 0.47f, 0.32f, 1f)));
        var screen = scene.AddScreen();
        yield return null;

        // The table: laid out in card units, then scaled up as one piece.
        var table = UIFactory.Node("Table", screen.transform);
        var tableRt = Place.At(table, new Vector2(0.5f, 0.5f), new Vector2(-205, -85), new Vector2(987.49207f, 778.8f));
        // The node's 987.5 by 778.8 becomes about 1580 by 1246 in its parent. Children inherit the
        // scale, so their offsets and sizes below are in unscaled card units, while the table's
        // own offset of (-205, -85) is not enlarged.
        tableRt.localScale = new Vector3(TableScale, TableScale, 1);
        var board = UIFactory.Node("Board", table.transform);
        var boardRt = Place.At(board, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(987.49207f, 778.8f));
        var cards = UIFactory.Node("Cards", table.transform);
        var cardsRt = Place.At(cards, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(10, 10));
        var holder = UIFactory.Node("CardHolder", cards.transform);
        var holderRt = Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));

        // The right-hand side: the deck with its open row, and the card store under it.
        var drawTray = Tray(table.transform, "DrawTray", new Vector2(452, 200), new Vector2(438, 196));
        TrayLabel(drawTray, "PyramidSolitaire_Draw");
        var deck = UIFactory.Node("Deck", table.transform);
        Place.At(deck, new Vector2(0.5f, 0.5f), new Vector2(300, 190), CardSize);
        // Lies beneath the layers and the pile, so it comes into view only where those are hidden.
        var deckSpace = UIFactory.Panel("Empty", deck.transform, Color.white, sprite: Art("Space"));
        // The pictures of the deck take no taps; those belong to the draw button's own image.
        deckSpace.raycastTarget = false;
        var deckBase = UIFactory.Node("DeckBase", deck.transform);
        ((RectTransform)deckBase.transform).Stretch();
        for (int i = 0; i < 3; i++)
        {
            var layer = UIFactory.Panel("Layer" + i, deckBase.transform, Color.white, stretch: false, sprite: Art("CardBack"));
            layer.raycastTarget = false;
            // The offsets 0, -2 and -4 give the deck its thickness. All three layers hang under
            // DeckBase, so the manager can handle them as one node.
            Place.At(layer.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-2 * i, -2 * i), CardSize);
        }
        var drawButtonGo = UIFactory.Node(DrawButtonName, deck.transform);
        ((RectTransform)drawButtonGo.transform).Stretch();
        // The pile's top card sits one unit higher per card left; a lift of a tenth keeps it on the stack.
        var lift = UIFactory.Node("PileLift", drawButtonGo.transform);
        var liftRt = Place.At(lift, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        // Only distances inside the lift shrink: a pile moved up by 30 in its own units rises by 3
        // on the table.
        liftRt.localScale = new Vector3(1, 0.1f, 1);
        var pile = UIFactory.Node("DrawCards", lift.transform);
        var pileRt = Place.At(pile, new Vector2(0.5f, 0.5f), Vector2.zero, CardSize);
        // Undoes the lift's squeeze, 0.1 * 10 = 1, so the card picture keeps its shape. The two
        // factors have to change together.
        pileRt.localScale = new Vector3(1, 10, 1);
        var pileFace = UIFactory.Panel("Top", pile.transform, Color.white, sprite: Art("CardBack"));
        pileFace.raycastTarget = false;
        // Gives the button an area to hit: the image is fully transparent, so the pile shows while
        // taps still land on it.
        var drawHit = drawButtonGo.AddComponent<Image>();
        drawHit.color = new Color(1, 1, 1, 0);
        var drawButton = drawButtonGo.AddComponent<Button>();
        drawButton.targetGraphic = drawHit;
        // Made after the pile under the same parent, so the count is drawn over the cards. It is
        // anchored to the button's bottom edge.
        var countBadge = UIFactory.Panel("CountBadge", drawButtonGo.transform, new Color(0.1f, 0.12f, 0.16f, 0.85f), stretch: false, sprite: Sprites.RoundedRect(20));
        countBadge.raycastTarget = false;
        Place.At(countBadge.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(56, 30), new Vector2(0.5f, 0f));
        var count = WidgetSamples.Label("Count", countBadge.transform, "31", 22, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        count.raycastTarget = false;

        var slotsGo = new List<GameObject>();
        for (int i = 0; i < DrawSlotCount; i++)
        {
            var slot = UIFactory.Node("DrawSlot" + i, table.transform);
            // Slots run from left to right in list order, one CARD_DISTANCE apart, starting at x =
            // 410, right of the deck at 300.
            Place.At(slot, new Vector2(0.5f, 0.5f), new Vector2(410 + i * PyramidManager.CARD_DISTANCE, 190), CardSize);
            var space = UIFactory.Panel("Empty", slot.transform, Color.white, sprite: Art("Space"));
            space.raycastTarget = false;
            slot.AddComponent<DrawCardSlots>();
            // Slots start hidden and are handed to the draw row through the list.
            slot.SetActive(false);
            slotsGo.Add(slot);
        }

        // The tray's place and size, and the holder's place below, are PyramidManager constants;
        // move them there, not here.
        var stashTray = Tray(table.transform, "StashTray", PyramidManager.StashTrayAt, PyramidManager.StashTraySize);
        TrayLabel(stashTray, "PyramidSolitaire_Stash");
        var stashHolder = UIFactory.Node("StashHolder", table.transform);
        var stashRt = Place.At(stashHolder, new Vector2(0.5f, 0.5f), PyramidManager.StashHolderAt, new Vector2(10, 10));
        stashHolder.AddComponent<StashHandler>();

        var roundBanner = ActivityHud.RoundBanner(screen.transform);

        yield return null;
        // The steps are lazy too, so they must be walked through for the frame to be built;
        // passing each one on keeps its pauses.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_PyramidSolitaire>(BrainTrainingActivity_PyramidSolitaire.levelTable());
        // The draw row is made before the manager, which is given a reference to it, and both sit
        // on the same holder object.
        var drawRow = scene.Holder.AddComponent<DrawCardHandler>();
        drawRow.drawCardSlots = slotsGo;
        var manager = scene.Holder.AddComponent<PyramidManager>();
        manager.gm = activity;
        manager.Cards = cardsRt;
        manager.cardHolder = holderRt;
        manager.StashHolder = stashRt;
        manager.StashTray = (RectTransform)stashTray;
        manager.Transform = boardRt;
        manager.DrawButton = drawButtonGo;
        // This is the pile inside the lift, not the lift itself, so heights set on it are reduced
        // to a tenth.
        manager.DrawCards = pileRt;
        manager.DrawDeck = deckBase;
        manager.drawCountText = count;
        manager.drawcardHandler = drawRow;
        // Connected in code once the manager exists, as the button was made long before it.
        drawButton.onClick.AddListener(manager.OnDrawCard);
        activity.roundBanner = roundBanner;
        activity.pyramidHandler = manager;
        activity.drawCardHandler = drawRow;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Makes a tinted, rounded panel that ignores taps, and returns its transform as the parent for
    /// a label.
    /// </summary>
    static Transform Tray(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var tray = UIFactory.Panel(name, parent, new Color(0.03f, 0.16f, 0.1f, 0.45f), stretch: false, sprite: Sprites.RoundedRect(24));
        tray.raycastTarget = false;
        Place.At(tray.gameObject, new Vector2(0.5f, 0.5f), at, size);
        return tray.transform;
    }

    static void TrayLabel(Transform tray, string key)
    {
        // The text is left empty because the key supplies it through ShellUI.Localized.
        var label = ShellUI.Localized(WidgetSamples.Label("Label", tray, "", 18, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold), key);
        label.raycastTarget = false;
        // Set after the label is made, so this tint replaces the colour of the role passed above.
        label.color = new Color(0.85f, 0.95f, 0.88f, 0.9f);
        // Anchor and pivot are both the top left corner, so the offset is measured from there: 14
        // in and 4 down.
        Place.At(label.gameObject, new Vector2(0f, 1f), new Vector2(14, -4), new Vector2(400, 26), new Vector2(0, 1));
    }

    /// <summary>The card every pooled card is a copy of: a gold frame for the selection, the picture and its button.</summary>
    static GameObject BuildCard(Transform templates, CardFaces faces)
    {
        var go = UIFactory.Node(CardName, templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, CardSize);
        var frame = UIFactory.Panel("SelectionFrame", go.transform, new Color(1f, 0.82f, 0.3f, 1f), stretch: false, sprite: Sprites.RoundedRect(20));
        frame.raycastTarget = false;
        // Ten units larger than the card in each direction, which leaves a rim of 5 on each side.
        // It is made before the face and so lies behind it.
        Place.At(frame.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, CardSize + new Vector2(10, 10));
        frame.gameObject.SetActive(false);
        // A card shows its back until its behaviour sets another picture.
        var face = UIFactory.Panel("Face", go.transform, Color.white, sprite: faces.cardBack);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        var card = go.AddComponent<CardBehaviour>();
        card.cardFacesSO = faces;
        card.cardImage = face;
        card.cardButton = button;
        card.selectionFrame = frame.gameObject;
        return go;
    }
}
