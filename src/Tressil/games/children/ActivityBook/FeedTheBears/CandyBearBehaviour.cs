using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.FeedTheBears;

/// <summary>
/// A bear that wants a number of candies of its colour or of its type. A right candy dropped on it is eaten and
/// fills its icon; the last one it wants wins it a star. A wrong one makes it pull a face and ends the round.
/// </summary>
public sealed class CandyBearBehaviour : MonoBehaviour, IDropHandler
{
    public const float FillSeconds = 0.4f, YuckSeconds = 2f;
    /// <summary>How much of the bear's colour the empty colour wish shows.</summary>
    public const float ColourWishShade = 0.6f;

    public Color color = Color.white;
    public Animator? HeadAnimator;
    public CandyColor myColor;
    public CandyType myCandyType = CandyType.Candy;
    public bool checkColor;
    public CandyDrag? candyOnHand;
    public Image? BearBody, NormalHeadSolid, IckHeadSolid, BearFace;
    public GameObject? IckHead, Normalhead, Star;
    public List<BearSatisfactionIcon> FillIconList = new();
    /// <summary>Colour mode's wish: a splat of the bear's colour, as any shape of that colour will do.</summary>
    public BearSatisfactionIcon? ColourIcon;
    public Image? CurrentFill;
    public GameObject? CurrentFillObject;
    public float currentSatisfaction;
    public int maxSatisfaction = 1;
    public bool isSatisfied;
    public bool mouthFull;
    public MG_FeedTheBear? MiniGameManager;

    public bool CheckColor => checkColor;

    public void Initialize(CandyColorData template, MG_FeedTheBear gameManager, int satisfaction)
    {
        MiniGameManager = gameManager;
        Star?.SetActive(false);
        Normalhead?.SetActive(true);
        IckHead?.SetActive(false);
        isSatisfied = false;
        mouthFull = false;
        currentSatisfaction = 0;
        myColor = template.color;
        color = template.spriteColor;
        ChangeIcon();
        ChangeColor();
        maxSatisfaction = Math.Max(1, satisfaction);
    }

    public void ChangeIcon()
    {
        CurrentFillObject?.SetActive(false);
        var icon = checkColor && ColourIcon is not null ? ColourIcon : FillIconList.LastOrDefault(i => i.candyType == myCandyType);
        CurrentFill = icon?.fill;
        CurrentFillObject = icon?.FillObject;
        if (CurrentFill is not null)
        {
            var s = CurrentFill.transform.localScale;
            CurrentFill.transform.localScale = new Vector3(s.x, 0, s.z);
        }
        CurrentFillObject?.SetActive(true);
    }

    public void ChangeColor()
    {
        foreach (var image in new[] { BearBody, IckHeadSolid, NormalHeadSolid, CurrentFill })
            if (image is not null) image.color = color;
        // The empty splat already shows the colour wanted; the fill rises over it in the full colour.
        if (ColourIcon?.back is { } back) back.color = Color.Lerp(Color.white, color, ColourWishShade);
    }

    public bool CheckDrag(CandyDrag candy) => checkColor ? candy.color == myColor : candy.type == myCandyType;

    void IDropHandler.OnDrop(PointerEventData e)
    {
        if (e.pointerDrag?.GetComponent<CandyDrag>() is { } candy) Drop(candy);
    }

    /// <summary>Whether a drop now counts: the round is in play, and neither this bear nor a mistake has ended it.</summary>
    bool Accepts => !isSatisfied && MiniGameManager is { PlayerWrongAnswer: false, introSequenceDone: true, FeedBackVisible: false } game
        && game.MiniGameHandler?.currentState == GAME_STATE.GAME;

    /// <summary>Judges a candy let go over the bear.</summary>
    public void Drop(CandyDrag candy)
    {
        if (!Accepts) return;
        var game = MiniGameManager!;
        candyOnHand = candy;
        game.SetT1();
        if (!CheckDrag(candy))
        {
            candyOnHand = null;
            UpdateSatisfactionGraphic();
            StartCoroutine(ShowYuckFace());
            return;
        }
        currentSatisfaction += 1;
        UpdateSatisfactionGraphic();
        if (currentSatisfaction >= maxSatisfaction)
        {
            isSatisfied = true;
            Star?.SetActive(true);
            CurrentFillObject?.SetActive(false);
            game.satisfiedBears++;
        }
        AudioManager.instance?.PlayAudioClip("Correct");
        Eat(candy);
    }

    public void UpdateSatisfactionGraphic()
    {
        if (currentSatisfaction == 0 || CurrentFill is null || !gameObject.activeInHierarchy) return;
        var s = CurrentFill.transform.localScale;
        StartCoroutine(LerpFill(new Vector3(s.x, currentSatisfaction / maxSatisfaction, s.z)));
    }

    public IEnumerator ShowYuckFace()
    {
        Normalhead?.SetActive(false);
        IckHead?.SetActive(true);
        if (MiniGameManager is not null) MiniGameManager.PlayerWrongAnswer = true;
        yield return new WaitForSeconds(YuckSeconds);
        Normalhead?.SetActive(true);
        IckHead?.SetActive(false);
    }

    public void Eat(CandyDrag candy)
    {
        if (Normalhead is { activeSelf: false })
        {
            Normalhead.SetActive(true);
            IckHead?.SetActive(false);
            StopAllCoroutines();
        }
        var pools = MiniGameManager?.poolHandler ?? ObjectPoolHandler.instance;
        if (pools is not null) pools.Store(candy.gameObject);
        else candy.gameObject.SetActive(false);
        candyOnHand = null;
        AudioManager.instance?.PlayAudioClip("Chew");
        HeadAnimator?.Play("Chew", 0, 0);
    }

    /// <summary>Moves the fill's scale to <paramref name="target"/> over <see cref="FillSeconds"/>.</summary>
    public IEnumerator LerpFill(Vector3 target)
    {
        var fill = CurrentFill?.transform;
        if (fill is null) yield break;
        float elapsed = 0;
        while (elapsed < FillSeconds)
        {
            fill.localScale = Vector3.Lerp(fill.localScale, target, Math.Clamp(elapsed / FillSeconds, 0, 1));
            elapsed += Time.deltaTime;
            yield return null;
        }
        fill.localScale = target;
    }

    public void ChangeSatisfaction(int n) => maxSatisfaction = n;
    public void SetCandyType(CandyType t) => myCandyType = t;
}
