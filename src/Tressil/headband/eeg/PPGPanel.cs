/*
 * Shows two readings as text, refreshed by a loop that runs while the panel is enabled. OnEnable
 * decides from the connected version whether to show the panel and start the loop, and OnDisable
 * ends it.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Tressil.DezuViroRodu;

namespace Tressil;

/// <summary>Heart rate and blood oxygen of a second-generation headband, read once a second.</summary>
public class PPGPanel : RecordingPanel
{
    public Text? bpmUI, spo2UI;
    public CanvasGroup? canvasGroup;
    Coroutine? readRoutine;

    protected override void OnEnable()
    {
        // Checked only on enabling; without a manager the result is false and the panel turns
        // transparent.
        bool second = DPX_Manager.instance?.GetConnectedCLVersion().Contains('2') == true;
        if (canvasGroup is not null) canvasGroup.alpha = second ? 1 : 0;
        if (!second) return;
        // Keeps a second loop from running beside the first and recording every reading twice.
        if (readRoutine is not null) StopCoroutine(readRoutine);
        readRoutine = StartCoroutine(Read_IEnum());
    }

    protected override void OnDisable()
    {
        if (readRoutine is not null) StopCoroutine(readRoutine);
        readRoutine = null;
    }

    IEnumerator Read_IEnum()
    {
        while (true)
        {
            var dpxm = DPX_Manager.instance;
            int bpm = dpxm?.GetHeartRate() ?? 0, spo2 = dpxm?.GetSPO2() ?? 0;
            if (Recording) recordedData.Add(bpm + "," + spo2);
            // The casts drop the fraction, so 71.9 shows as 71.
            if (PlaybackLine() is { } line && Numbers(line) is { Length: >= 2 } v) (bpm, spo2) = ((int)v[0], (int)v[1]);
            if (bpmUI is not null) bpmUI.text = bpm.ToString(TextManager.Culture);
            if (spo2UI is not null) spo2UI.text = spo2.ToString(TextManager.Culture) + "%";
            yield return new WaitForSeconds(1f);
        }
    }
}
