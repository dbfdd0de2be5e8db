using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Item Q2: a board of sixteen grey tiles and the turn to imagine; the user picks, among choice boards all shown
/// turned, the one that is the board turned. Every wrong board has the darkest and the lightest tile swapped.
/// </summary>
public class Q2Visual : TestItem
{
    public const int Shades = 16;

    public List<AnswerBoxImageRotate> Choices = new();
    public List<Image> Tiles = new();
    public float[] Rotation = { -90, 90, 180 };
    public Text? Instructions;
    public int currentround = 1;
    Action[] choiceButtonActions = Array.Empty<Action>();

    /// <summary>The shade dealt to each question tile this round, in tile order.</summary>
    public readonly List<float> tileShades = new();

    /// <summary>The turn of the current round in degrees (negative is clockwise).</summary>
    public float turn { get; private set; }

    protected override void Start() => MakeActions();

    void MakeActions()
    {
        if (choiceButtonActions.Length == Choices.Count) return;
        choiceButtonActions = new Action[Choices.Count];
        for (int i = 0; i < Choices.Count; i++)
        {
            var choice = Choices[i];
            choiceButtonActions[i] = () => OnCheckAnswer(choice);
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        numberOfRounds = 5;
        pointsPerCorrect = 1;
        maxScore = 5;
        MakeActions();
    }

    public override void ResetTestItem()
    {
        MakeActions();
        foreach (var c in Choices) c.SetClickable(true);

        var left = Enumerable.Range(0, Shades).Select(i => i / (float)Shades).ToList();
        tileShades.Clear();
        foreach (var tile in Tiles)
        {
            if (left.Count == 0) break;
            int k = AssessmentRandom.Range(0, left.Count);
            float shade = left[k];
            left.RemoveAt(k);
            tile.color = new Color(shade, shade, shade, 1);
            tileShades.Add(shade);
        }

        turn = Rotation[AssessmentRandom.Range(0, Math.Min(3, Rotation.Length))];
        SetInstructionsUI(turn);

        int correct = AssessmentRandom.Range(0, Choices.Count);
        int darkest = tileShades.IndexOf(tileShades.Count == 0 ? 0 : tileShades.Min());
        int lightest = tileShades.IndexOf(tileShades.Count == 0 ? 0 : tileShades.Max());
        for (int i = 0; i < Choices.Count; i++)
        {
            var choice = Choices[i];
            bool right = i == correct;
            choice.SetValue(right);
            for (int t = 0; t < choice.tiles.Count && t < tileShades.Count; t++)
            {
                int from = right ? t : t == darkest ? lightest : t == lightest ? darkest : t;
                float shade = tileShades[from];
                choice.tiles[t].color = new Color(shade, shade, shade, 1);
            }
            if (choice.tiles.Count > 0 && choice.tiles[0].transform.parent is { } holder)
                holder.localEulerAngles = new Vector3(0, 0, turn);
            choice.btn?.onClick.RemoveListener(choiceButtonActions[i]);
            choice.btn?.onClick.AddListener(choiceButtonActions[i]);
        }
    }

    public void SetInstructionsUI(float d)
    {
        string text = ShellUI.Localize("Ins_Image_Rotate").Replace("@", MathF.Abs(d).ToString(CultureInfo.GetCultureInfo("en-US")));
        text += d switch
        {
            -90 => " " + ShellUI.Localize("Ins_Image_Rotate_Clockwise"),
            90 => " " + ShellUI.Localize("Ins_Image_Rotate_AntiClockwise"),
            180 => ".",
            _ => "",
        };
        text += "\n" + ShellUI.Localize("Ins_Image_Rotate_Choice") + "\n";
        if (Instructions is not null) Instructions.text = text;
    }

    public void OnCheckAnswer(AnswerBoxImageRotate btn)
    {
        if (Scores.Count >= numberOfRounds) return;
        Scores.Add(btn.GetValue() ? pointsPerCorrect : 0);
        for (int i = 0; i < Choices.Count; i++) Choices[i].btn?.onClick.RemoveListener(choiceButtonActions[i]);
        AudioManager.instance?.PlayAudioClip("pick");
        btn.StartCoroutine(btn.GrowShrink());
        StartCoroutine(Delay());
    }

    IEnumerator Delay()
    {
        yield return new WaitForSeconds(1);
        if (ShowNextTestItem())
        {
            Debug.Log("next!");
            yield return null;
        }
        else ResetTestItem();
    }
}
