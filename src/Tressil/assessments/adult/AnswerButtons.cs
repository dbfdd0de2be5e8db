using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A digit button of the mirrored digits item; its value says whether the digit is shown mirrored.</summary>
public class AnswerBoxImageFlip : GenericAnswerButton<bool>
{
    /// <summary>Upright, unscaled, unselected, value false and no tap listeners: ready for a new round.</summary>
    public void ResetIcons()
    {
        if (txt is not null)
        {
            txt.transform.localEulerAngles = Vector3.zero;
            txt.transform.localScale = Vector3.one;
            txt.color = defaultTextColor;
        }
        btn?.onClick.RemoveAllListeners();
        if (Background is { } bg) bg.color = defaultColor;
        pressed = false;
        myvalue = false;
    }
}

/// <summary>A choice board of the image rotation item; its value says whether it is the correct rotation.</summary>
public class AnswerBoxImageRotate : GenericAnswerButton<bool>
{
    /// <summary>The board's tiles, in the question board's order, under one holder that the item turns.</summary>
    public List<Image> tiles = new();
    public Transform? TileParentTransform;
    public float scaleModifier = 1;
    public bool Done;

    public void SetClickable(bool val)
    {
        if (Background is { } bg) bg.raycastTarget = val;
    }

    Transform? BoardHolder => tiles.Count > 0 ? tiles[0].transform.parent : null;

    /// <summary>The pulse on a chosen board: three ramps in the same frames towards 0.5, 1.8 and 1.0.</summary>
    public IEnumerator GrowShrink()
    {
        StartCoroutine(LerpFunction(0.5f, 0.4f));
        StartCoroutine(LerpFunction(1.8f, 0.4f));
        StartCoroutine(LerpFunction(1.0f, 0.4f));
        yield return new WaitForSeconds(0.4f);
    }

    public IEnumerator LerpFunction(float targetScale, float duration)
    {
        float elapsed = 0;
        while (elapsed < duration)
        {
            if (BoardHolder is { } holder)
            {
                float s = holder.localScale.x;
                float t = Mathf.Clamp01(elapsed / duration);
                scaleModifier = s + (targetScale - s) * t;
                holder.localScale = new Vector3(scaleModifier, scaleModifier, scaleModifier);
            }
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.localScale = new Vector3(targetScale, targetScale, targetScale);
    }

    public void OnClickAnimation() => StartCoroutine(GrowShrink());
}

/// <summary>
/// A key with a value: a keypad digit (digit span), the digit a symbol stands for (symbol addition), or 1 for the
/// correct choice and 0 for the others (pattern completion); -1 after <see cref="ResetIcon"/>.
/// </summary>
public class AnswerButtonNumberInput : GenericAnswerButton<int>
{
    public Image? Icon;
    public bool makeWhite = true;
    public Color OnClickColor = Color.white;

    public void SetIcon(Sprite? iconImage, int numericalValue)
    {
        if (Icon is not null)
        {
            Icon.color = makeWhite ? Color.white : OnClickColor;
            Icon.sprite = iconImage;
        }
        myvalue = numericalValue;
    }

    public void ResetIcon()
    {
        if (Icon is not null) Icon.color = new Color(0, 0, 0, 0);
        myvalue = -1;
    }

    public void HideIcon()
    {
        if (Icon is not null) Icon.color = new Color(0, 0, 0, 0);
        if (Background is { } bg) bg.raycastTarget = true;
    }

    public void NoClick()
    {
        if (Background is { } bg) bg.raycastTarget = false;
    }
}

/// <summary>A word button; the word is read from its label, whatever value was stored.</summary>
public class AnswerButtonStr : GenericAnswerButton<string>
{
    public Color defColor = Color.white;
    public Color defTextColor = Color.white;

    public AnswerButtonStr() => myvalue = "";

    public override string GetValue() => txt?.text ?? "";

    public void SetColor(Color color)
    {
        if (Background is { } bg) bg.color = color;
    }

    /// <summary>Unselected with the configured colours, value and label empty.</summary>
    public void ResetButton()
    {
        pressed = false;
        if (Background is { } bg) bg.color = defColor;
        myvalue = "";
        if (txt is not null)
        {
            txt.text = "";
            txt.color = defTextColor;
        }
    }
}

/// <summary>A digit slot of the symbol addition answer: empty (value -1, placeholder shown) or holding a coded digit.</summary>
public class AnswerSlotBehaviour : MonoBehaviour
{
    public Image? Icon;
    public GameObject? questionText;
    public Button? btn;
    public int index;
    public int value = -1;

    public int Value => value;

    public void SetIcon(Q5AddWithSymbols.CodedNumber code)
    {
        if (Icon is not null)
        {
            Icon.sprite = code.icon;
            Icon.gameObject.SetActive(true);
        }
        value = code.value;
        questionText?.SetActive(false);
    }

    public void ResetIcon()
    {
        Icon?.gameObject.SetActive(false);
        questionText?.SetActive(true);
        value = -1;
    }
}
