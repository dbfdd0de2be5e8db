using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The threading game: the tailor's table with the needle in its pincushion, the spool and the swinging thread
/// drawn through the game's camera, the threading button, the instruction line, and the HUD, banners and results
/// every activity carries.
/// </summary>
public sealed class TailorShopScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_TailorShop);
    public const string ThreadingButtonName = "ThreadingButton";

    /// <summary>Where the needle's eye is: the middle of the good zone.</summary>
    public const float EyeX = 2.5f, EyeY = -0.465f;

    public override string Name => SceneName;

    static Sprite Art(string name) => TailorShopArt.instance.Get(name);

    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        scene.RemarkPool(ObjectPoolHandler.PoolType.PoolObject2, 3);
        scene.Sounds(TailorShopSounds.Clips);

        // The fabric covers the scenes below, as every activity's background does.
        scene.Background(Color.white, Art("Fabric"));
        var screen = scene.AddScreen();
        yield return null;

        // The world: logical objects in world units, shown on the stage through the camera.
        var worldRoot = new GameObject("TailorShopWorld");
        var camGo = new GameObject("TailorShopCamera");
        camGo.transform.SetParent(worldRoot.transform, false);
        var cam = camGo.AddComponent<Camera>();
        // The camera only frames the stage; the canvas draws the pictures, so it reaches no world layer.
        cam.cullingMask = 0;
        cam.depth = -10;
        cam.backgroundColor = ShellLook.Background;
        Transform Point(string name, float x, float y)
        {
            var go = new GameObject(name);
            go.transform.SetParent(worldRoot.transform, false);
            go.transform.position = new Vector3(x, y, 0);
            return go.transform;
        }
        var centre = Point("RotationCenter", -1.6f, EyeY);
        var thread = Point("Thread", -1.2f, EyeY);
        var lower = Point("UnFocusedLower", -5.6f, -3.2f);
        var focusedLower = Point("FocusedLower", -4.6f, -1.6f);

        var stageGo = UIFactory.Node("Stage", screen.transform);
        Place.At(stageGo, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(0, 0));
        var stage = stageGo.AddComponent<TailorShopStage>();
        stage.cam = cam;
        stage.world = (RectTransform)stageGo.transform;
        const float U = TailorShopStage.UnitsAtRest;
        Image Picture(string name, string art, float x, float y, float w, float h, Vector2? pivot = null)
        {
            var img = UIFactory.Panel(name, stageGo.transform, Color.white, stretch: false, sprite: Art(art));
            img.raycastTarget = false;
            Place.At(img.gameObject, new Vector2(0.5f, 0.5f), new Vector2(x * U, y * U), new Vector2(w * U, h * U), pivot);
            return img;
        }
        Picture("Table", "Table", 0, -3.9f, 20f, 5f, new Vector2(0.5f, 1f));
        // The band spans the good zone's heights, from the thread's side to the needle.
        float zoneLow = -1.09f, zoneHigh = 0.16f;
        float band = (zoneHigh - zoneLow) * 128f / 104f;
        Picture("GoodZone", "GoodZone", 0.4f, (zoneLow + zoneHigh) / 2, 4.6f, band);
        // The needle's eye sits 3/8 of its height above its middle.
        const float NeedleHeight = 4.2f;
        Picture("Needle", "Needle", EyeX, EyeY - 0.375f * NeedleHeight, NeedleHeight * 96f / 512f, NeedleHeight);
        Picture("Pincushion", "Pincushion", EyeX, -4.15f, 2.6f, 2.2f, new Vector2(0.5f, 0f));
        var spool = Picture("Spool", "Spool", lower.position.x, lower.position.y, 1.5f, 1.8f);
        stage.pictures.Add((lower, (RectTransform)spool.transform));
        var strand = UIFactory.Panel("Strand", stageGo.transform, new Color(0.91f, 0.31f, 0.36f, 1f), stretch: false, sprite: Sprites.RoundedRect(6));
        strand.raycastTarget = false;
        strand.transform.SetSiblingIndex(spool.transform.GetSiblingIndex());
        stage.strand = (RectTransform)strand.transform;
        stage.strandFrom = lower;
        var tipGo = new GameObject("ThreadTail");
        tipGo.transform.SetParent(thread, false);
        tipGo.transform.localPosition = new Vector3(-1.55f, 0, 0);
        stage.strandTo = tipGo.transform;
        var threadPic = Picture("ThreadEnd", "Thread", thread.position.x, thread.position.y, 1.6f, 0.6f, new Vector2(1f, 0.5f));
        stage.pictures.Add((thread, (RectTransform)threadPic.transform));
        var remarkArea = UIFactory.Node("RemarkArea", stageGo.transform);
        Place.At(remarkArea, new Vector2(0.5f, 0.5f), new Vector2(EyeX * U, (EyeY + 1.4f) * U), new Vector2(10, 10));

        // The instruction line under the HUD.
        var line = UIFactory.Node("InstructionPanel", screen.transform);
        Place.At(line, new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(1100, 84));
        var panel = UIFactory.Panel("Back", line.transform, new Color(0.12f, 0.14f, 0.22f, 0.78f), sprite: Sprites.RoundedRect(30));
        panel.raycastTarget = false;
        var instruction = WidgetSamples.Label("InstructionText", line.transform, "", 38, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        instruction.raycastTarget = false;

        // The threading button: a big sewing button with its label under it.
        var buttonGo = UIFactory.Node(ThreadingButtonName, screen.transform);
        Place.At(buttonGo, new Vector2(1f, 0f), new Vector2(-210, 330), new Vector2(280, 280));
        var buttonImage = buttonGo.AddComponent<Image>();
        buttonImage.sprite = Art(TailorShopArt.ButtonStates[BrainTrainingActivity_TailorShop.ButtonDisabled]);
        var button = buttonGo.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        button.interactable = false;
        // The pill looks like part of the button and hangs below its picture: it takes clicks for the button.
        var pill = UIFactory.Panel("ThreadingLabelBack", buttonGo.transform, new Color(0.12f, 0.14f, 0.22f, 0.85f), stretch: false, sprite: Sprites.RoundedRect(28));
        Place.At(pill.gameObject, new Vector2(0.5f, 0f), new Vector2(0, -46), new Vector2(240, 64));
        var buttonLabel = ShellUI.Localized(WidgetSamples.Label("ThreadingLabel", pill.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), "TailorShop_Thread");
        buttonLabel.raycastTarget = false;
        buttonGo.AddComponent<DisableCanvasGroupOnPause>();

        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_TailorShop>(BrainTrainingActivity_TailorShop.levelTable());
        activity.cam = cam;
        activity.target = new[] { Vector3.zero, new Vector3(EyeX - 1.6f, EyeY, 0) };
        activity.thread = thread;
        activity.rotationCenter = centre;
        activity.unFocusedLower = lower;
        activity.FocusedLower = focusedLower;
        activity.remarkArea = remarkArea;
        activity.threadingButton = button;
        activity.threadingButtonImage = buttonImage;
        activity.buttonSprite = TailorShopArt.ButtonStates.Select(n => (Sprite?)Art(n)).ToArray();
        activity.instructionText = instruction;
        activity.gameInstruction = line;
        button.onClick.AddListener(activity.ThreadNeedle);
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }
}
