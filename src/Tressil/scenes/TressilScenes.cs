using Engine;

namespace Tressil;

/// <summary>Every scene the program ships, and the start of a run.</summary>
public static class TressilScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(new StartScene());
        SceneManager.Register(new LoginScene());
    }

    /// <summary>Registers the scenes and loads the start scene, which loads the login scene behind the loading screen.</summary>
    public static void Boot()
    {
        RegisterAll();
        SceneManager.LoadScene(StartScene.SceneName);
    }
}
