/*
 * Shows the drawn pictures in a fixed grid of cells that is built once and refilled for each page.
 * Build creates the cells, labels and buttons but no pictures; Fill fetches the picture groups,
 * cuts them into pages and shows the first. The buttons and keys go through Turn, which picks the
 * page index and leaves the redrawing to Show. Until Fill has run, pages is empty and Turn does
 * nothing.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The gallery's second page: every game's drawn pictures, one game (or part of one) at a time, each picture
/// with its name. The pictures are drawn the first time the page is shown.
/// </summary>
public sealed class ArtSheetPage : MonoBehaviour
{
    public const int Columns = 6, Rows = 3, PerPage = Columns * Rows;
    /// <summary>
    /// The grid is fitted to a 1280 wide layout: six columns end at 28 + 6 * 196 + 5 * 8 = 1244,
    /// and three rows end at 120 + 3 * 172 + 2 * 8 = 652, just above the buttons at 666. Changing a
    /// size or count means checking both sums.
    /// </summary>
    const float Left = 28, Top = 120, CellWidth = 196, CellHeight = 172, Gap = 8;

    /// <summary>One page: a game's name, its place among the games, and which of its pictures it shows.</summary>
    public readonly record struct Page(string game, int gameIndex, int part, int parts, IReadOnlyList<(string name, Sprite sprite)> pictures, int total);

    /// <summary>
    /// In group order, with the parts of one game side by side; Show relies on this to count the
    /// games.
    /// </summary>
    public List<Page> pages { get; } = new();
    public int current { get; private set; }
    public Text? heading, detail, footer;
    /// <summary>
    /// In reading order, so that cell i shows picture i of the page.
    /// </summary>
    readonly List<(Image picture, Text name, GameObject cell)> cells = new();

    public static ArtSheetPage Build(Transform parent)
    {
        var root = UIFactory.Stretched("ArtSheetPage", parent);
        var page = root.AddComponent<ArtSheetPage>();
        page.heading = Place.TopLeft(UIFactory.Label("Game", root.transform, "", 34, ShellLook.TextOnDark, TextAnchor.MiddleLeft), Left, 66, 700, 44);
        page.heading.fontStyle = FontStyle.Bold;
        page.detail = Place.TopLeft(UIFactory.Label("Detail", root.transform, "", 22, ShellLook.MutedText, TextAnchor.MiddleRight), 1280 - Left - 560, 70, 560, 40);
        for (int i = 0; i < PerPage; i++)
        {
            // Cell 8, for example, falls in column 2 of row 1, at x = 28 + 2 * 204 = 436 and y =
            // 120 + 180 = 300.
            int col = i % Columns, row = i / Columns;
            var cell = UIFactory.Panel("Cell" + i, root.transform, ShellLook.Surface, stretch: false, sprite: Sprites.RoundedRect(18));
            Place.TopLeft(cell, Left + col * (CellWidth + Gap), Top + row * (CellHeight + Gap), CellWidth, CellHeight);
            var picture = UIFactory.Panel("Picture", cell.transform, Color.white, stretch: false);
            picture.preserveAspect = true;
            // The position is the picture's centre, measured from the cell's top left corner. The
            // picture is 128 high and starts 8 down, so it ends at 136, just above the name at
            // 138.
            Place.At(picture, new Vector2(0, 1), new Vector2(CellWidth / 2f, -8 - (CellHeight - 44) / 2f), new Vector2(CellWidth - 20, CellHeight - 44));
            var name = Place.TopLeft(UIFactory.Label("Name", cell.transform, "", 18, ShellLook.MutedText, TextAnchor.MiddleCenter), 4, CellHeight - 34, CellWidth - 8, 28);
            name.horizontalOverflow = HorizontalWrapMode.Overflow;
            page.cells.Add((picture, name, cell.gameObject));
        }
        var previous = UIFactory.Button("Previous", root.transform, KitGalleryScene.Say("KitGalleryPrevious"), ShellLook.Surface, ShellLook.TextOnDark, 24);
        Place.TopLeft(previous.GetComponent<Image>()!, Left, 666, 180, 44);
        previous.onClick.AddListener(() => page.Turn(-1));
        var next = UIFactory.Button("Next", root.transform, KitGalleryScene.Say("KitGalleryNext"), ShellLook.Accent, ShellLook.Background, 24);
        Place.TopLeft(next.GetComponent<Image>()!, 1280 - Left - 180, 666, 180, 44);
        next.onClick.AddListener(() => page.Turn(1));
        page.footer = Place.TopLeft(UIFactory.Label("Footer", root.transform, "", 20, ShellLook.MutedText, TextAnchor.MiddleCenter), 240, 666, 800, 44);
        return page;
    }

    /// <summary>Draws every game's pictures (once per process) and shows the first page.</summary>
    public void Fill()
    {
        // A filled list marks the work as done, so a later call returns at once and keeps the page
        // last looked at.
        if (pages.Count > 0) return;
        var groups = ArtSheet.Groups();
        for (int g = 0; g < groups.Count; g++)
        {
            var (game, sprites) = groups[g];
            // A game's pages share its pictures evenly rather than leaving a last page nearly empty.
            int parts = Math.Max(1, (sprites.Count + PerPage - 1) / PerPage);
            // Rounded up, so the last part may be smaller: 20 pictures give 2 parts of 10, and 37
            // give 3 parts of 13, 13 and 11. The result never exceeds PerPage. A game without
            // pictures still gets one empty page.
            int each = Math.Max(1, (sprites.Count + parts - 1) / parts);
            for (int p = 0; p < parts; p++)
                pages.Add(new Page(game, g, p, parts, sprites.Skip(p * each).Take(each).ToList(), sprites.Count));
        }
        Show(0);
    }

    public void Turn(int by)
    {
        if (pages.Count == 0) return;
        // Wraps at both ends. The remainder of a negative number is negative in C#, hence the
        // added count: with 5 pages, going back from 0 gives -1, then 4.
        Show(((current + by) % pages.Count + pages.Count) % pages.Count);
    }

    /// <summary>
    /// Does not check the index; its callers pass one that lies within pages.
    /// </summary>
    void Show(int index)
    {
        current = index;
        var page = pages[index];
        // The last page belongs to the last game, so its index plus one is the number of games.
        int games = pages.Count == 0 ? 0 : pages[^1].gameIndex + 1;
        if (heading is not null) heading.text = page.game;
        if (detail is not null)
            detail.text = string.Format(TextManager.Culture, KitGalleryScene.Say("KitGalleryPictures"), page.total) +
                (page.parts > 1 ? "   " + string.Format(TextManager.Culture, KitGalleryScene.Say("KitGalleryPart"), page.part + 1, page.parts) : "");
        if (footer is not null) footer.text = string.Format(TextManager.Culture, KitGalleryScene.Say("KitGalleryGameOf"), page.gameIndex + 1, games);
        for (int i = 0; i < cells.Count; i++)
        {
            var (picture, name, cell) = cells[i];
            bool used = i < page.pictures.Count;
            // Cells beyond the page's pictures are hidden and not cleared; they get a new picture
            // and name before they are next shown.
            cell.SetActive(used);
            if (!used) continue;
            picture.sprite = page.pictures[i].sprite;
            name.text = page.pictures[i].name;
        }
    }

    protected override void Update()
    {
        // GetKeyDown is true only in the frame of the press, so holding a key turns one page.
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PageDown)) Turn(1);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PageUp)) Turn(-1);
    }
}
