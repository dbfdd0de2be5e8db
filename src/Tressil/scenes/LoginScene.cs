/*
 * Builds a static login canvas: a background panel holding a bold title and a thin accent bar. The
 * canvas object also carries the load handler, tagged with the Login scene, and the camera finder.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The login scene. Until the sign-in form exists it shows the app's name.</summary>
public sealed class LoginScene : SceneDefinition
{
    public override string Name => nameof(SceneLoader.SCENE.Login);

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas("LoginCanvas");
        var background = UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background);
        var title = UIFactory.Label("AppName", background.transform, "Tressil", 160, ShellLook.TextOnDark);
        title.fontStyle = FontStyle.Bold;
        var accent = UIFactory.Panel("AccentBar", background.transform, ShellLook.Accent, stretch: false);
        accent.gameObject.Place(new Vector2(0, -130), new Vector2(320, 8));

        var handler = canvasGo.AddComponent<CanvasHandlerOnLoad>();
        handler.thisScene = SceneLoader.SCENE.Login;
        // The handler is given the canvas it sits on, so UIFactory.Canvas must have put a Canvas
        // component there.
        handler.canvasList.Add(canvasGo.GetComponent<Canvas>()!);
        canvasGo.AddComponent<CanvasCameraFinder>();
    }
}
