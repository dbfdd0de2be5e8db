namespace LocalServer;

/// <summary>
/// Slows down password guessing without letting a stranger keep the owner out. Failed sign-ins are counted three
/// ways: per account and address together (one guesser at one account), per account (guessers at one account from
/// many addresses) and per address (one guesser trying many accounts). After a few failures of a kind a wait
/// follows, longer after each further failure, and each wait holds back only those it concerns:
/// <list type="bullet">
/// <item>the wait of an account and address holds back that address at that account;</item>
/// <item>the wait of an account holds back only addresses that failed on it, so a right password from an address
/// without failures always gets through; it stays short, as it also holds back the owner's own mistyping devices;</item>
/// <item>the wait of an address holds back only accounts that have not signed in (or registered) from there
/// before, so a guesser on a shared address (every client of the local server is 127.0.0.1) keeps out no known
/// user of it.</item>
/// </list>
/// A sign-in is counted as a failure before its password is looked at, in the same step as the check of the waits,
/// so concurrent guesses cannot slip past the count; a right password takes its count back and clears the
/// failures of its account and address. Time comes from the server options' clock, so tests drive it.
/// </summary>
public sealed class SignInThrottle
{
    /// <summary>How many failures are free, the first wait, and the longest wait, per kind of count.</summary>
    public readonly record struct Policy(int FreeFailures, TimeSpan FirstWait, TimeSpan LongestWait);

    /// <summary>One account from one address.</summary>
    public static readonly Policy PerAccountAndAddress = new(5, TimeSpan.FromSeconds(15), TimeSpan.FromMinutes(5));
    /// <summary>One account from every address together.</summary>
    public static readonly Policy PerAccount = new(10, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(30));
    /// <summary>One address may sign in to many accounts (a household, a test run), so it gets more room.</summary>
    public static readonly Policy PerAddress = new(20, TimeSpan.FromSeconds(15), TimeSpan.FromMinutes(5));

    /// <summary>A quiet spell after which failures are forgotten.</summary>
    public static readonly TimeSpan Forget = TimeSpan.FromMinutes(15);
    /// <summary>How long a sign-in (or registration) of an account from an address makes that pair known.</summary>
    public static readonly TimeSpan RememberKnown = TimeSpan.FromDays(30);

    const int PruneAbove = 10_000;

    internal sealed class Count
    {
        public int failures;
        public DateTimeOffset lastFailure;
    }

    /// <summary>A sign-in under way, already counted as a failure; <see cref="Succeeded"/> takes that back.</summary>
    public sealed class Attempt
    {
        internal readonly string account, address;
        internal readonly Count wholeAccount, wholeAddress;
        internal bool settled;

        internal Attempt(string account, string address, Count wholeAccount, Count wholeAddress)
        {
            this.account = account;
            this.address = address;
            this.wholeAccount = wholeAccount;
            this.wholeAddress = wholeAddress;
        }
    }

    readonly TimeProvider clock;
    readonly Dictionary<string, Count> counts = new(StringComparer.Ordinal);
    readonly Dictionary<string, DateTimeOffset> known = new(StringComparer.Ordinal);
    readonly object gate = new();

    public SignInThrottle(TimeProvider clock) { this.clock = clock; }

    /// <summary>
    /// Zero and the attempt, counted as a failure, when the sign-in may be looked at; otherwise how long it must still
    /// wait, and nothing is counted.
    /// </summary>
    public TimeSpan TryBegin(string account, string address, out Attempt? attempt)
    {
        attempt = null;
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (counts.Count > PruneAbove) Prune(now);
            var pair = Current(PairKey(account, address), now);
            var wholeAccount = Current(AccountKey(account), now);
            var wholeAddress = Current(AddressKey(address), now);
            var until = BlockedUntil(pair, PerAccountAndAddress);
            if (pair.failures > 0) until = Later(until, BlockedUntil(wholeAccount, PerAccount));
            if (!IsKnown(account, address, now)) until = Later(until, BlockedUntil(wholeAddress, PerAddress));
            if (until > now) return until - now;
            foreach (var c in new[] { pair, wholeAccount, wholeAddress })
            {
                c.failures++;
                c.lastFailure = now;
            }
            attempt = new Attempt(account, address, wholeAccount, wholeAddress);
            return TimeSpan.Zero;
        }
    }

    /// <summary>
    /// The password was right: the attempt's count is taken back, the account's failures from this address are
    /// cleared, and the pair becomes known.
    /// </summary>
    public void Succeeded(Attempt attempt)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (attempt.settled) return;
            attempt.settled = true;
            counts.Remove(PairKey(attempt.account, attempt.address));
            // A count forgotten and started again meanwhile holds nothing of this attempt.
            TakeBack(AccountKey(attempt.account), attempt.wholeAccount);
            TakeBack(AddressKey(attempt.address), attempt.wholeAddress);
            Remember(attempt.account, attempt.address, now);
        }
    }

    /// <summary>Makes the account known at the address, as a registration from there does.</summary>
    public void Remember(string account, string address)
    {
        var now = clock.GetUtcNow();
        lock (gate) Remember(account, address, now);
    }

    void TakeBack(string key, Count count)
    {
        if (counts.TryGetValue(key, out var c) && ReferenceEquals(c, count) && c.failures > 0) c.failures--;
    }

    void Remember(string account, string address, DateTimeOffset now)
    {
        if (known.Count > PruneAbove)
        {
            foreach (var (key, at) in known.ToList())
                if (now - at > RememberKnown) known.Remove(key);
            // Still full: the pairs seen longest ago go first.
            if (known.Count > PruneAbove)
                foreach (var key in known.OrderBy(k => k.Value).Take(known.Count - PruneAbove / 2).Select(k => k.Key).ToList())
                    known.Remove(key);
        }
        known[PairKey(account, address)] = now;
    }

    bool IsKnown(string account, string address, DateTimeOffset now) =>
        known.TryGetValue(PairKey(account, address), out var at) && now - at <= RememberKnown;

    Count Current(string key, DateTimeOffset now)
    {
        if (!counts.TryGetValue(key, out var c) || now - c.lastFailure > Forget) counts[key] = c = new Count();
        return c;
    }

    /// <summary>
    /// The end of the wait a count asks for: none within the free failures, then the first wait after the last
    /// failure, doubled for each further one up to the longest (the shift is bounded so it cannot overflow).
    /// </summary>
    static DateTimeOffset BlockedUntil(Count c, Policy policy)
    {
        int over = c.failures - policy.FreeFailures;
        if (over < 0) return DateTimeOffset.MinValue;
        var wait = TimeSpan.FromTicks(Math.Min(policy.LongestWait.Ticks, policy.FirstWait.Ticks << Math.Min(over, 20)));
        return c.lastFailure + wait;
    }

    static DateTimeOffset Later(DateTimeOffset a, DateTimeOffset b) => a > b ? a : b;

    // The waits end well inside the forget spell, so a count forgotten is never one still waiting.
    void Prune(DateTimeOffset now)
    {
        foreach (var (key, c) in counts.ToList())
            if (now - c.lastFailure > Forget) counts.Remove(key);
    }

    static string AccountKey(string account) => "a:" + account.ToLowerInvariant();
    static string AddressKey(string address) => "c:" + address;
    static string PairKey(string account, string address) => "p:" + account.ToLowerInvariant() + "\n" + address;
}
