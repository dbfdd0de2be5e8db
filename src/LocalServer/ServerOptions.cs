namespace LocalServer;

/// <summary>Ways the server can misbehave on purpose, so the client's failure paths run against something real.</summary>
public enum FailureMode
{
    None,
    /// <summary>Drops every connection without an answer, as if the server were down.</summary>
    Offline,
    /// <summary>Answers 500 to everything but the health path.</summary>
    ServerError,
    /// <summary>Waits <see cref="ServerOptions.SlowSeconds"/> before answering.</summary>
    Slow,
    /// <summary>Answers 200 with an empty body to uploads.</summary>
    EmptyBody,
    /// <summary>Answers uploads with a JSON object that lacks "id".</summary>
    NoId,
    /// <summary>
    /// Fails <see cref="ServerOptions.FailureFraction"/> of the requests but the health check, drawn from a generator
    /// seeded with <see cref="ServerOptions.FailureSeed"/>: in equal shares a 500, a connection dropped before the
    /// work, and a connection dropped after the work is done (the record is stored, its answer lost).
    /// </summary>
    Random,
}

/// <summary>What the random failure mode does to one request.</summary>
public enum RandomFailure { None, ServerError, DropBefore, DropAfter }

/// <summary>
/// The most one account may keep. A year of play every day makes a few thousand sessions and as many mental-state
/// records; an assessment is taken at most every 14 days; the catalogue has a few dozen activities; a raw EEG file
/// grows by about 20 KB a second of play.
/// </summary>
public sealed record AccountLimits
{
    /// <summary>Game results and template sessions together.</summary>
    public int Sessions { get; init; } = 100_000;
    public int MentalStates { get; init; } = 100_000;
    public int Assessments { get; init; } = 1_000;
    public int TrainingRecords { get; init; } = 1_000;
    /// <summary>Activity ids with a game state.</summary>
    public int GameStates { get; init; } = 200;
    /// <summary>Template activity ids with progress.</summary>
    public int TemplateProgress { get; init; } = 200;
    /// <summary>Bytes of raw EEG files taken within any 24 hours: some 14 hours of play.</summary>
    public long AttachmentBytesPerDay { get; init; } = 1L << 30;
}

public sealed class ServerOptions
{
    /// <summary>Loopback only unless a setting says otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";
    /// <summary>0 picks a free port (tests).</summary>
    public int Port { get; set; } = 5080;
    /// <summary>SQLite file; ":memory:"-like private databases use a unique file in the temp folder.</summary>
    public string DatabasePath { get; set; } = DefaultDatabasePath();
    /// <summary>The key clients must send in "VANTRE-API-KEY"; the same value as the client's setting.</summary>
    public string ApiKey { get; set; } = "";
    public FailureMode Failure { get; set; } = FailureMode.None;
    public double SlowSeconds { get; set; } = 5;
    /// <summary>Share of requests the random failure mode fails, 0 to 1.</summary>
    public double FailureFraction { get; set; } = 0.3;
    /// <summary>Seed of the random failure mode's generator; setting it starts the sequence again.</summary>
    public int FailureSeed
    {
        get => failureSeed;
        set
        {
            lock (failureLock)
            {
                failureSeed = value;
                failureRandom = null;
            }
        }
    }
    /// <summary>New accounts stay inactive until verified only when this is set.</summary>
    public bool RequireVerification { get; set; }
    /// <summary>The clock of token expiry and of the sign-in throttle; tests set a manual one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>How long a bearer token stays valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);
    /// <summary>Largest request body accepted, in bytes (raw EEG files are the big ones).</summary>
    public long MaxBodyBytes { get; set; } = 32 * 1024 * 1024;
    /// <summary>What one account may keep; far above what a user's play makes, so only a flood meets them.</summary>
    public AccountLimits Limits { get; set; } = new();
    /// <summary>Domain of every guest account's e-mail ("udi@domain"); the same value as the client's setting.</summary>
    public string GuestEmailDomain { get; set; } = "guest.tressil.local";
    /// <summary>The guest password of the build; when set, guest registrations must send exactly it.</summary>
    public string GuestPassword { get; set; } = "";
    /// <summary>The newest app version the version check names; unset, the client's own version counts as newest.</summary>
    public string? LatestAppVersion { get; set; }
    /// <summary>Versions older than this are refused by the version check; unset, every version is compatible.</summary>
    public string? MinimumAppVersion { get; set; }
    /// <summary>An installable package served as the update of the China edition; unset, no package address is given.</summary>
    public string? UpdatePackageFile { get; set; }

    int failureSeed = 1;
    readonly object failureLock = new();
    System.Random? failureRandom;

    /// <summary>The random failure mode's verdict for the next request.</summary>
    public RandomFailure NextRandomFailure()
    {
        lock (failureLock)
        {
            failureRandom ??= new System.Random(failureSeed);
            if (failureRandom.NextDouble() >= FailureFraction) return RandomFailure.None;
            return (RandomFailure)(1 + failureRandom.Next(3));
        }
    }

    static string DefaultDatabasePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Tressil", "LocalServer", "server.db");
    }
}
