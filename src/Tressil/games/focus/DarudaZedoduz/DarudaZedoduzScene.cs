/*
 * Builds the whole scene of the tile-memory game in code, as an iterator whose caller drives it
 * from one yield to the next. BuildSteps sets up the pools, sounds and board area first, then the
 * memorise prompt, instruction line and banner, and last the activity and its board handler, which
 * need those objects to exist. BuildTile makes the single template that the tile pool is filled
 * from. Nothing here deals or plays a round: the method only hands the handler its references and
 * ties the end of the memorise phase to it.
 */
using Engine;
using Engine.UI;
using Tressil.DarudaZedoduz;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The tile-memory game: the felt board with its pooled tiles, the memorise prompt with its timer and ready
/// button, the instruction line, the round banner, and the HUD, banners and results every activity carries.
/// </summary>
public sealed class DarudaZedoduzScene : ActivitySceneDefinition
{
    /// <summary>
    /// Taken with nameof from the enum member, so the string always equals that member's name and a
    /// rename that misses one of them fails to compile.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_DarudaZedoduz);
    public const string ReadyButtonName = "MemoriseReadyButton", TileName = "Tile";
    /// <summary>
    /// The distance between neighbouring tiles, which the handler gets as its tile size. BuildTile
    /// draws each tile 161 wide and 161 * 192 / 160 = 193.2 high, so neighbours in a layer stay 4
    /// apart sideways and 6.8 apart in height. Changing the X pitch resizes the tile in both
    /// directions, so check the Y pitch with it.
    /// </summary>
    public const float TilePitchX = 165, TilePitchY = 200;

    public override string Name => SceneName;

    static Sprite Art(string name) => DarudaZedoduzArt.instance.Get(name);

    /// <summary>
    /// Each yield return null ends one chunk of building, so the caller can spread the work out.
    /// The locals carry objects from chunk to chunk, which is why the steps must run in order and
    /// to the end.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        scene.RemarkPool(ObjectPoolHandler.PoolType.PoolObject2, 4);
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject1, BuildTile(scene.Templates), 24);
        scene.Sounds(DarudaZedoduzSounds.Clips);

        scene.Background(new Color(0.16f, 0.15f, 0.29f, 1f));
        var screen = scene.AddScreen();
        yield return null;
        var felt = UIFactory.Panel("Felt", screen.transform, Color.white, stretch: false, sprite: Art("Board"));
        felt.raycastTarget = false;
        Place.At(felt.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1780, 800));
        // The tiles' parent shares the felt's anchor and its offset of (0, -40), so positions
        // measured from the board's centre are also centred on the felt. Move the two together.
        var boardGo = UIFactory.Node("Board", screen.transform);
        Place.At(boardGo, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(10, 10));

        // The memorise prompt: its timer runs while it shows; time up or "Ready" ends the phase.
        var skip = UIFactory.Node("ClickToSkip", screen.transform);
        Place.At(skip, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(1100, 120), new Vector2(0.5f, 0f));
        var skipBack = UIFactory.Panel("Back", skip.transform, new Color(0.11f, 0.11f, 0.21f, 0.92f), sprite: Sprites.RoundedRect(36));
        skipBack.raycastTarget = false;
        var memorise = ShellUI.Localized(WidgetSamples.Label("MemoriseText", skip.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold), "DarudaZedoduz_Memorise");
        Place.At(memorise.gameObject, new Vector2(0f, 0.5f), new Vector2(40, 18), new Vector2(560, 56), new Vector2(0, 0.5f));
        var track = UIFactory.Panel("TimerTrack", skip.transform, new Color(1, 1, 1, 0.14f), stretch: false, sprite: Sprites.RoundedRect(12));
        Place.At(track.gameObject, new Vector2(0f, 0.5f), new Vector2(40, -28), new Vector2(700, 22), new Vector2(0, 0.5f));
        var bar = UIFactory.Panel("TimerBar", track.transform, new Color(0.96f, 0.76f, 0.33f, 1f), sprite: Sprites.RoundedRect(12));
        // A filled image can be cut down horizontally without squashing its rounded sprite, and
        // the timer is given this image as the graphic it shrinks.
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.raycastTarget = false;
        var timer = skip.AddComponent<GenericTimer>();
        timer.shrinkingTimerGraphic = bar;
        var ready = ShellUI.Button(ReadyButtonName, skip.transform, ColorManager.Current, Role.Primary, Role.TextPrimary);
        Place.At(ready.gameObject, new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(260, 84), new Vector2(1, 0.5f));
        if (ready.GetComponentInChildren<Text>() is { } readyText) ShellUI.Localized(readyText, "DarudaZedoduz_Ready");
        // The prompt and the instruction line sit in the same place at the bottom of the screen,
        // so both start hidden and the handler gets a reference to each.
        skip.SetActive(false);

        var instruction = UIFactory.Node("InstructionText", screen.transform);
        Place.At(instruction, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(900, 80), new Vector2(0.5f, 0f));
        var instructionBack = UIFactory.Panel("Back", instruction.transform, new Color(0.11f, 0.11f, 0.21f, 0.8f), sprite: Sprites.RoundedRect(36));
        instructionBack.raycastTarget = false;
        ShellUI.Localized(WidgetSamples.Label("Text", instruction.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), "DarudaZedoduz_Match").raycastTarget = false;
        instruction.SetActive(false);

        var roundBanner = ActivityHud.RoundBanner(screen.transform);

        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_DarudaZedoduz>(BrainTrainingActivity_DarudaZedoduz.levelTable(), freezeTimeInPause: true);
        var handler = scene.Holder.AddComponent<DarudaZedoduzBoardHandler>();
        handler.board = (RectTransform)boardGo.transform;
        handler.tileSizeX = TilePitchX;
        handler.tileSizeY = TilePitchY;
        // Keeps the order of the symbols list, so a picture number is an index into both.
        // Reordering the list changes which picture a number stands for.
        handler.tileSymbol = DarudaZedoduzArt.symbols.Select(n => (Sprite?)Art(n)).ToArray();
        handler.ClickToSkip = skip;
        handler.InstructionText = instruction;
        handler.FadeTimer = timer;
        // The handler and the activity refer to each other, so both must exist before either link
        // is set.
        handler.gm = activity;
        // Time running out and a press of the ready button lead to the same method, so the phase
        // ends the same way by either route.
        timer.OnTimesUp.AddListener(handler.EndMemorise);
        ready.onClick.AddListener(handler.EndMemorise);
        activity.roundBanner = roundBanner;
        activity.boardHandler = handler;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>The tile every pooled tile is a copy of: its face, its symbol and the button that picks it.</summary>
    static GameObject BuildTile(Transform templates)
    {
        var go = UIFactory.Node(TileName, templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(TilePitchX - 4, (TilePitchX - 4) * 192f / 160f));
        var face = go.AddComponent<Image>();
        face.sprite = Art("Tile");
        // The symbol starts fully transparent, so a fresh tile shows only its face until
        // TileBehaviour raises the opacity.
        var symbol = UIFactory.Panel("Symbol", go.transform, new Color(1, 1, 1, 0), stretch: false);
        Place.At(symbol.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(112, 112));
        // Only the face takes taps. The symbol lies over it and would otherwise be hit first.
        symbol.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        var tile = go.AddComponent<TileBehaviour>();
        tile.baseImageScript = face;
        tile.imageScript = symbol;
        tile.buttonScript = button;
        tile.myRectTransform = (RectTransform)go.transform;
        tile.faceSprite = Art("Tile");
        tile.selectedSprite = Art("TileSelected");
        tile.coveredSprite = Art("TileCovered");
        return go;
    }
}
