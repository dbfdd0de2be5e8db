namespace Tressil;

/// <summary>What the headband-steered games share of the in-activity menu's attention reader.</summary>
public static class FocusReader
{
    /// <summary>
    /// Shows the menu's attention panel once a headband is connected. The menu decides it when the scene starts,
    /// so a headband connected later (from the start screen, say) would leave the reader under a hidden panel,
    /// where it never reads and focus is never reported.
    /// </summary>
    public static void ShowPanelWhenConnected(BrainTraining_InActivityMenu? menu)
    {
        if (menu?.attentionUI is not { } panel || panel.activeSelf) return;
        if (CortalinkConnectionManager.instance?.IsAnyCLConnected() == true) panel.SetActive(true);
    }
}
