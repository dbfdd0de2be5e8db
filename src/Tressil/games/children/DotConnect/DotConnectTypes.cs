using Engine;

namespace Tressil.DotConnect;

/// <summary>How the player board is shown against the answer board.</summary>
public enum Orientation { NORMAL = 0, FLIPHORIZONTAL = 1, FLIPVERTICAL = 2, ROTATE180 = 3, ANTIROTATE90 = 4, ROTATE90 = 5 }

/// <summary>Declared with the game's namespace; the activity does not use it.</summary>
public enum Game_SC_State { Start = 0, Instruction = 1, LevelStart = 2, LevelEnd = 3, LevelResult = 4, LoadNewLvl = 5, LevelEndWait = 6, Game = 7, GameOver = 8, GameEnd = 9 }

/// <summary>Declared with the game's namespace; the activity does not use it.</summary>
public enum Game_SC_Transform { None = 0, FlipHoriz = 1, FlipVert = 2, RotateClockwise90 = 3, RotateAClockwise90 = 4, RotateClockwise180 = 5 }

/// <summary>The four line colours; a board takes a fresh palette and draws from it without repeats.</summary>
public sealed class Game_SC_Color
{
    public readonly List<Color> color = new()
    {
        new Color(0.9490196f, 0.42352942f, 0.5096774f, 1),
        new Color(0.26666668f, 0.54901963f, 0.79607844f, 1),
        new Color(0.6745098f, 0.827451f, 0.4509804f, 1),
        new Color(0.65882355f, 0.39215687f, 0.65882355f, 1),
    };
}

/// <summary>One line of the player board: its colour, its segments and how many of them the player has drawn.</summary>
public sealed class LineClass_2
{
    public Color lineColor;
    public int createdLineSegement;
    public Vector2[] a_selectPath = Array.Empty<Vector2>();
    public int c_playerLine;
    public GameObject?[] lines = Array.Empty<GameObject?>();
}

/// <summary>One cell of a board.</summary>
public sealed class DotDrawn
{
    public Vector2 position;
    public GameObject? dot;
    public bool b_taken;
    public Vector2 boardPos;

    public int X => (int)boardPos.x;
    public int Y => (int)boardPos.y;
}

/// <summary>A row of a board, or a line in drawing order.</summary>
public sealed class LineDrawn
{
    public List<DotDrawn> dotList = new();
    public int targetDots;
}

/// <summary>A cell the walk may move to next.</summary>
public struct DotData
{
    public Vector2 position;
    /// <summary>The cell still has a free neighbour.</summary>
    public bool leastdeadend;
    /// <summary>The move turns.</summary>
    public bool higherpriority;
}
