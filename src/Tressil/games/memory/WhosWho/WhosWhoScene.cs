/*
 * Builds the game's whole scene in code and wires it to its activity. BuildSteps is an iterator
 * that creates the nodes first, back to front because later siblings draw over earlier ones, then
 * adds the activity, hands it the finished parts and lets the scaffold finish. BuildSlot and
 * BuildCard make the places for people and the answer cards, and both use BuildCharacter for a
 * face of stacked layers. Slots, emoticons and plates live in separate holders and are matched by
 * index through X, so their loops must run over the same SlotCount.
 */
using Engine;
using Engine.UI;
using Tressil.WhosWho;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The people memory game: a room to meet in, three places where people stand with their emoticons and name
/// plates, the speech bubble with its skip button, four answer cards, the instruction, the round banner, the hidden
/// source faces, and the HUD, banners and results every activity carries.
/// </summary>
public sealed class WhosWhoScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_WhosWho);
    public const int SlotCount = 3, CardCount = 4;
    /// <summary>
    /// Positions count from the middle of the screen. FaceScale makes a 256 x 320 person 320 x 400,
    /// inside the 340 x 420 slot; CardAvatarScale makes one about 159 x 198, inside the 256 x 224
    /// card. Card spacing leaves 290 - 256 = 34 between cards.
    /// </summary>
    public const float SlotSpacing = 560, SlotY = -40, FaceScale = 1.25f, CardY = -405, CardSpacing = 290, CardAvatarScale = 0.62f;
    public const string SkipButtonName = "WhosWhoSkip";

    public static string SlotName(int slot) => "WhosWhoSlot" + slot;

    /// <summary>
    /// This names the panel that takes the pointer inside a card, not the card's outer node, which
    /// BuildCard calls Card0, Card1 and so on.
    /// </summary>
    public static string CardName(int card) => "WhosWhoCard" + card;

    static readonly Color Ink = ArtColor.Hex("#2E2438");

    public override string Name => SceneName;

    static Sprite Art(string name) => WhosWhoArt.instance.Get(name);

    /// <summary>
    /// Nothing here runs until the caller enumerates it, and each yield hands control back between
    /// stages. The scene is complete only once the enumeration has reached its end, since the
    /// references are wired late.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        TextManager.instance?.SetGameTextList(TextListObject.FromData("WhosWhoText", ("WhosWho", TextManager.MessageText.Game)));
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        // FloatingJitter reads MathC.Instance on each frame and leaves its element still while
        // that is null, so the speech and the cards need this service to float.
        scene.Services.AddComponent<MathC>();
        scene.RemarkPool(ObjectPoolHandler.PoolType.PoolObject1, 4);
        scene.Sounds(WhosWhoSounds.Clips);

        var bg = scene.Background(Color.white, Art("Room0"));
        var screen = scene.AddScreen();
        yield return null;

        // The source faces: hidden, one a person of the round.
        var characterList = UIFactory.Node("CharacterList", screen.transform);
        Place.At(characterList, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        for (int i = 0; i < BrainTrainingActivity_Whoswho.SourceCharacters; i++) BuildCharacter(characterList.transform, "Source" + i, 1);
        characterList.SetActive(false);

        var characterHolder = Holder(screen.transform, "CharacterHolder");
        var slots = new AnswerCharacter[SlotCount];
        for (int j = 0; j < SlotCount; j++) slots[j] = BuildSlot(characterHolder.transform, j);

        var emoHolder = Holder(screen.transform, "EmoHolder");
        for (int j = 0; j < SlotCount; j++)
        {
            var e = UIFactory.Panel("Emoticon" + j, emoHolder.transform, Color.white, stretch: false, sprite: Art(WhosWhoArt.Emoticons[2]));
            e.raycastTarget = false;
            // The emoticon sits up and right of its person, at y -40 + 100 = 60. The 125 is given
            // to the activity again as EmoticonOffsetX, so change both together.
            Place.At(e.gameObject, new Vector2(0.5f, 0.5f), new Vector2(X(j) + 125, SlotY + 100), new Vector2(104, 104));
            var emoticon = UIFactory.Panel("Face", e.transform, Color.white, sprite: Art(WhosWhoArt.Emoticons[2]));
            emoticon.raycastTarget = false;
            // The outer panel becomes fully transparent and serves as a place holder; the Face
            // child has its own colour, so it is what shows once it is made active.
            e.color = new Color(1, 1, 1, 0);
            slots[j].emoticon = emoticon;
            slots[j].emoticons = WhosWhoArt.Emoticons.Select(n => (Sprite?)Art(n)).ToArray();
            emoticon.gameObject.SetActive(false);
        }

        var profileHolder = Holder(screen.transform, "ProfileHolder");
        for (int j = 0; j < SlotCount; j++)
        {
            var plate = UIFactory.Panel("Profile" + j, profileHolder.transform, Color.white, stretch: false, sprite: Art("NamePlate"));
            plate.raycastTarget = false;
            Place.At(plate.gameObject, new Vector2(0.5f, 0.5f), new Vector2(X(j), SlotY - 300), new Vector2(400, 150));
            var text = WidgetSamples.Label("Name", plate.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
            text.color = Ink;
            text.raycastTarget = false;
            ((RectTransform)text.transform).offsetMin = new Vector2(14, 8);
            ((RectTransform)text.transform).offsetMax = new Vector2(-14, -8);
            // NamePlate switches off the plate's Image and not its object, so the component keeps
            // running and can bring the plate back when the empty label gets a name.
            var shown = plate.gameObject.AddComponent<NamePlate>();
            shown.plate = plate;
            shown.label = text;
        }

        // The speech bubble over the person speaking; a tap on skip shows the rest of the sentence at once.
        var speech = UIFactory.Node("Speech", screen.transform);
        Place.At(speech, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(620, 232));
        // On its start the jitter takes the position set above as its centre, and while switched
        // on it rewrites the position on each late update. To move the speech, call
        // SetCenterPosition, because a position set directly is overwritten.
        var jitter = speech.AddComponent<FloatingJitter>();
        jitter.jitterAmount = 6;
        var bubble = UIFactory.Panel("Bubble", speech.transform, Color.white, sprite: Art("Bubble"));
        bubble.raycastTarget = false;
        // The group sits on the bubble and not on the speech node, so fading it takes the text
        // along but leaves the skip button, a child of the speech, as it is.
        bubble.gameObject.AddComponent<CanvasGroup>();
        var speechText = WidgetSamples.Label("SpeechText", bubble.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        speechText.color = Ink;
        speechText.raycastTarget = false;
        ((RectTransform)speechText.transform).offsetMin = new Vector2(40, 56);
        ((RectTransform)speechText.transform).offsetMax = new Vector2(-40, -22);
        var skip = ShellUI.Button(SkipButtonName, speech.transform, ColorManager.Current, Role.Primary, Role.TextPrimary);
        Place.At(skip.gameObject, new Vector2(1f, 0f), new Vector2(-30, 58), new Vector2(150, 58), new Vector2(1, 0));
        if (skip.GetComponentInChildren<Text>() is { } skipText)
        {
            ShellUI.Localized(skipText, "WhosWho_Skip");
            skipText.fontSize = 28;
        }
        var speechOffset = UIFactory.Node("SpeechOffset", screen.transform);
        Place.At(speechOffset, new Vector2(0.5f, 0.5f), new Vector2(0, 270), new Vector2(10, 10));

        // The answer cards along the bottom, and the layer a dragged card travels in, above everything else.
        var answerHolder = Holder(screen.transform, "AnswerHolder");
        var cards = new AnswerItem[CardCount];
        // Made before the cards because BuildCard hands it to each of them.
        var dragLayer = Holder(screen.transform, "DragLayer");
        for (int k = 0; k < CardCount; k++) cards[k] = BuildCard(answerHolder.transform, dragLayer.transform, k);

        var instruction = UIFactory.Node("Instruction", screen.transform);
        Place.At(instruction, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1100, 72));
        var plateBack = UIFactory.Panel("Back", instruction.transform, new Color(0.18f, 0.13f, 0.24f, 0.88f), sprite: Sprites.RoundedRect(36));
        plateBack.raycastTarget = false;
        var instructionText = WidgetSamples.Label("Text", instruction.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        instructionText.raycastTarget = false;

        var roundBanner = ActivityHud.RoundBanner(screen.transform);
        // The instruction and the banner were created after the drag layer and would cover a
        // dragged card, so the layer is moved to the end again.
        dragLayer.transform.SetAsLastSibling();

        yield return null;
        // The scaffold's steps are an iterator of their own, so they must be enumerated here;
        // calling the method alone would run none of them.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_Whoswho>(BrainTrainingActivity_Whoswho.levelTable(), BrainTrainingActivity_Whoswho.weightageTable(),
            holderName: AnswerCharacter.ActivityObjectName);
        activity.roundBanner = roundBanner;
        activity.resources = Face_resources.FromArt(WhosWhoArt.instance);
        activity.characterList = characterList.transform;
        activity.characterHolder = characterHolder.transform;
        activity.emoHolder = emoHolder.transform;
        activity.profileHolder = profileHolder.transform;
        activity.answerHolder = answerHolder.transform;
        activity.speech = speech;
        activity.speechText = speechText;
        activity.speechOffset = speechOffset.transform;
        activity.skipButton = skip.gameObject;
        activity.instruction = instruction;
        activity.bg = bg;
        activity.backgroundSprites = Enumerable.Range(0, WhosWhoArt.RoomCount).Select(i => (Sprite?)Art("Room" + i)).ToArray();
        activity.EmoticonOffsetX = 125;
        skip.onClick.AddListener(activity.SkipButton);
        // Slots and cards were built before the activity existed, so their references back to it
        // can be filled in only now.
        foreach (var s in slots) s.mainScript = activity;
        foreach (var c in cards) c.mainScript = activity;
        var blinks = BrainTrainingActivity.randomSource();
        // The argument true includes inactive objects, without which the faces under the hidden
        // CharacterList would be missed. The faces share one random source and so draw successive
        // numbers from a single sequence.
        foreach (var face in screen.GetComponentsInChildren<Character>(true)) face.blinkRandom = blinks;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Centres the row on zero: three slots give -560, 0 and 560. Dividing by 2f keeps the half
    /// step that an even count needs.
    /// </summary>
    static float X(int slot) => (slot - (SlotCount - 1) / 2f) * SlotSpacing;

    /// <summary>
    /// The holder's size does not matter to its children: they are anchored to its middle, which is
    /// the middle of the screen, so their offsets read as screen positions.
    /// </summary>
    static GameObject Holder(Transform parent, string name)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        return go;
    }

    /// <summary>A face of stacked layers in one 256 x 320 frame under a part that moves and scales the person.</summary>
    public static Character BuildCharacter(Transform parent, string name, float scale)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(256 * scale, 320 * scale));
        var character = go.AddComponent<Character>();
        var pos = UIFactory.Node("Pos", go.transform);
        var posRt = Place.At(pos, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(256, 320));
        posRt.localScale = Vector3.one;
        var frame = UIFactory.Node("Frame", pos.transform);
        // The size is set here on Frame while Pos keeps a scale of one, so code that moves or
        // scales a person through Pos can return it to one without losing the size chosen for this
        // place.
        Place.At(frame, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(256, 320)).localScale = new Vector3(scale, scale, 1);
        Image Layer(string layer, string sprite)
        {
            var img = UIFactory.Panel(layer, frame.transform, Color.white, sprite: Art(sprite));
            img.raycastTarget = false;
            return img;
        }
        // The calls run from back to front, since each panel draws over the ones before it. The
        // sprites form the first woman; the layers she does not wear, such as the beard, get a
        // sprite too but are switched off below.
        character.hair_back = Layer("HairBack", "f_hair_back0");
        character.body = Layer("Body", "f_body0");
        character.clothes = Layer("Clothes", "f_clothes0");
        character.face = Layer("Face", "f_face0");
        character.eyes = Layer("Eyes", "f_eyes_open0");
        character.nose = Layer("Nose", "f_nose0");
        character.mouth = Layer("Mouth", "f_mouth0");
        character.facehair = Layer("FaceHair", "m_face_hair0");
        character.hair_front_F = Layer("HairFrontF", "f_hair_front0");
        character.hair_front_M = Layer("HairFrontM", "m_hair_front0");
        character.glasses = Layer("Glasses", "glasses0");
        // The two sprites must be of the same variant as the Eyes layer, or a blink would change
        // the shape of the eyes.
        character.eyes_open = Art("f_eyes_open0");
        character.eyes_blink = Art("f_eyes_blink0");
        character.pos = posRt;
        character.facehair.gameObject.SetActive(false);
        character.hair_front_M.gameObject.SetActive(false);
        character.glasses.gameObject.SetActive(false);
        return character;
    }

    static AnswerCharacter BuildSlot(Transform parent, int j)
    {
        var go = UIFactory.Node(SlotName(j), parent);
        Place.At(go, new Vector2(0.5f, 0.5f), new Vector2(X(j), SlotY), new Vector2(340, 420));
        go.AddComponent<CanvasGroup>().alpha = 0;
        // The slot takes drops over its whole place, face or question.
        var hit = go.AddComponent<Image>();
        // A fully transparent image still takes the pointer as long as it is a raycast target, so
        // the colour can hide it without stopping drops.
        hit.color = new Color(1, 1, 1, 0);
        hit.raycastTarget = true;

        var avatar = UIFactory.Node("Avatar", go.transform);
        Place.At(avatar, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(340, 420));
        var shadow = UIFactory.Panel("Shadow", avatar.transform, new Color(0.05f, 0.03f, 0.1f, 0.22f), stretch: false, sprite: Sprites.Circle());
        shadow.raycastTarget = false;
        Place.At(shadow.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(260, 40));
        var face = BuildCharacter(avatar.transform, "Person", FaceScale);

        var question = UIFactory.Node("Question", go.transform);
        Place.At(question, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(320, 320));
        var card = UIFactory.Panel("QuestionCard", question.transform, Color.white, sprite: Art("QuestionCard"));
        card.raycastTarget = false;
        // The text box is inset 120 from the top because the question mark's disc ends 108 down
        // the card, which is shown here at its own size of 320.
        var memory = WidgetSamples.Label("MemoryText", question.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        memory.color = Ink;
        memory.raycastTarget = false;
        ((RectTransform)memory.transform).offsetMin = new Vector2(24, 24);
        ((RectTransform)memory.transform).offsetMax = new Vector2(-24, -120);
        var hint = WidgetSamples.Label("HintText", question.transform, "", 30, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Italic);
        Place.At(hint.gameObject, new Vector2(0.5f, 0f), new Vector2(0, -40), new Vector2(360, 56));
        hint.color = ArtColor.Hex("#FFF4D6");
        // A group of its own lets the hint fade without the question card and its text.
        var hintGroup = hint.gameObject.AddComponent<CanvasGroup>();
        hintGroup.alpha = 0;
        question.SetActive(false);

        var tint = go.AddComponent<TintElement>();
        tint.images = new[] { card };
        var slot = go.AddComponent<AnswerCharacter>();
        slot.index = j;
        slot.avatar = avatar;
        slot.question = question;
        slot.memoryText = memory;
        slot.hintText = hint;
        slot.hintTextAlpha = hintGroup;
        slot.highlight = tint;
        // The slot's own face: the one the introductions and the slot assignment copy people onto.
        var own = go.AddComponent<Character>();
        Face_resourcesLink(face, own);
        return slot;
    }

    /// <summary>The slot's character takes the layers of the face built inside it.</summary>
    static void Face_resourcesLink(Character built, Character slot)
    {
        // These are references to the same images and not copies, so a change through the slot
        // shows on the built face. A layer added to BuildCharacter must be added here as well, or
        // the slot will not know it.
        slot.hair_back = built.hair_back;
        slot.body = built.body;
        slot.clothes = built.clothes;
        slot.face = built.face;
        slot.eyes = built.eyes;
        slot.nose = built.nose;
        slot.mouth = built.mouth;
        slot.facehair = built.facehair;
        slot.hair_front_F = built.hair_front_F;
        slot.hair_front_M = built.hair_front_M;
        slot.glasses = built.glasses;
        slot.eyes_open = built.eyes_open;
        slot.eyes_blink = built.eyes_blink;
        slot.pos = built.pos;
        // Both components now point at the same layers; switching off the built one leaves the
        // slot's own as the one that gets frame updates.
        built.enabled = false;
    }

    static AnswerItem BuildCard(Transform parent, Transform dragLayer, int k)
    {
        var go = UIFactory.Node("Card" + k, parent);
        // Centres four cards on zero, at x -435, -145, 145 and 435.
        Place.At(go, new Vector2(0.5f, 0.5f), new Vector2((k - (CardCount - 1) / 2f) * CardSpacing, CardY), new Vector2(256, 224));
        go.AddComponent<FloatingJitter>().jitterAmount = 3;
        var item = go.AddComponent<AnswerItem>();
        // The card's place: a faint card that shows where the dragged card goes back to, and takes the pointer.
        var photo = UIFactory.Panel(CardName(k), go.transform, new Color(1, 1, 1, 0.28f), sprite: Art("Card"));
        photo.raycastTarget = true;
        // DragItem holds the picture, the avatar and the drag label, so these travel together,
        // while the faint panel around it stays in place.
        var dragItem = UIFactory.Node("DragItem", photo.transform);
        var dragRt = Place.At(dragItem, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(256, 224));
        var picture = UIFactory.Panel("Picture", dragItem.transform, Color.white, sprite: Art("Card"));
        picture.raycastTarget = false;
        var avatar = BuildCharacter(dragItem.transform, "Avatar", CardAvatarScale);
        ((RectTransform)avatar.transform).anchoredPosition = new Vector2(0, -2);
        var dragLabel = WidgetSamples.Label("DragLabel", dragItem.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        dragLabel.color = Ink;
        dragLabel.raycastTarget = false;
        // This label hangs on the panel and not on DragItem, so it stays behind when the item is
        // dragged away. It is added after DragItem and therefore draws over the picture.
        var name = WidgetSamples.Label("AnswerText", photo.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.color = Ink;
        name.raycastTarget = false;
        ((RectTransform)name.transform).offsetMin = new Vector2(16, 10);
        ((RectTransform)name.transform).offsetMax = new Vector2(-16, -10);
        item.index = k;
        item.photo = (RectTransform)photo.transform;
        item.dragItem = dragRt;
        item.dragLayer = dragLayer;
        item.answerAvatar = avatar;
        item.answerText = name;
        item.DragLabel = dragLabel;
        return item;
    }
}
