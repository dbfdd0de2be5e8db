using Engine;

namespace Tressil;

/// <summary>Puts the shell's shared services on the start scene's persistent parent.</summary>
public static class ShellServices
{
    /// <summary>The palette, the popups, the wait blocker, the navigation tracker, the start scene's pool handler and the message logger.</summary>
    public static void AddTo(GameObject persistentParent)
    {
        var palette = ColorManager.AddTo(persistentParent);
        PopupManager.AddTo(persistentParent, palette);
        WaitBlockerUI.AddTo(persistentParent, palette);
        PersistentNavigationTracker.AddTo(persistentParent);
        ObjectPoolHandler.AddTo(persistentParent);
        Logger.MessageLogger.AddTo(persistentParent);
    }
}
