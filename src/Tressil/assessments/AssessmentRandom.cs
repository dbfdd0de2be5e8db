namespace Tressil;

/// <summary>
/// The one uniform generator of the assessments: an integer range includes its lower bound and excludes its upper
/// one (equal bounds give the lower bound), a real range includes both. Tests seed it to replay a draw.
/// </summary>
public static class AssessmentRandom
{
    public static Random source = new();

    public static void Seed(int seed) => source = new Random(seed);

    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : source.Next(min, maxExclusive);

    public static float Range(float min, float max) => max <= min ? min : min + (float)source.NextDouble() * (max - min);
}
