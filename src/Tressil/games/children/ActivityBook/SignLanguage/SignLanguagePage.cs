/*
 * Assembles the page once and hands its objects to the game component, which later shows, hides
 * and moves them. Build registers the marker prefab with the pools, creates the scenery, fox, sign
 * holder, marker row and buttons, and leaves those the intro reveals inactive. It appends to
 * SignList and SignButtons, so it should run once per game object. The animation state names used
 * here are also the ones the game and the stars play.
 */
using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.SignLanguage;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>Sign Language's page: the meadow with its stars, the fox and its speech bubble, the sign card, the place markers and the sign buttons.</summary>
internal static class SignLanguagePage
{
    static Sprite Art(string name) => SignLanguageArt.instance.Get(name);

    /// <summary>Adds the place markers' pool and builds the page.</summary>
    public static GameObject Build((GameObject root, MG_SignLanguage game) page, ObjectPoolHandler pools, Transform templates)
    {
        var (root, game) = page;
        // The pool type has to be the one MG_SignLanguage.Initialize spawns from. Eight markers at
        // the default spacing of 72 and a width of 56 span 560, within the 600 of their holder.
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = ObjectPoolHandler.PoolType.PoolObject9, prefabObject = Marker(templates), objectCount = 8 });

        var props = BookPageParts.Picture("PropsPanel", root.transform, Art("Meadow"), new Vector2(0, -10), new Vector2(1560, 780)).gameObject;
        // Siblings are drawn in order, so the first place puts the meadow behind the rest of the
        // page.
        props.transform.SetAsFirstSibling();
        var stars = new List<StarAnimator>();
        foreach (var (x, y, s) in new[] { (-300f, 320f, 70f), (420f, 300f, 56f), (640f, 110f, 64f), (-700f, -300f, 52f) })
            stars.Add(Star(props.transform, new Vector2(x, y), s));
        // Lets the stars twinkle when the intro switches the panel on; the lambda keeps the list,
        // so it reaches all the stars added above.
        var onShow = props.AddComponent<GenericOnSetActive>();
        onShow.OnSetActive.AddListener(() => stars.ForEach(s => s.Twinkle()));
        BookPageParts.Picture("SignCard", props.transform, Art("SignCard"), new Vector2(80, 120), new Vector2(280, 320));
        // Stays hidden until IntroSequence reveals it after its first wait; fox and speech bubble
        // follow one by one.
        props.SetActive(false);
        game.PropsPanel = props;

        var fox = BookPageParts.Picture("Fox", root.transform, Art("Fox"), new Vector2(-580, -10), new Vector2(340, 340)).gameObject;
        fox.SetActive(false);
        game.FoxObject = fox;
        var dialog = BookPageParts.Picture("FoxDialog", root.transform, Art("SpeechBubble"), new Vector2(-430, 250), new Vector2(470, 196)).gameObject;
        var line = WidgetSamples.Label("Text", dialog.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        line.color = new Color(0.36f, 0.24f, 0.5f, 1f);
        line.raycastTarget = false;
        // Raised by 18 because the tail takes up the bottom of the picture: the bubble's body is
        // centred at 67 of 160, about 16 units above the middle at this size.
        Place.At(line.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(430, 130));
        dialog.SetActive(false);
        game.FoxDialogObject = dialog;
        game.foxDialog = line;

        // Shares its centre with the SignCard picture and is smaller, so the card frames the sign.
        // The first sprite is only a start value; ShowSign replaces it before the holder appears.
        var holder = BookPageParts.Picture("SignHolder", root.transform, Art(SignLanguageArt.Signs[0].name), new Vector2(80, 120), new Vector2(220, 264));
        holder.gameObject.AddComponent<GenericOnSetActive>();
        var anim = holder.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = SignController();
        holder.gameObject.SetActive(false);
        game.SignHolder = holder;
        game.signHolderAnim = anim;
        // With holder, animator and this component assigned here, the lookups in
        // MG_SignLanguage.OnEnable find nothing left to fill.
        game.signHolderOnSetActive = holder.GetComponent<GenericOnSetActive>();

        var markers = UIFactory.Node("SignIndicatorHolder", root.transform);
        Place.At(markers, new Vector2(0.5f, 0.5f), new Vector2(80, -92), new Vector2(600, 70));
        game.SignIndicatorHolder = markers.transform;

        var buttons = UIFactory.Node("ButtonPanel", root.transform);
        // Six buttons of width 175 at steps of 205 span 1200, which fits the 1260 given.
        Place.At(buttons, new Vector2(0.5f, 0.5f), new Vector2(80, -270), new Vector2(1260, 210));
        for (int i = 0; i < SignLanguageArt.Signs.Length; i++)
        {
            var sprite = Art(SignLanguageArt.Signs[i].name);
            // Value i + 1 ties the parts together: the button at the same index carries it, and
            // OnClick finds the picture at SignList[v - 1].
            game.SignList.Add(new Sign { Icon = sprite, value = i + 1 });
            game.SignButtons.Add(SignButton(buttons.transform, i, sprite));
        }
        buttons.SetActive(false);
        game.ButtonPanel = buttons;
        // Called after the page's other children exist, so the feedback can be ordered against all
        // of them.
        BookPageParts.FeedbackOnTop(game);
        return root;
    }

    static Button SignButton(Transform parent, int i, Sprite hand)
    {
        // Centres six cards, from -512.5 to 512.5. With fewer signs in play, ShowButtonsRoutine
        // sets x again and keeps this y.
        var card = BookPageParts.Picture("Sign" + (i + 1), parent, Art("SignCard"), new Vector2((i - 2.5f) * 205, 0), new Vector2(175, 200), hit: true);
        BookPageParts.Picture("Hand", card.transform, hand, new Vector2(0, 4), new Vector2(124, 148));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        card.gameObject.AddComponent<SignLanguageButtonScript>().value = i + 1;
        // Hidden one by one, since the intro reveals only the first gesturePool buttons, with a
        // wait after each.
        card.gameObject.SetActive(false);
        return button;
    }

    static GameObject Marker(Transform templates)
    {
        var marker = BookPageParts.Picture("SignMarker", templates, Art("Marker"), Vector2.zero, new Vector2(56, 56)).gameObject;
        // The cue starts inactive, so a marker shows plain until SetCue lights it. At 64 it is
        // larger than the 56 of the marker and hides it when lit.
        BookPageParts.Picture("Cue", marker.transform, Art("MarkerCue"), Vector2.zero, new Vector2(64, 64)).gameObject.SetActive(false);
        marker.AddComponent<CurrentSignIndicatorBehaviour>();
        return marker;
    }

    static StarAnimator Star(Transform parent, Vector2 at, float size)
    {
        var star = BookPageParts.Picture("Star", parent, Art("Star"), at, new Vector2(size, size)).gameObject;
        var anim = star.AddComponent<Animator>();
        var c = new AnimatorController("Star");
        // Rest restores the scale only, so a star keeps whatever turn TwinkleSpin left it with.
        c.AddState("Rest", 0.1f, true, (go, _) => go.transform.localScale = Vector3.one);
        // Clamping t keeps the turn within 0 to 72 degrees; halfway through it stands at 36.
        c.AddState("TwinkleSpin", 0.8f, false, (go, t) => { BookPageParts.Pop(go, t, 0.6f); go.transform.localRotation = Quaternion.Euler(0, 0, 72 * Math.Clamp(t, 0, 1)); });
        c.AddState("TwinklePulse", 0.6f, false, (go, t) => BookPageParts.Pop(go, t, 0.5f));
        anim.runtimeAnimatorController = c;
        var twinkle = star.AddComponent<StarAnimator>();
        twinkle.starAnimator = anim;
        // These names have to match the states added above; Rest is left out because it shows no
        // twinkle.
        twinkle.twinkleAnimations.AddRange(new[] { "TwinkleSpin", "TwinklePulse" });
        return twinkle;
    }

    /// <summary>Signs 1 to 3 pop in round; the others swing in square.</summary>
    static AnimatorController SignController()
    {
        var c = new AnimatorController("SignHolder");
        // Sets the rotation back to zero, as a Square swing cut short by the next sign would leave
        // the holder tilted.
        c.AddState("Normal", 0.3f, false, (go, t) => { BookPageParts.Pop(go, t); go.transform.localRotation = Quaternion.Euler(0, 0, 0); });
        c.AddState("Square", 0.4f, false, (go, t) =>
        {
            BookPageParts.Pop(go, t, 0.6f);
            // One full swing that fades out: about 9 degrees at t = 0.25, 0 at 0.5, about -3 at
            // 0.75 and 0 at the end, so the sign comes to rest upright.
            go.transform.localRotation = Quaternion.Euler(0, 0, 12 * MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI * 2) * (1 - Math.Clamp(t, 0, 1)));
        });
        return c;
    }
}
