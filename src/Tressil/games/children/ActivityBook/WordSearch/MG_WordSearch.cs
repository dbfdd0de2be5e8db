using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.WordSeach;

/// <summary>
/// Word Search: a few words of the level's list hidden in a letter grid sized by the child's age group, left to
/// right or top to bottom, and listed beside it. Every listed word found clears the round; the first wrong
/// selection fails it.
/// </summary>
public sealed class MG_WordSearch : MinigameBase
{
    public const int Id = 3;
    public const int LetterFontSize = 50;

    public GameObject? PropsPanel;
    /// <summary>One word list per age group, indexed by <see cref="type"/>.</summary>
    public List<TextAsset> WordList = new();
    public int CurrentLevel = 8;
    public bool LetterSizeVariation;
    public int NumberOfWords = 3;
    public readonly List<WordItem> WordBank = new();
    public RectTransform? LetterHolder;
    public Transform? WordHolder;
    public Vector2Int[] Directions = WordGridBuilder.Directions;
    /// <summary>Side of the letters' array: the grid's larger side (and at least the longest word plus one).</summary>
    public int GridSize;
    public BlockType[][] LevelLayout = Array.Empty<BlockType[]>();
    public GameObject[][] Blocks = Array.Empty<GameObject[]>();
    public ObjectPoolHandler? poolHandler;
    public int totalGridBlocks;
    public int colNumber = 6, rowNumber = 6;
    public int type = 2;
    public readonly List<GameObject> inGameLetterBlockGOList = new();
    public readonly List<GameObject> inGameWordGOList = new();
    public WordBoxManager? wordBoxManager;

    /// <summary>The room the grid may take on the page; a larger grid is scaled down to it.</summary>
    public Vector2 gridArea = new(760, 700);

    /// <summary>A small grid grows this much at most, so its letters stay the size of letters.</summary>
    public const float MaxGridScale = 1.2f;

    /// <summary>The round has no words to hide: it ends at its first step without a result.</summary>
    public bool noWords;

    public System.Random random = new();

    public override int GameId() => Id;

    // ---- age group ----

    /// <summary>The signed-in child's age in years (this year minus the birth year, UTC); 8 without an account or a birth year.</summary>
    public static int UserAge()
    {
        var birthday = AccountManager.instance?.userProfile?.GetBirthday();
        if (birthday is null || birthday.Length < 6
            || !int.TryParse(birthday.AsSpan(2, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)) return 8;
        return DateTime.UtcNow.Year - year;
    }

    /// <summary>0 for 4 or younger, 1 for 5 to 7, 2 for 8 and older.</summary>
    public static int checkType(int age) => age <= 4 ? 0 : age <= 7 ? 1 : 2;

    public static List<int> GetIntList(int min, int max) => Enumerable.Range(min, Math.Max(0, max - min + 1)).ToList();

    public List<int> GetRandomIntList(int min, int max) => GetIntList(min, max).OrderBy(_ => random.Next()).ToList();

    // ---- level ----

    public override void SetDifficulty(string[] difficulty)
    {
        type = checkType(UserAge());
        CurrentLevel = (int)RowCell.Number(difficulty, 0, 8);
        timeLimit = RowCell.Number(difficulty, 1, 20);
        NumberOfWords = Math.Max(1, (int)RowCell.Number(difficulty, 2, 3));
        rowNumber = Math.Clamp((int)RowCell.Number(difficulty, 3 + 2 * type, 6), 2, 12);
        colNumber = Math.Clamp((int)RowCell.Number(difficulty, 4 + 2 * type, 6), 2, 12);
        LetterSizeVariation = RowCell.Flag(difficulty, 9);
    }

    public override void Initialize()
    {
        if (miniGameHandler is not null) random = miniGameHandler.random;
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        if (wordBoxManager is not null)
        {
            wordBoxManager.minigameHandler = this;
            wordBoxManager.DisableMultiTouch();
        }
        poolHandler = ObjectPoolHandler.Of(this);
        noWords = !CreateLevel();
        if (noWords)
        {
            Debug.LogError("Word Search has too few words of level " + CurrentLevel.ToString(CultureInfo.InvariantCulture) + " or below for age group "
                + type.ToString(CultureInfo.InvariantCulture) + "; the round ends without a result.");
            return;
        }
        GridUISetup();
        PopulateWordCheckList();
        StartCoroutine(IntroSequence());
    }

    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    public override void OnUpdate()
    {
        // Nothing to play: straight to the round's end, past the result check.
        if (noWords) MiniGameHandler?.TransitionTo(GAME_STATE.END_GAME, true);
        else base.OnUpdate();
    }

    /// <summary>Every listed word found. A grid that holds fewer words than asked lists fewer, and finding those clears it too.</summary>
    public override bool LevelClear()
    {
        int listed = Math.Min(NumberOfWords, wordBoxManager?.WordGrid?.Solutions.Count ?? 0);
        return listed > 0 && wordBoxManager!.Score >= listed;
    }

    public bool CreateLevel()
    {
        WordBank.Clear();
        var list = WordSearchWordList.Read(type < WordList.Count ? WordList[type] : null);
        var bank = WordSearchWordList.Bank(list, CurrentLevel, NumberOfWords, Math.Min(colNumber, rowNumber) - 1);
        if (bank.Count == 0) return false;
        WordBank.AddRange(bank.Select(w => (key: random.Next(), w)).OrderBy(p => p.key).Select(p => p.w));
        // The letters' array spans the whole grid: one only as wide as the longest word plus one would keep every word
        // in the grid's upper left corner, and fail to place four words there in many rounds.
        GridSize = Math.Max(WordBank.Take(NumberOfWords).Max(w => w.Word.Length) + 1, Math.Max(colNumber, rowNumber));

        LevelLayout = new BlockType[colNumber][];
        Blocks = new GameObject[colNumber][];
        for (int i = 0; i < colNumber; i++)
        {
            LevelLayout[i] = new BlockType[rowNumber];
            Blocks[i] = new GameObject[rowNumber];
            for (int j = 0; j < rowNumber; j++)
            {
                LevelLayout[i][j] = BlockType.RANDOM;
                var go = poolHandler?.Spawn(ObjectPoolHandler.PoolType.PoolObject10, LetterHolder);
                if (go is null) continue;
                Blocks[i][j] = go;
                var letter = go.GetComponent<LetterBehaviour>();
                letter?.Show(RandomLetter());
                if (LetterSizeVariation) RandomizeSize(letter);
                go.SetActive(true);
                inGameLetterBlockGOList.Add(go);
            }
        }
        totalGridBlocks = rowNumber * colNumber;
        Directions = WordGridBuilder.Directions;
        var grid = WordGridBuilder.CreateWordGrid(WordBank, NumberOfWords, GridSize, colNumber, rowNumber, LevelLayout, random);
        PrintGrid(grid);
        if (wordBoxManager is not null) wordBoxManager.WordGrid = grid;
        return true;
    }

    char RandomLetter() => (char)('A' + random.Next(26));

    void PrintGrid(WordGrid grid)
    {
        for (int i = 0; i < colNumber; i++)
            for (int j = 0; j < rowNumber; j++)
            {
                if (Blocks[i][j]?.GetComponent<LetterBehaviour>() is not { } letter) continue;
                char ch = i < grid.Size && j < grid.Size ? grid.cells[i, j] : '\0';
                if (LevelLayout[i][j] == BlockType.LETTER && ch != 0)
                {
                    letter.letterType = BlockType.LETTER;
                    letter.Show(ch);
                }
                else
                {
                    LevelLayout[i][j] = BlockType.RANDOM;
                    letter.letterType = BlockType.RANDOM;
                    letter.Show(RandomLetter());
                }
                if (LetterSizeVariation) RandomizeSize(letter);
                wordBoxManager?.letters.Add(letter);
                if (wordBoxManager is not null) letter.Init(wordBoxManager);
                letter.Coordinate = new Vector2(j, i);
            }
    }

    void RandomizeSize(LetterBehaviour? letter)
    {
        if (letter?.textComponent is { } text) text.fontSize = LetterFontSize + random.Next(-3, 4);
    }

    // ---- layout ----

    /// <summary>Cell height and top and bottom padding by rows, cell width and left and right padding by columns.</summary>
    public static (float cell, int top, int bottom) RowRule(int rows) => rows switch
    {
        3 => (137, 59, 15),
        4 => (121, 22, 5),
        5 => (105, 26, 5),
        6 => (90, 5, 5),
        7 => (75, 10, 5),
        _ => (100, 25, 5),
    };

    public static (float cell, int left, int right) ColumnRule(int columns) => columns switch
    {
        3 => (100, 80, 5),
        4 => (141, 38, 5),
        5 => (119, 26, 5),
        6 => (106, 0, 0),
        7 => (80, 30, 5),
        _ => (100, 60, 5),
    };

    public void GridUISetup()
    {
        if (LetterHolder is null) return;
        var layout = LetterHolder.GetComponent<GridLayoutGroup>() ?? LetterHolder.gameObject.AddComponent<GridLayoutGroup>();
        var (height, top, bottom) = RowRule(rowNumber);
        var (width, left, right) = ColumnRule(colNumber);
        var spacing = Vector2.zero;
        if (colNumber == 3 && type == 0)
        {
            spacing = new Vector2(80, -10);
            top = 45;
        }
        else if (colNumber is < 3 or > 7)
        {
            top = 25;
            bottom = 5;
        }
        layout.padding = new RectOffset(left, right, top, bottom);
        layout.cellSize = new Vector2(width, height);
        layout.spacing = spacing;
        layout.startCorner = GridLayoutGroup.Corner.UpperLeft;
        layout.startAxis = GridLayoutGroup.Axis.Vertical;
        layout.childAlignment = TextAnchor.UpperLeft;
        layout.constraint = colNumber < rowNumber ? GridLayoutGroup.Constraint.FixedRowCount : GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = colNumber < rowNumber ? rowNumber : colNumber;

        // The holder takes the grid's own size, its cells centred on the board, and shrinks (or grows a little) to the room it has.
        var cells = new Vector2(colNumber * width + (colNumber - 1) * spacing.x, rowNumber * height + (rowNumber - 1) * spacing.y);
        LetterHolder.sizeDelta = cells + new Vector2(left + right, top + bottom);
        float scale = Math.Min(MaxGridScale, Math.Min(gridArea.x / cells.x, gridArea.y / cells.y));
        LetterHolder.localScale = new Vector3(scale, scale, 1);
        LetterHolder.anchoredPosition = new Vector2((right - left) / 2f, (top - bottom) / 2f) * scale;
        float tile = Math.Min(width, height) - 6;
        foreach (var go in inGameLetterBlockGOList) go.GetComponent<LetterBehaviour>()?.SetTileSize(tile);
        wordBoxManager?.FitToGrid(cells * scale, tile * scale);
    }

    public void PopulateWordCheckList()
    {
        var grid = wordBoxManager?.WordGrid;
        if (grid is null) return;
        foreach (var word in grid.Solutions.Take(NumberOfWords))
        {
            var go = poolHandler?.Spawn(ObjectPoolHandler.PoolType.PoolObject11, WordHolder);
            if (go?.GetComponent<WordGroupBehaviour>() is not { } entry) continue;
            entry.Bind();
            if (entry.TextComponent is { } text) text.text = word.Word;
            go.SetActive(true);
            inGameWordGOList.Add(go);
            wordBoxManager!.currentChecklist.Add(entry);
        }
    }

    public override IEnumerator IntroSequence()
    {
        if (PropsPanel is not null)
            for (int i = 0; i < PropsPanel.transform.childCount; i++)
            {
                yield return genericWait;
                PropsPanel.transform.GetChild(i).gameObject.SetActive(true);
            }
        TimerObject?.SetActive(true);
        yield return StartCoroutine(base.IntroSequence());
    }

    public override void OnEndGame()
    {
        foreach (var go in inGameLetterBlockGOList)
        {
            if (go.GetComponent<LetterBehaviour>()?.textComponent is { } text) text.fontSize = LetterFontSize;
            poolHandler?.Store(go);
        }
        inGameLetterBlockGOList.Clear();
        if (PropsPanel is not null)
            for (int i = 0; i < PropsPanel.transform.childCount; i++) PropsPanel.transform.GetChild(i).gameObject.SetActive(false);
        wordBoxManager?.ResetWordManager();
        wordBoxManager?.RestoreMultiTouch();
        foreach (var go in inGameWordGOList) poolHandler?.Store(go);
        inGameWordGOList.Clear();
        WordBank.Clear();
        noWords = false;
        base.OnEndGame();
    }
}
