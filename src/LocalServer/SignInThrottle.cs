namespace LocalServer;

/// <summary>
/// Slows down password guessing: failed sign-ins are counted per account and per client address, and after a few of
/// them that account or address must wait before trying again, longer after each further failure. Only failures
/// count, the waits stay short (a locked-out rightful user is back within minutes), and a success clears the
/// account's count. Time comes from the server options' clock, so tests drive it.
/// </summary>
public sealed class SignInThrottle
{
    /// <summary>How many failures are free, the first wait, and the longest wait, per kind of key.</summary>
    public readonly record struct Policy(int FreeFailures, TimeSpan FirstWait, TimeSpan LongestWait);

    /// <summary>A few failures a minute for one account.</summary>
    public static readonly Policy PerAccount = new(5, TimeSpan.FromSeconds(15), TimeSpan.FromMinutes(5));
    /// <summary>One address may sign in to many accounts (a household, a test run), so it gets more room.</summary>
    public static readonly Policy PerAddress = new(20, TimeSpan.FromSeconds(15), TimeSpan.FromMinutes(5));

    /// <summary>A quiet spell after which an account's or address's failures are forgotten.</summary>
    public static readonly TimeSpan Forget = TimeSpan.FromMinutes(15);

    const int PruneAbove = 10_000;

    sealed class Record
    {
        public int failures;
        public DateTimeOffset lastFailure;
        public DateTimeOffset blockedUntil;
    }

    readonly TimeProvider clock;
    readonly Dictionary<string, Record> records = new(StringComparer.Ordinal);
    readonly object gate = new();

    public SignInThrottle(TimeProvider clock) { this.clock = clock; }

    /// <summary>How long the account and the address must still wait before a sign-in is looked at; zero when they need not.</summary>
    public TimeSpan Wait(string account, string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            var wait = TimeSpan.Zero;
            foreach (var key in Keys(account, address))
                if (records.TryGetValue(key, out var r) && r.blockedUntil - now > wait) wait = r.blockedUntil - now;
            return wait;
        }
    }

    /// <summary>Counts a wrong password (or an unknown account) against both the account and the address.</summary>
    public void Failed(string account, string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (records.Count > PruneAbove) Prune(now);
            var keys = Keys(account, address);
            Count(keys[0], PerAccount, now);
            Count(keys[1], PerAddress, now);
        }
    }

    /// <summary>A right password clears the account's failures; the address keeps its count, which others may share.</summary>
    public void Succeeded(string account)
    {
        lock (gate) records.Remove(AccountKey(account));
    }

    void Count(string key, Policy policy, DateTimeOffset now)
    {
        if (!records.TryGetValue(key, out var r) || now - r.lastFailure > Forget) records[key] = r = new Record();
        r.failures++;
        r.lastFailure = now;
        int over = r.failures - policy.FreeFailures;
        if (over < 0) return;
        // 15 s, 30 s, 60 s, ... up to the longest wait; the shift is bounded so it cannot overflow.
        var wait = TimeSpan.FromTicks(Math.Min(policy.LongestWait.Ticks, policy.FirstWait.Ticks << Math.Min(over, 20)));
        r.blockedUntil = now + wait;
    }

    void Prune(DateTimeOffset now)
    {
        foreach (var (key, r) in records.ToList())
            if (now - r.lastFailure > Forget && now >= r.blockedUntil) records.Remove(key);
    }

    static string AccountKey(string account) => "a:" + account.ToLowerInvariant();

    static string[] Keys(string account, string address) => new[] { AccountKey(account), "c:" + address };
}
