/*
 * Records the lines of the live EEG panels and plays them back under the control of one view.
 * DezuViroRoduPanel owns the shared state, which is the recording, playing and paused flags and
 * the play counter, and RecordingPanel reads it through the view's static instance. Two coroutines
 * drive the view while it is enabled: one refreshes the counter text and checks the recording
 * limit every half second, the other steps playback once a second. The raw EEG panel's line count
 * decides for all panels, both for the limit and for the playback length.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.DezuViroRodu
{
    /// <summary>Base of the live EEG panels: the lines recorded while the view records, one per update, in memory only.</summary>
    public class RecordingPanel : MonoBehaviour
    {
        public List<string> recordedData = new();

        /// <summary>
        /// Puts a new list in place rather than clearing the old one, so code that still holds the
        /// previous recording keeps its lines.
        /// </summary>
        public void StartRecording() => recordedData = new List<string>();

        public int GetRecordedDataLength() => recordedData.Count;

        protected static DezuViroRoduPanel? View => DezuViroRoduPanel.instance;
        /// <summary>
        /// Without a view the comparison is null == true, which is false, so a panel then neither
        /// records nor plays.
        /// </summary>
        protected static bool Recording => View?.IsRecording == true;
        protected static bool Playing => View?.IsPlaying == true;

        /// <summary>The recorded line at the play counter, when the view plays back and there is one.</summary>
        protected string? PlaybackLine()
        {
            var view = View;
            if (view is null || !view.IsPlaying) return null;
            // Bounded by this panel's own list, because the view counts by the raw panel's lines:
            // with 40 raw lines and 38 here, counters 38 and 39 give null.
            return view.PlayCounter < recordedData.Count ? recordedData[view.PlayCounter] : null;
        }

        /// <summary>
        /// The invariant culture keeps the decimal mark a point; a decimal comma would make Numbers
        /// split one value into two.
        /// </summary>
        protected static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// A part that does not parse becomes 0 and keeps its place, so later values do not shift:
        /// "1.5,x,3" gives 1.5, 0, 3.
        /// </summary>
        protected static float[] Numbers(string line) =>
            line.Split(',').Select(s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f).ToArray();
    }
}

namespace Tressil
{
    /// <summary>
    /// The live EEG view: three tabs (raw EEG, mental states, frequency bands), recording of up to 100 lines and
    /// playback at one line a second. The EEG stream is switched on while the view is shown, and also when a
    /// headband connects while it is shown.
    /// </summary>
    public class DezuViroRoduPanel : MonoBehaviour
    {
        public const int MAX_PLAYBACK_DUR = 100;
        public const string EEGPanelLines = "EEGPanelLines", MentalStatesPanelLines = "MentalStatesPanelLines", FrequencyBandsPanelLines = "FrequencyBandsPanelLines";
        static readonly string[] LineLayers = { EEGPanelLines, MentalStatesPanelLines, FrequencyBandsPanelLines };

        public static DezuViroRoduPanel? instance;

        public CanvasGroup[] panels = Array.Empty<CanvasGroup>();
        public Toggle[] panelToggles = Array.Empty<Toggle>();
        public FrequencyBandPanel? frequencyBandPanel;
        public MentalStatePanel? mentalStatePanel;
        public RawEEGPanel? rawEEGPanel;
        public PPGPanel? ppgPanel;
        /// <summary>The averages card; its start time follows the graphs' resets.</summary>
        public StatisticsPanel? statisticsPanel;
        public Text? playbackText;
        public GameObject? startRecordButton, stopRecordButton, startPlaybackButton, pausePlaybackButton, stopPlaybackButton;

        public bool IsRecording { get; private set; }
        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }
        public int PlayCounter { get; private set; }

        /// <summary>The line layers the view draws now, by name; the camera here has no layer mask, so the
        /// view shows and hides the objects on the layers itself.</summary>
        public readonly HashSet<string> shownLineLayers = new();
        /// <summary>The objects of each line layer.</summary>
        public readonly Dictionary<string, List<GameObject>> lineLayerObjects = new();

        Coroutine? playbackRoutine, halfSecondRoutine;
        DPX_Manager? dpxm;
        bool listening;

        protected override void Awake()
        {
            instance = this;
            // The panels' code runs first when the headband's first reports come: compiled on a worker meanwhile.
            CompileAhead.Types(new[] { typeof(RawEEGPanel), typeof(MentalStatePanel), typeof(FrequencyBandPanel), typeof(PPGPanel), typeof(StatisticsPanel), typeof(DezuViroRoduPanel), typeof(MovingLineGraph), typeof(PartitionedMovingLineGraph) });
            HideAllLineLayer();
            ShowLineLayer(EEGPanelLines);
        }

        protected override void OnDestroy()
        {
            // Cleared only while it still points here, so destroying an old view does not unset a
            // newer one.
            if (ReferenceEquals(instance, this)) instance = null;
        }

        protected override void OnEnable()
        {
            // Looked up again on each enable until a service is found, then kept, so that
            // OnDisable removes the listener from the same object it was added to.
            dpxm ??= DPX_Manager.instance;
            dpxm?.SetReceiveEEG(true);
            if (dpxm is not null && !listening)
            {
                // A headband connected while the view is shown would otherwise leave the panels still.
                dpxm.connectionSuccessfulCallback.AddListener(OnHeadbandConnected);
                listening = true;
            }
            StartUpdateEveryHalfSec();
        }

        protected override void OnDisable()
        {
            dpxm?.SetReceiveEEG(false);
            if (dpxm is not null && listening)
            {
                dpxm.connectionSuccessfulCallback.RemoveListener(OnHeadbandConnected);
                listening = false;
            }
            // Both modes end before the coroutines stop: the recording limit is checked only in
            // the half-second routine, so a recording left on would have nothing to end it.
            if (IsPlaying) StopPlayback();
            if (IsRecording) StopRecording();
            if (playbackRoutine is not null) StopCoroutine(playbackRoutine);
            if (halfSecondRoutine is not null) StopCoroutine(halfSecondRoutine);
            playbackRoutine = halfSecondRoutine = null;
        }

        // Raised once before the headband is identified and once after; the service ignores the first request.
        void OnHeadbandConnected()
        {
            if (isActiveAndEnabled) dpxm?.SetReceiveEEG(true);
        }

        // ---------------- tabs ----------------

        public void TogglePanels(int index)
        {
            // A toggle that is off is ignored, so a call for the tab being left does not undo the
            // choice of the new one.
            if (index < 0 || index >= panelToggles.Length || !panelToggles[index].isOn) return;
            HideAllLineLayer();
            if (index < LineLayers.Length) ShowLineLayer(LineLayers[index]);
            for (int i = 0; i < panels.Length; i++)
            {
                // Hidden by alpha, not by deactivation, so the panels' objects stay active behind
                // the shown tab.
                panels[i].alpha = i == index ? 1 : 0;
                panels[i].blocksRaycasts = i == index;
            }
        }

        public void HideAllLineLayer()
        {
            shownLineLayers.Clear();
            ApplyLineLayers();
        }

        public void ShowLineLayer(string layerName)
        {
            shownLineLayers.Add(layerName);
            ApplyLineLayers();
        }

        /// <summary>
        /// Works on the objects registered at the time of the call; one added to lineLayerObjects
        /// later keeps its own state until the next show or hide.
        /// </summary>
        void ApplyLineLayers()
        {
            foreach (var (layer, objects) in lineLayerObjects)
                foreach (var go in objects) go.SetActive(shownLineLayers.Contains(layer));
        }

        // ---------------- recording and playback ----------------

        static void Show(GameObject? go, bool shown) => go?.SetActive(shown);

        void Controls(bool startRecord, bool stopRecord, bool startPlayback, bool pause, bool stopPlayback)
        {
            Show(startRecordButton, startRecord);
            Show(stopRecordButton, stopRecord);
            Show(startPlaybackButton, startPlayback);
            Show(pausePlaybackButton, pause);
            Show(stopPlaybackButton, stopPlayback);
        }

        int RawLines => rawEEGPanel?.GetRecordedDataLength() ?? 0;

        public void UpdatePlaybackText()
        {
            if (playbackText is null) return;
            int n = RawLines;
            // Recording 37 lines reads "37/100", no recording "0/100", and a 40-line recording
            // after its third played line "3/40".
            playbackText.text = IsRecording ? n + "/" + MAX_PLAYBACK_DUR : n == 0 ? "0/" + MAX_PLAYBACK_DUR : PlayCounter + "/" + n;
        }

        public void StartRecording()
        {
            UpdatePlaybackText();
            // Comes before Controls and the flag, since StopPlayback sets the idle buttons, which
            // would otherwise replace the recording ones.
            StopPlayback();
            Controls(false, true, false, false, false);
            IsRecording = true;
            frequencyBandPanel?.StartRecording();
            mentalStatePanel?.StartRecording();
            rawEEGPanel?.StartRecording();
        }

        public void StopRecording()
        {
            UpdatePlaybackText();
            Controls(true, false, true, false, false);
            IsRecording = false;
        }

        public void StartPlayback()
        {
            Controls(false, false, false, true, true);
            IsRecording = false;
            IsPlaying = true;
            // Graphs are reset only for a fresh start; a resume keeps them and PlayCounter, so a
            // pause after 12 lines goes on with index 12.
            if (!IsPaused)
            {
                rawEEGPanel?.ResetGraphs();
                frequencyBandPanel?.ResetGraphs();
                mentalStatePanel?.ResetGraphs();
                statisticsPanel?.ResetPanel();
            }
            IsPaused = false;
            if (playbackRoutine is not null) StopCoroutine(playbackRoutine);
            playbackRoutine = StartCoroutine(Playback_IEnum());
        }

        public void PausePlayback()
        {
            // IsPlaying stays true and the coroutine keeps looping without advancing, until
            // StartPlayback replaces it or StopPlayback ends it.
            IsPaused = true;
            Controls(true, false, true, false, true);
        }

        public void StopPlayback()
        {
            Controls(true, false, true, false, false);
            IsPlaying = false;
            PlayCounter = 0;
            if (playbackRoutine is not null) StopCoroutine(playbackRoutine);
            playbackRoutine = null;
        }

        IEnumerator Playback_IEnum()
        {
            // Read once per start or resume. With 0 lines the first pass already ends playback.
            int length = RawLines;
            while (true)
            {
                if (PlayCounter >= length)
                {
                    StopPlayback();
                    // Needed after StopPlayback, which rewinds the counter to 0: without leaving
                    // here, the loop body would go on and play from the first line.
                    yield break;
                }
                if (!IsPaused)
                {
                    frequencyBandPanel?.StartUpdate();
                    mentalStatePanel?.StartUpdate();
                    rawEEGPanel?.AssignNewDataSet();
                    // Raised only after the panels are updated, because PlaybackLine reads at this
                    // counter; raising it first would skip index 0. With 3 lines, indexes 0 to 2
                    // play and the pass a second later stops.
                    PlayCounter++;
                    UpdatePlaybackText();
                }
                yield return new WaitForSeconds(1f);
            }
        }

        public void StartUpdateEveryHalfSec()
        {
            if (halfSecondRoutine is not null) StopCoroutine(halfSecondRoutine);
            halfSecondRoutine = StartCoroutine(EveryHalfSec_IEnum());
        }

        IEnumerator EveryHalfSec_IEnum()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.5f);
                // Tested with >= because lines may arrive between two ticks, so the count can step
                // past 100 without being seen at exactly 100.
                if (IsRecording && RawLines >= MAX_PLAYBACK_DUR) StopRecording();
                UpdatePlaybackText();
            }
        }
    }
}
