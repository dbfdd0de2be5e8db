using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.WordSeach;

/// <summary>A letter block of the grid: its letter, its place (x the row, y the column) and a little pulse when it joins a selection.</summary>
public sealed class LetterBehaviour : MonoBehaviour
{
    public const float PulseSeconds = 0.1f;

    public BlockType letterType;
    public char Letter = '#';
    public WordBoxManager? wordManager;
    public Text? textComponent;
    public bool selected;
    public Animator? anim;
    public Vector2 Coordinate;
    Coroutine? pulse;

    public bool Cleared => false;

    /// <summary>The block's own text and tile (a pooled copy's references may still name the template's).</summary>
    void Bind()
    {
        textComponent = GetComponentInChildren<Text>(true);
        anim = GetComponent<Animator>();
    }

    public void Show(char letter)
    {
        Bind();
        if (textComponent is not null) textComponent.text = letter.ToString();
    }

    public void SetTileSize(float side)
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform rt) rt.sizeDelta = new Vector2(side, side);
    }

    public void Init(WordBoxManager manager)
    {
        Bind();
        string shown = textComponent?.text ?? "";
        Letter = shown.Length > 0 ? shown[0] : '#';
        selected = false;
        wordManager = manager;
        anim?.Play("shrink");
    }

    /// <summary>Offers the letter to the drag in progress; it joins when it lies in the row or column where the drag began.</summary>
    public void AddThisLetter()
    {
        if (wordManager is not { } manager) return;
        manager.minigameHandler?.SetT1();
        if (selected || !manager.InLineWithStart(this)) return;
        AudioManager.instance?.PlayAudioClip("PopLow");
        manager.Take(this);
        Pulse();
        selected = true;
    }

    public void Pulse()
    {
        if (pulse is not null) StopCoroutine(pulse);
        pulse = StartCoroutine(PulseRoutine());
    }

    IEnumerator PulseRoutine()
    {
        anim?.Play("grow");
        yield return new WaitForSeconds(PulseSeconds);
        anim?.Play("shrink");
        pulse = null;
    }

    /// <summary>A short shake of the tile and its letter, for a word that is not there.</summary>
    public void Shake() => StartCoroutine(ShakeRoutine());

    IEnumerator ShakeRoutine()
    {
        const float seconds = 0.35f;
        for (float t = 0; t < seconds; t += Time.deltaTime)
        {
            float dx = 7 * MathF.Sin(t * 60) * (1 - t / seconds);
            for (int i = 0; i < transform.childCount; i++)
                if (transform.GetChild(i) is RectTransform rt) rt.anchoredPosition = new Vector2(dx, 0);
            yield return null;
        }
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform rt) rt.anchoredPosition = Vector2.zero;
    }

    public void Unselect()
    {
        selected = false;
        anim?.Play("shrink");
    }
}

/// <summary>A word of the checklist beside the grid: crossed off once found.</summary>
public sealed class WordGroupBehaviour : MonoBehaviour
{
    public Text? textComponent;
    public GameObject? crossOut;
    public Color originalColor = Color.white, solvedColor = Color.white;

    public Text? TextComponent => textComponent;

    /// <summary>The entry's own parts (a pooled copy's references may still name the template's).</summary>
    public void Bind()
    {
        textComponent = GetComponentInChildren<Text>(true);
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).name == "CrossOut") crossOut = transform.GetChild(i).gameObject;
    }

    public void CrossOff(Color stroke)
    {
        if (textComponent is not null) textComponent.color = solvedColor;
        if (crossOut is null) return;
        if (crossOut.GetComponent<Image>() is { } line) line.color = stroke;
        crossOut.SetActive(true);
    }

    public void Clear()
    {
        if (textComponent is not null)
        {
            textComponent.text = "";
            textComponent.color = originalColor;
        }
        crossOut?.SetActive(false);
    }
}
