using Engine;
using Engine.UI;

namespace Tressil.ZivezozOravodu;

/// <summary>One good on the shelf: its picture, name, price and badges, its selection mark and the answer colour.</summary>
public sealed class ShopItem : MonoBehaviour
{
    public static readonly Color HeatIdle = new(0.75f, 0.75f, 0.75f, 1f);

    public GameObject? itemObj;
    public Image? heatmap, itemUI;
    public GameObject? discountObj, taxObj;
    public Text? discountUI, taxAmountUI, priceUI, nameUI;
    public int index = -1;
    /// <summary>The catalogue picture it shows.</summary>
    public int picture = -1;
    /// <summary>What the good costs, tax or discount included.</summary>
    public decimal value;
    /// <summary>The price on its tag, before tax or discount.</summary>
    public decimal shownPrice;
    public bool b_On;
    public BrainTrainingActivity_ZivezozOravodu? game;

    // Bound here, not in the template: each pooled copy must answer its own taps.
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public bool HasBadge => discountObj is { activeSelf: true } || taxObj is { activeSelf: true };

    public void OnClick()
    {
        if (game is null || !game.IsPlayState() || !game.IsWaitingForAnswer()) return;
        if (!b_On)
        {
            b_On = true;
            game.OnClickItem(index);
            itemObj?.SetActive(true);
        }
        else
        {
            b_On = false;
            game.OnClickItemReset(index);
            itemObj?.SetActive(false);
        }
    }

    public void Reset(bool init)
    {
        b_On = false;
        itemObj?.SetActive(false);
        if (!init) return;
        HideBadges();
        if (discountUI is not null) discountUI.text = "";
        if (taxAmountUI is not null) taxAmountUI.text = "";
        if (priceUI is not null) priceUI.text = "";
        if (nameUI is not null) nameUI.text = "";
        index = -1;
        picture = -1;
        value = shownPrice = 0;
        if (heatmap is not null) heatmap.color = HeatIdle;
    }

    public void HideBadges()
    {
        discountObj?.SetActive(false);
        taxObj?.SetActive(false);
    }

    public void ShowDiscount(string text)
    {
        if (discountUI is not null) discountUI.text = text;
        discountObj?.SetActive(true);
    }

    public void ShowTax(string text)
    {
        if (taxAmountUI is not null) taxAmountUI.text = text;
        taxObj?.SetActive(true);
    }
}

/// <summary>One line of the receipt: the good's picture, name and price; a tap takes it back off.</summary>
public sealed class ReceiptItem : MonoBehaviour
{
    public Image? itemUI, BG;
    public Text? priceUI, nameUI;
    public int index = -1;
    public BrainTrainingActivity_ZivezozOravodu? game;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        if (game is null || !game.IsWaitingForAnswer() || !game.IsPlayState()) return;
        game.OnClickReceiptItem(index);
        game.DeleteReceiptItem(this);
    }
}

/// <summary>Eases its object in each time it is shown: from 0.8 of its size to a little over and back to 1.</summary>
public sealed class PopIn : MonoBehaviour
{
    public const float Seconds = 0.25f;
    float t = Seconds;

    protected override void OnEnable()
    {
        t = 0;
        transform.localScale = new Vector3(0.8f, 0.8f, 1);
    }

    protected override void Update()
    {
        if (t >= Seconds) return;
        t = Math.Min(Seconds, t + Time.deltaTime);
        float u = t / Seconds - 1;
        // An ease-out with a small overshoot (back easing).
        float s = 0.8f + 0.2f * (1 + 2.2f * u * u * u + 1.2f * u * u);
        transform.localScale = new Vector3(s, s, 1);
    }
}

/// <summary>Shakes its object sideways for a moment: a wrong checkout.</summary>
public sealed class Shake : MonoBehaviour
{
    const float Seconds = 0.35f, Amplitude = 14;
    float t = Seconds;
    Vector2 rest;

    public void Play()
    {
        if (t >= Seconds) rest = ((RectTransform)transform).anchoredPosition;
        t = 0;
    }

    protected override void Update()
    {
        if (t >= Seconds) return;
        t = Math.Min(Seconds, t + Time.deltaTime);
        float x = t >= Seconds ? 0 : Amplitude * MathF.Sin(t * 60) * (1 - t / Seconds);
        ((RectTransform)transform).anchoredPosition = rest + new Vector2(x, 0);
    }
}
