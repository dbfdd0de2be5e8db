using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.ZivezozOravodu;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>
/// The shop game: each round a shelf of priced goods and one question (buy goods totalling the budget, or the
/// most expensive or cheapest few), some of the goods to buy taxed or discounted. The player taps goods onto the
/// receipt and checks out. Money is held in decimal so that sums compare to the cent in any order.
/// </summary>
public partial class BrainTrainingActivity_ZivezozOravodu : BrainTrainingActivity
{
    public enum QuestionMode { EXACT_AMOUNT = 0, MOST_EXPENSIVE = 1, CHEAPEST = 2 }
    public enum LEVELSTATE { ROUND_SETUP = 0, ANSWER_WAIT = 1, SHOW_ROUND_RESULT = 2, ROUND_END_BANNER = 3 }

    public const int MAX_ITEMSIZE = 12;
    /// <summary>Draws of a shelf price before a price equal to an earlier one is kept.</summary>
    public const int MaxPriceDraws = 50;
    const float BannerHold = 1.5f;

    public static readonly decimal[] discountRate = { 0.5m, 0.25m, 0.2m, 0.1m, 0.3m, 0.4m, 0.6m };
    public static readonly decimal[] taxRate = { 0.25m, 0.1m, 0.15m, 0.12m, 0.07m, 0.05m, 0.03m };

    static readonly TableColumn Goods = new(1, "NumGoods", 4, 1, MAX_ITEMSIZE, Whole: true);
    static readonly TableColumn Buy = new(2, "ItemSize", 1, 1, MAX_ITEMSIZE, Whole: true);
    static readonly TableColumn Mode = new(3, "QuestionMode", 0, 0, 2, Whole: true);
    static readonly TableColumn TaxedCount = new(4, "NumTaxOrDiscounted", 0, 0, MAX_ITEMSIZE, Whole: true);
    static readonly TableColumn Rates = new(6, "TaxOrDiscountedRate", 1, 1, 7, Whole: true);
    static readonly TableColumn Points = new(7, "IncrementPoints", 10, 1, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(9, "PassingPercentage", 60, 1, 100, Whole: true);
    public static readonly TableColumn[] LevelColumns = { Goods, Buy, Mode, TaxedCount, Rates, Points, PassPercent };

    static readonly TableColumn MinPrice = new(1, "MinPrice", 1, 0.01f, 100000);
    static readonly TableColumn MaxPrice = new(2, "MaxPrice", 1, 0.01f, 100000);
    static readonly TableColumn Category = new(3, "Category", 0, 0, 100, Whole: true);
    public static readonly TableColumn[] CatalogueColumns = { MinPrice, MaxPrice, Category };

    /// <summary>
    /// Ten rows a level, one a round: the goods to buy fit the shelf and the taxed ones fit the goods to buy. The
    /// catalogue has no header; each line's price range runs upward.
    /// </summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_ZivezozOravodu",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * 10,
            RowCheck: row => row[2] > row[1] ? "more goods to buy than goods on the shelf"
                : row[4] > row[2] ? "more taxed goods than goods to buy" : null),
        new TableSpec("ShopItems.csv", TableLayout.Plain, CatalogueColumns, HeaderLines: 0, MinRows: 40,
            RowCheck: row => row[1] > row[2] ? "the lowest price is above the highest" : null));

    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_ZivezozOravodu/LevelSettings.csv");
    public static Func<TextAsset> catalogueTable = () => TextAsset.FromData("activities/BrainTrainingActivity_ZivezozOravodu/ShopItems.csv");

    // ---- scene ----
    public RectTransform? itemHolder, itemReceiptHolder;
    public GameObject? tapItem, walletLabel;
    public Text? budgetText, totalText, questionText;
    public Button? doneButton, continueButton;
    public BannerMessage? roundBanner;
    public TextAsset? itemDataFile;
    /// <summary>Where shelf place i stands for a shelf of n goods: set by the scene.</summary>
    public Func<int, int, Vector2> shelfPlace = (_, _) => Vector2.zero;
    /// <summary>The height a receipt line takes: set by the scene (a line with a tax or discount takes two rows).</summary>
    public Func<ReceiptItem, float> lineHeight = _ => 0;
    /// <summary>The height the receipt has for its lines; lines closer up when they would pass it.</summary>
    public float receiptRoom = float.MaxValue;

    // ---- catalogue ----
    public Sprite?[] itemsprites = Array.Empty<Sprite?>();
    public string[] itemNames = Array.Empty<string>();
    public decimal[] itemMinPrice = Array.Empty<decimal>(), itemMaxPrice = Array.Empty<decimal>();
    public int[] itemCategory = Array.Empty<int>();

    // ---- level and round ----
    public LEVELSTATE levelState;
    public bool levelStateCallOnce;
    public int curRound;
    public int[] numGoods = Array.Empty<int>(), itemSize = Array.Empty<int>(), numTaxOrDiscounted = Array.Empty<int>(), taxOrDiscountedRate = Array.Empty<int>();
    public QuestionMode[] questionMode = Array.Empty<QuestionMode>();
    public int incrementPoints;
    public readonly ShopItem?[] itemOnSale = new ShopItem?[MAX_ITEMSIZE];
    /// <summary>The goods on the shelf this round: the level's count, or fewer when the level allows fewer pictures.</summary>
    public int shelfSize;
    public readonly List<int> correctItems = new();
    public readonly List<ReceiptItem> receiptLines = new();
    public decimal walletTotal;
    public float roundTime;
    public bool roundPass;

    Coroutine? bannerRoutine;
    /// <summary>Counts the banners shown; a transition ending after a new start belongs to an old banner and does nothing.</summary>
    int bannerSerial;
    bool levelOver;

    ObjectPoolHandler? Pools => ObjectPoolHandler.Of(this);

    public QuestionMode RoundMode => questionMode.Length == 0 ? QuestionMode.EXACT_AMOUNT : questionMode[RoundIndex];
    public int RoundItems => itemSize.Length == 0 ? 1 : itemSize[RoundIndex];
    int RoundIndex => Math.Clamp(curRound - 1, 0, Math.Max(0, maxRound - 1));

    // ---- lifecycle ----

    public override void OnStartState()
    {
        if (bannerRoutine is not null) StopCoroutine(bannerRoutine);
        bannerRoutine = null;
        bannerSerial++;
        base.OnStartState();
        roundBanner?.gameObject.SetActive(false);
    }

    public override void SetupLevel(int level)
    {
        inActivityMenu?.HideRound();
        ClearLevel();
        ResetScores();
        InitWeightageVariables(maxRound);
        tapItem?.SetActive(false);
        walletLabel?.SetActive(false);
        doneButton?.gameObject.SetActive(false);
        continueButton?.gameObject.SetActive(false);
        if (questionText is not null) questionText.text = "";
        if (totalText is not null) totalText.text = "";
        if (budgetText is not null) budgetText.text = "";
        base.SetupLevel(level);
        CreateItemData();
        ChangeLevelState(LEVELSTATE.ROUND_SETUP);
        curRound = 1;
        levelOver = false;

        var table = LevelTable.FromRows("shop level table", levelSettingsArr, LevelColumns);
        numGoods = new int[maxRound];
        itemSize = new int[maxRound];
        questionMode = new QuestionMode[maxRound];
        numTaxOrDiscounted = new int[maxRound];
        taxOrDiscountedRate = new int[maxRound];
        for (int r = 0; r < maxRound; r++)
        {
            int row = (level - 1) * maxRound + r;
            numGoods[r] = table.Whole(row, Goods.Cell);
            itemSize[r] = table.Whole(row, Buy.Cell);
            questionMode[r] = (QuestionMode)table.Whole(row, Mode.Cell);
            numTaxOrDiscounted[r] = table.Whole(row, TaxedCount.Cell);
            taxOrDiscountedRate[r] = table.Whole(row, Rates.Cell);
        }
        int first = (level - 1) * maxRound;
        incrementPoints = table.Whole(first, Points.Cell);
        passingGameScorePercentage = table.Value(first, PassPercent.Cell);
    }

    public override void OnCountdownState() => base.OnCountdownState();
    public override void OnPlayState() => base.OnPlayState();
    public override void OnPauseState() => base.OnPauseState();

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        if (!IsPlayState()) return;
        if (levelOver)
        {
            levelOver = false;
            ChangeState(BrainTrainingActivityFSMModule.State.End);
            return;
        }
        if (levelStateCallOnce)
        {
            levelStateCallOnce = false;
            switch (levelState)
            {
                case LEVELSTATE.ROUND_SETUP:
                    UpdateGameRound(curRound);
                    RoundInit();
                    ShowBanner(Text("Game_Round") + " " + curRound.ToString(CultureInfo.InvariantCulture), () => ChangeLevelState(LEVELSTATE.ANSWER_WAIT));
                    break;
                case LEVELSTATE.ANSWER_WAIT:
                    for (int i = 0; i < shelfSize; i++) itemOnSale[i]?.gameObject.SetActive(true);
                    break;
                case LEVELSTATE.SHOW_ROUND_RESULT:
                    tapItem?.SetActive(false);
                    continueButton?.gameObject.SetActive(true);
                    break;
                case LEVELSTATE.ROUND_END_BANNER:
                    continueButton?.gameObject.SetActive(false);
                    ClearLevel();
                    curRound++;
                    ShowBanner(Text(roundPass ? "Game_RoundCompleted" : "Game_RoundEnd"), () =>
                    {
                        if (curRound > maxRound) levelOver = true;
                        else ChangeLevelState(LEVELSTATE.ROUND_SETUP);
                    });
                    break;
            }
        }
        if (levelState == LEVELSTATE.ANSWER_WAIT) roundTime += Time.deltaTime;
    }

    public void ChangeLevelState(LEVELSTATE state)
    {
        levelState = state;
        levelStateCallOnce = true;
    }

    /// <summary>For scene bindings that pass a number.</summary>
    public void ChangeLevelState(int state) => ChangeLevelState((LEVELSTATE)state);

    /// <summary>The continue button: only once the checkout's result is shown.</summary>
    public void OnContinue()
    {
        if (IsPlayState() && levelState == LEVELSTATE.SHOW_ROUND_RESULT && !levelStateCallOnce) ChangeLevelState(LEVELSTATE.ROUND_END_BANNER);
    }

    public bool IsWaitingForAnswer() => levelState == LEVELSTATE.ANSWER_WAIT;

    bool TakesTaps => IsPlayState() && levelState == LEVELSTATE.ANSWER_WAIT && !levelStateCallOnce;

    /// <summary>Shows the banner, holds it for 1.5 s of play (a pause holds it longer) and hides it, then runs the action.</summary>
    void ShowBanner(string message, Action afterHide)
    {
        if (bannerRoutine is not null) StopCoroutine(bannerRoutine);
        bannerRoutine = null;
        if (roundBanner is null)
        {
            afterHide();
            return;
        }
        roundBanner.SetMessage(message, "", null);
        var go = roundBanner.gameObject;
        go.SetActive(true);
        int serial = ++bannerSerial;
        void Hidden()
        {
            if (serial != bannerSerial) return;
            go.SetActive(false);
            afterHide();
        }
        void Shown()
        {
            if (serial == bannerSerial) bannerRoutine = StartCoroutine(HoldBanner_IEnum(() => roundBanner.tweenController!.OnHide(go, 0, Hidden)));
        }
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, Shown);
        else bannerRoutine = StartCoroutine(HoldBanner_IEnum(Hidden));
    }

    IEnumerator HoldBanner_IEnum(Action then)
    {
        float held = 0;
        while (held < BannerHold)
        {
            if (IsPlayState()) held += Time.deltaTime;
            yield return null;
        }
        bannerRoutine = null;
        then();
    }

    // ---- catalogue ----

    /// <summary>Reads the catalogue: line i describes picture i; only as many lines as there are pictures count.</summary>
    public void CreateItemData()
    {
        var table = LevelTable.Read(itemDataFile, 0, CatalogueColumns);
        int count = Math.Min(itemsprites.Length, table.Count);
        if (table.Count < itemsprites.Length)
            Debug.LogWarning("The shop catalogue has " + table.Count.ToString(CultureInfo.InvariantCulture) + " lines for " + itemsprites.Length.ToString(CultureInfo.InvariantCulture) + " pictures; the pictures without a line are left out.");
        itemNames = new string[count];
        itemMinPrice = new decimal[count];
        itemMaxPrice = new decimal[count];
        itemCategory = new int[count];
        for (int i = 0; i < count; i++)
        {
            itemNames[i] = table.Text(i, 0).Trim();
            itemMinPrice[i] = (decimal)table.Value(i, MinPrice.Cell);
            itemMaxPrice[i] = Math.Max(itemMinPrice[i], (decimal)table.Value(i, MaxPrice.Cell));
            itemCategory[i] = table.Whole(i, Category.Cell);
        }
    }

    /// <summary>Whether goods of the category may stand on the shelf at the level.</summary>
    public static bool IsAllowed(int category, int level) => category switch
    {
        1 => level <= 3,
        2 => level is >= 3 and <= 7,
        3 => level >= 8,
        4 => level >= 9,
        _ => true,
    };

    /// <summary>The text key of a good's name.</summary>
    public static string NameKey(string name) => "ZO_Item_" + name;

    // ---- prices ----

    /// <summary>A drawn price made a shelf price: whole (halves to even), and dear goods (category above 2) cut to tens above 10.</summary>
    public static decimal ShelfPrice(decimal drawn, int category)
    {
        decimal price = Math.Round(drawn, 0, MidpointRounding.ToEven);
        if (price > 10 && category > 2) price -= price % 10;
        return price;
    }

    /// <summary>The price a taxed good shows: raised to the next ten.</summary>
    public static decimal TaxShownPrice(decimal price) => price % 10 == 0 ? price : price - price % 10 + 10;

    /// <summary>The price a discounted good shows: cut to tens above 10.</summary>
    public static decimal DiscountShownPrice(decimal price) => price > 10 ? price - price % 10 : price;

    /// <summary>What a taxed good costs, to the cent (halves to even).</summary>
    public static decimal Taxed(decimal shown, decimal rate) => Math.Round(shown + shown * rate, 2, MidpointRounding.ToEven);

    /// <summary>What a discounted good costs, to the cent (halves to even).</summary>
    public static decimal Discounted(decimal shown, decimal rate) => Math.Round(shown - shown * rate, 2, MidpointRounding.ToEven);

    /// <summary>
    /// A good that costs as much as the budget on its own is raised (by 1 on levels 1 and 2, else by 10) until no
    /// good before it costs the same.
    /// </summary>
    public static decimal RaisedAbove(decimal value, IReadOnlyList<decimal> before, int level)
    {
        decimal step = level <= 2 ? 1 : 10;
        do value = Math.Round(value + step, 0, MidpointRounding.ToEven);
        while (before.Contains(value));
        return value;
    }

    /// <summary>An amount in the current language's currency with two decimals; a negative one "-" before the symbol.</summary>
    public static string PriceText(decimal value)
    {
        string amount = Math.Abs(value).ToString("0.00", CultureInfo.InvariantCulture);
        string symbol = TextManager.GetLocalizedPriceSymbol();
        return value < 0 ? "-" + symbol + amount : symbol + amount;
    }

    static string Percent(decimal rate) => (rate * 100).ToString("##", CultureInfo.InvariantCulture);

    // ---- the round ----

    /// <summary>Sets up the shelf, the question, the goods to buy with their taxes and discounts, and the budget.</summary>
    public void RoundInit()
    {
        int r = RoundIndex;
        roundPass = false;
        roundTime = 0;
        ResetRoundScores();
        rd_amtWallet = 0;
        if (totalText is not null) totalText.text = "";
        if (budgetText is not null) budgetText.text = "";
        int n = Math.Clamp(numGoods.Length > r ? numGoods[r] : 1, 1, MAX_ITEMSIZE);
        var mode = RoundMode;

        // The pictures allowed at the level; drawing from those still free is the redraw-until-new of a shelf
        // without the chance of drawing forever when the level allows fewer pictures than places.
        var free = Enumerable.Range(0, itemCategory.Length).Where(c => IsAllowed(itemCategory[c], level)).ToList();
        if (free.Count < n)
        {
            Debug.LogWarning("Level " + level.ToString(CultureInfo.InvariantCulture) + " allows " + free.Count.ToString(CultureInfo.InvariantCulture)
                + " shop pictures for " + n.ToString(CultureInfo.InvariantCulture) + " places; the shelf is shortened.");
            n = free.Count;
        }
        shelfSize = n;
        var prices = new List<decimal>();
        for (int i = 0; i < n; i++)
        {
            int pick = random.Next(free.Count);
            int c = free[pick];
            free.RemoveAt(pick);
            var item = SpawnItem(i, n);
            decimal price = 0;
            for (int draw = 1; draw <= MaxPriceDraws; draw++)
            {
                decimal drawn = itemMinPrice[c] + (itemMaxPrice[c] - itemMinPrice[c]) * (decimal)random.NextDouble();
                price = ShelfPrice(drawn, itemCategory[c]);
                if (!prices.Contains(price)) break;
                if (draw == MaxPriceDraws) Debug.LogError("Failed to assign item price " + price.ToString(CultureInfo.InvariantCulture));
            }
            prices.Add(price);
            if (item is null) continue;
            item.picture = c;
            if (item.itemUI is not null) item.itemUI.sprite = c < itemsprites.Length ? itemsprites[c] : null;
            if (item.nameUI is not null) item.nameUI.text = c < itemNames.Length ? Text(NameKey(itemNames[c])) : "";
            item.value = price;
            item.shownPrice = price;
            if (item.priceUI is not null) item.priceUI.text = PriceText(price);
            item.index = i;
        }

        int k = Math.Clamp(itemSize.Length > r ? itemSize[r] : 1, 1, Math.Max(1, n));
        correctItems.Clear();
        switch (mode)
        {
            case QuestionMode.EXACT_AMOUNT:
                while (correctItems.Count < k)
                {
                    int place = random.Next(n);
                    if (!correctItems.Contains(place)) correctItems.Add(place);
                }
                SetQuestion(Text("SS_Q1"));
                walletLabel?.SetActive(true);
                break;
            case QuestionMode.MOST_EXPENSIVE:
                correctItems.AddRange(Ranked(k, cheapestFirst: false));
                SetQuestion(k == 1 ? Text("SS_Q2b") : Text("SS_Q2").Replace("@", k.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
                walletLabel?.SetActive(false);
                break;
            default:
                correctItems.AddRange(Ranked(k, cheapestFirst: true));
                SetQuestion(k == 1 ? Text("SS_Q3b") : Text("SS_Q3").Replace("@", k.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
                walletLabel?.SetActive(false);
                break;
        }

        int t = Math.Min(numTaxOrDiscounted.Length > r ? numTaxOrDiscounted[r] : 0, correctItems.Count);
        int q = Math.Clamp(taxOrDiscountedRate.Length > r ? taxOrDiscountedRate[r] : 1, 1, discountRate.Length);
        int given = 0;
        while (given < t)
        {
            int d = random.Next(q);
            var item = itemOnSale[correctItems[random.Next(correctItems.Count)]];
            if (item is null) break;
            if (item.HasBadge) continue;
            bool discount = mode == QuestionMode.CHEAPEST || (mode == QuestionMode.EXACT_AMOUNT && random.NextDouble() > 0.8);
            if (discount)
            {
                item.shownPrice = DiscountShownPrice(item.value);
                item.ShowDiscount(ShellUI.Localize("ZO_Discount").Replace("@", Percent(discountRate[d]), StringComparison.Ordinal));
                item.value = Discounted(item.shownPrice, discountRate[d]);
            }
            else
            {
                item.shownPrice = TaxShownPrice(item.value);
                item.ShowTax(ShellUI.Localize("ZO_Tax").Replace("@", Percent(taxRate[d]), StringComparison.Ordinal));
                item.value = Taxed(item.shownPrice, taxRate[d]);
            }
            if (item.priceUI is not null) item.priceUI.text = PriceText(item.shownPrice);
            given++;
        }

        walletTotal = correctItems.Sum(p => itemOnSale[p]?.value ?? 0);

        // A single good costing the budget would be a second answer. In a round for the dearest goods the only
        // such good ties with the one dearest good asked for and buying it is right anyway; raising it would
        // make it the dearest and the answer wrong, so it stays.
        if (n >= 3 && mode != QuestionMode.MOST_EXPENSIVE)
        {
            for (int i = 0; i < n; i++)
            {
                var item = itemOnSale[i];
                if (item is null || correctItems.Contains(i) || item.value != walletTotal) continue;
                var before = Enumerable.Range(0, i).Select(j => itemOnSale[j]?.value ?? 0).ToList();
                item.value = item.shownPrice = RaisedAbove(item.value, before, level);
                if (item.priceUI is not null) item.priceUI.text = PriceText(item.value);
                item.HideBadges();
            }
        }

        if (mode == QuestionMode.EXACT_AMOUNT && budgetText is not null) budgetText.text = PriceText(walletTotal);
        rd_amtWallet = walletTotal;
        if (highestWalletTotal < walletTotal) highestWalletTotal = walletTotal;
    }

    /// <summary>
    /// The k dearest or cheapest goods, from the dearest down (or the cheapest up). Equal prices are told apart by
    /// their shelf place, earlier first, so a shelf with equal prices still gives k goods.
    /// </summary>
    public IEnumerable<int> Ranked(int k, bool cheapestFirst)
    {
        var places = Enumerable.Range(0, shelfSize).Where(i => itemOnSale[i] is { value: > 0 }).ToList();
        var ordered = cheapestFirst ? places.OrderBy(i => itemOnSale[i]!.value) : places.OrderByDescending(i => itemOnSale[i]!.value);
        return ordered.ThenBy(i => i).Take(k).ToList();
    }

    void SetQuestion(string text)
    {
        if (questionText is not null) questionText.text = text;
    }

    ShopItem? SpawnItem(int place, int n)
    {
        var go = Pools?.Spawn(PoolType.PoolObject1, itemHolder);
        var item = go?.GetComponent<ShopItem>();
        if (go is null || item is null) return null;
        go.name = "ShopItem" + place.ToString(CultureInfo.InvariantCulture);
        item.game = this;
        item.Reset(true);
        go.transform.localScale = Vector3.one;
        ((RectTransform)go.transform).anchoredPosition = shelfPlace(place, n);
        go.SetActive(false);
        itemOnSale[place] = item;
        return item;
    }

    /// <summary>Empties the shelf and the receipt.</summary>
    public void ClearLevel()
    {
        for (int i = 0; i < itemOnSale.Length; i++)
        {
            var item = itemOnSale[i];
            if (item is null) continue;
            item.itemObj?.SetActive(false);
            StoreObject(item.gameObject);
            itemOnSale[i] = null;
        }
        foreach (var line in receiptLines.ToList()) StoreObject(line.gameObject);
        receiptLines.Clear();
        tapItem?.SetActive(false);
        if (totalText is not null) totalText.text = "";
    }

    void StoreObject(GameObject go)
    {
        if (Pools is { } pools) pools.Store(go);
        else go.SetActive(false);
    }

    // ---- the receipt ----

    public void OnClickItem(int place)
    {
        if (!TakesTaps || place < 0 || place >= itemOnSale.Length || itemOnSale[place] is not { } item) return;
        Play("Select");
        var go = Pools?.Spawn(PoolType.PoolObject2, itemReceiptHolder);
        var line = go?.GetComponent<ReceiptItem>();
        if (go is null || line is null) return;
        go.name = "ReceiptLine" + place.ToString(CultureInfo.InvariantCulture);
        line.game = this;
        if (line.itemUI is not null) line.itemUI.sprite = item.itemUI?.sprite;
        if (line.nameUI is not null) line.nameUI.text = item.nameUI?.text ?? "";
        string price = item.priceUI?.text ?? "";
        if (item.discountObj is { activeSelf: true }) price += "\n<color=#007700><size=25>" + item.discountUI?.text + "</size></color>";
        else if (item.taxObj is { activeSelf: true }) price += "\n<color=#DD0000><size=25>" + item.taxAmountUI?.text + "</size></color>";
        if (line.priceUI is not null) line.priceUI.text = price;
        line.index = place;
        if (line.BG is not null) line.BG.color = new Color(0.75f, 0.75f, 0.75f, 1f);
        go.transform.SetAsLastSibling();
        go.transform.localScale = Vector3.one;
        receiptLines.Add(line);
        LayOutReceipt();
        go.SetActive(true);
        tapItem?.SetActive(true);
        CheckDoneButton();
    }

    public void OnClickItemReset(int place)
    {
        if (!TakesTaps) return;
        Play("Select");
        var line = receiptLines.FirstOrDefault(l => l.index == place);
        OnClickReceiptItem(place);
        if (line is not null) RemoveLine(line);
        CheckDoneButton();
    }

    public void OnClickReceiptItem(int place)
    {
        if (!TakesTaps) return;
        Play("Select");
        if (place >= 0 && place < itemOnSale.Length) itemOnSale[place]?.Reset(false);
        CheckTapItem();
    }

    public void DeleteReceiptItem(ReceiptItem line)
    {
        RemoveLine(line);
        CheckDoneButton();
    }

    void RemoveLine(ReceiptItem line)
    {
        receiptLines.Remove(line);
        StoreObject(line.gameObject);
        LayOutReceipt();
    }

    void LayOutReceipt()
    {
        float needed = receiptLines.Sum(lineHeight);
        float squeeze = needed > receiptRoom ? receiptRoom / needed : 1;
        float y = 0;
        foreach (var line in receiptLines)
        {
            var rt = (RectTransform)line.transform;
            float height = lineHeight(line) * squeeze;
            rt.anchoredPosition = new Vector2(0, -y);
            if (height > 0) rt.sizeDelta = new Vector2(rt.sizeDelta.x, height - 4);
            y += height;
        }
    }

    public void CheckDoneButton()
    {
        int lines = receiptLines.Count;
        bool show = RoundMode == QuestionMode.EXACT_AMOUNT ? lines >= 1 : lines == correctItems.Count;
        doneButton?.gameObject.SetActive(show && levelState == LEVELSTATE.ANSWER_WAIT);
    }

    /// <summary>Hides the hint once the line being removed is the last one.</summary>
    public void CheckTapItem()
    {
        if (receiptLines.Count == 1) tapItem?.SetActive(false);
    }

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
