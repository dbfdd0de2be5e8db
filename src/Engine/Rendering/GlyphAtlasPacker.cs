namespace Engine.Rendering;

/// <summary>
/// Places glyph pictures on square atlas pages in shelves: left to right along a shelf, a new shelf above when
/// the row is full, a new page when the page is. A place once given never moves, so a page only ever gains
/// glyphs and the window uploads just the new ones.
/// </summary>
public sealed class GlyphAtlasPacker
{
    public readonly int pageSize;
    readonly int gap;
    int shelfY, shelfHeight, cursorX;

    public int pageCount { get; private set; }

    /// <param name="pageSize">Width and height of a page in pixels.</param>
    /// <param name="gap">Empty pixels kept between neighbours so filtering never blends one glyph into the next.</param>
    public GlyphAtlasPacker(int pageSize, int gap = 1)
    {
        if (pageSize <= 0) throw new ArgumentOutOfRangeException(nameof(pageSize));
        this.pageSize = pageSize;
        this.gap = Math.Max(0, gap);
    }

    /// <summary>
    /// A free place for a picture of <paramref name="width"/> x <paramref name="height"/>; pageCount grows when it
    /// opens a new page. A picture larger than a page is refused.
    /// </summary>
    public (int page, int x, int y) Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > pageSize || height > pageSize)
            throw new ArgumentOutOfRangeException(nameof(width), "A glyph of " + width + " x " + height + " does not fit a page of " + pageSize + ".");
        if (pageCount == 0) NewPage();
        if (cursorX + width > pageSize) NewShelf();
        if (shelfY + height > pageSize) NewPage();
        var at = (pageCount - 1, cursorX, shelfY);
        cursorX += width + gap;
        shelfHeight = Math.Max(shelfHeight, height);
        return at;
    }

    void NewShelf()
    {
        shelfY += shelfHeight + gap;
        shelfHeight = 0;
        cursorX = 0;
    }

    void NewPage()
    {
        pageCount++;
        shelfY = 0;
        shelfHeight = 0;
        cursorX = 0;
    }
}
