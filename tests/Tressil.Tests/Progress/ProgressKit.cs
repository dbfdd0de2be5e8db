using System.Globalization;
using Engine;

namespace Tressil.Tests.Progress;

/// <summary>Sessions and a fixed clock for the progress views.</summary>
internal static class ProgressKit
{
    public static string Utc(DateTime utc) => utc.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);

    public static BrainTrainingSessionRecord Session(string id, DateTime completedUtc, int level = 1, float cognitive = 50, float eeg = 50,
        float behaviourGame = 50, int behaviour = 50, float timePlayed = 120) =>
        new(id, Utc(completedUtc.AddMinutes(-2)), Utc(completedUtc), level, 100, 0.5f, 0.5f,
            eeg > 0 ? SessionRecord.CortalinkState.WITH_CORTALINK : SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", eeg, behaviourGame, cognitive,
            behaviour, behaviour, behaviour, behaviour, behaviour, 63, timePlayed, null, null, null, "", "", "", "", "", "");

    /// <summary>A game info with the five category groups over the given table text.</summary>
    public static GameInfo Info(string table)
    {
        var go = new GameObject("GameInfo");
        go.SetActive(false);
        var info = go.AddComponent<GameInfo>();
        info.gameInfo = GameInfo.CategoryGroups();
        info.asset = new TextAsset("t", table);
        go.SetActive(true);
        return info;
    }
}

/// <summary>Sets the progress clock to a fixed moment and zone for a test, and back after it.</summary>
internal sealed class FixedProgressClock : IDisposable
{
    readonly Func<DateTime> utc = ProgressClock.utcNow;
    readonly Func<TimeZoneInfo> zone = ProgressClock.timeZone;

    public FixedProgressClock(DateTime utcNow, TimeSpan offset)
    {
        ProgressClock.utcNow = () => utcNow;
        var tz = TimeZoneInfo.CreateCustomTimeZone("Fixed", offset, "Fixed", "Fixed");
        ProgressClock.timeZone = () => tz;
    }

    public void Dispose()
    {
        ProgressClock.utcNow = utc;
        ProgressClock.timeZone = zone;
    }
}
