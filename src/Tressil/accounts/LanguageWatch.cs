namespace Tressil;

/// <summary>
/// A component's handler on the settings' language changes, from its start until it is destroyed: the settings
/// service outlives every screen, so the handler must come off again with the component.
/// </summary>
public sealed class LanguageWatch
{
    readonly Action handler;
    SettingsManager? watched;

    LanguageWatch(Action handler) => this.handler = handler;

    /// <summary>Puts the handler on the settings service of the moment; nothing is heard where there is none.</summary>
    public static LanguageWatch Start(Action handler)
    {
        var watch = new LanguageWatch(handler) { watched = SettingsManager.instance };
        if (watch.watched is not null) watch.watched.e_OnLanguageChanged += handler;
        return watch;
    }

    public void Stop()
    {
        if (watched is not null) watched.e_OnLanguageChanged -= handler;
        watched = null;
    }
}
