namespace Tressil;

public partial class VisualSearchTest
{
    /// <summary>One field: how many triangles of each kind, its points, what to count, the caption's seconds and the show time.</summary>
    public sealed class Question
    {
        public int upsideDownRedTriangles, upsideDownTriangles, normalRedTriangles, normalTriangles;
        public int scoreIncrement;
        public Mode mode;
        public float timeLimit;
        public float answerTime;

        /// <summary>The number of triangles of the asked kind: the correct answer.</summary>
        public int CorrectCount => mode == Mode.FindRedTriangles ? normalRedTriangles : upsideDownRedTriangles;
    }
}
