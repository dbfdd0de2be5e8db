/*
 * Builds the page's object tree and hands its parts to the game. Build lays out matching columns
 * of slots and trays, and BuildBubble fills each slot with a bubble holding a hidden cluster for
 * every critter kind. The game pairs slot, bubble and tray by index, so the three lists must grow
 * together. Sibling order decides what is drawn on top.
 */
using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.TidyTheSea;

namespace Tressil;

/// <summary>Tidy the Sea's page: the sea, a row of bubble slots above a row of trays, and the drag layer over both.</summary>
internal static class TidyTheSeaPage
{
    public const int Slots = 5;
    /// <summary>
    /// Show caps a bubble's count at this number, since it can only switch on critters that were
    /// built.
    /// </summary>
    public const int CrittersPerBubble = 10;
    /// <summary>
    /// A critter is 4 units smaller than the cluster's spacing of 52, so neighbours in the grid do
    /// not touch; a row of four is 3 * 52 + 48 = 204 wide and fits the bubble.
    /// </summary>
    public const float BubbleSize = 230, CritterSize = 48;

    static Sprite Art(string name) => TidyTheSeaArt.instance.Get(name);

    /// <summary>
    /// Appends to the game's lists, so it is meant to run once per game; a second run would double
    /// the slots.
    /// </summary>
    public static GameObject Build((GameObject root, MG_TidyTheSea game) page)
    {
        var (root, game) = page;
        root.AddComponent<ActivityBookBubbleSounds>();
        var sea = BookPageParts.Picture("Sea", root.transform, Art("SeaPage"), new Vector2(0, -10), new Vector2(1560, 780));
        sea.transform.SetAsFirstSibling();
        game.instructionText = BookPageParts.Strip(root.transform, "Instruction", new Vector2(0, 350), new Vector2(820, 88));

        var slots = UIFactory.Node("BubbleSlots", root.transform);
        Place.At(slots, new Vector2(0.5f, 0.5f), new Vector2(0, 145), new Vector2(1400, 260));
        // Centred on the same x as the slots' node, because the game later copies a tray's x
        // straight to its slot.
        var trays = UIFactory.Node("Trays", root.transform);
        Place.At(trays, new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(1400, 240));
        var handler = trays.AddComponent<TrayHandler>();
        var dragLayer = UIFactory.Node("DragLayer", root.transform);
        Place.At(dragLayer, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));

        for (int i = 0; i < Slots; i++)
        {
            var slot = UIFactory.Node("Slot" + i, slots.transform);
            // Columns are centred on the middle slot: with five they stand at -560, -280, 0, 280
            // and 560.
            Place.At(slot, new Vector2(0.5f, 0.5f), new Vector2((i - (Slots - 1) / 2f) * 280, 0), new Vector2(BubbleSize, BubbleSize));
            // The game's bubbleTray holds these bubble slots, not the trays; its intro switches
            // them on one by one.
            game.bubbleTray.Add(slot);
            game.Bubbles.Add(BuildBubble(slot.transform, dragLayer.transform));
            slot.SetActive(false);

            var tray = UIFactory.Panel("Tray" + i, trays.transform, Color.white, stretch: false, sprite: Art("Tray"));
            tray.raycastTarget = true;
            Place.At(tray.gameObject, new Vector2(0.5f, 0.5f), new Vector2((i - (Slots - 1) / 2f) * 280, 0), new Vector2(270, 210));
            var behaviour = tray.gameObject.AddComponent<TrayBehaviour>();
            behaviour.id = i;
            handler.Trays.Add(behaviour);
            tray.gameObject.SetActive(false);
        }
        // Same width as the trays' node above; change both together.
        handler.rowWidth = 1400;
        game.trayHandler = handler;
        // Puts a lifted bubble above slots and trays. After FeedbackOnTop it would put the layer
        // over the feedback as well.
        dragLayer.transform.SetAsLastSibling();
        BookPageParts.FeedbackOnTop(game);
        return root;
    }

    static BubbleDragBehaviour BuildBubble(Transform slot, Transform dragLayer)
    {
        var go = UIFactory.Node("Bubble", slot);
        var rt = Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(BubbleSize, BubbleSize));
        // Covers the bubble and its children, so one switch lets pointer rays through the whole
        // bubble during a drag.
        var group = go.AddComponent<CanvasGroup>();
        var ball = go.AddComponent<Image>();
        ball.sprite = Art("SeaBubble");
        ball.raycastTarget = true;

        var glow = BookPageParts.Picture("Outline", go.transform, Art("BubbleGlow"), Vector2.zero, new Vector2(BubbleSize + 16, BubbleSize + 16));
        var glowGroup = glow.gameObject.AddComponent<CanvasGroup>();
        glowGroup.alpha = 0;

        var bubble = go.AddComponent<BubbleDragBehaviour>();
        foreach (var kind in Enum.GetValues<SEA_CRITTERS>())
        {
            var holder = UIFactory.Node(kind.ToString(), go.transform);
            Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
            var cluster = holder.AddComponent<BubbleObjectCluster>();
            cluster.ClusterType = kind;
            for (int k = 0; k < CrittersPerBubble; k++)
            {
                var critter = BookPageParts.Picture("Critter" + k, holder.transform, Art(TidyTheSeaArt.Critter(kind)), Vector2.zero, new Vector2(CritterSize, CritterSize));
                critter.gameObject.AddComponent<BubbleObjBehaviour>();
                critter.gameObject.SetActive(false);
                cluster.Objects.Add(critter.gameObject);
            }
            holder.SetActive(false);
            bubble.clusterList.Add(cluster);
        }

        // Added after the clusters so that the blot is drawn over the critters; it starts hidden
        // at alpha 0, the state ResetBubble restores.
        var ink = BookPageParts.Picture("Ink", go.transform, Art("InkBlot"), Vector2.zero, new Vector2(BubbleSize + 20, BubbleSize + 20));
        var inkGroup = ink.gameObject.AddComponent<CanvasGroup>();
        inkGroup.alpha = 0;
        ink.gameObject.SetActive(false);

        bubble.canvasGroup = group;
        bubble.outlineCG = glowGroup;
        bubble.InkCnvasGroup = inkGroup;
        bubble.originalParent = slot;
        bubble.tempParent = dragLayer;
        bubble.myRect = rt;
        return bubble;
    }
}
