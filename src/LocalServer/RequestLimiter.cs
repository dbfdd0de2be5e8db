namespace LocalServer;

/// <summary>
/// Allows so many requests of a kind per key (an address, an e-mail address) within a sliding window, so that mail
/// and account creation cannot be driven in bulk. The check and the count are one step. Time comes from the server
/// options' clock, so tests drive it.
/// </summary>
public sealed class RequestLimiter
{
    /// <summary>At most <paramref name="Count"/> requests within any <paramref name="Window"/>.</summary>
    public readonly record struct Rule(int Count, TimeSpan Window);

    /// <summary>Registrations (guests included) from one address.</summary>
    public static readonly Rule RegistrationsPerAddress = new(20, TimeSpan.FromHours(1));
    /// <summary>Password resets asked for from one address.</summary>
    public static readonly Rule ResetsPerAddress = new(20, TimeSpan.FromHours(1));
    /// <summary>
    /// Password resets of one e-mail address, whether or not an account has it (so a refusal tells nothing). No more
    /// than <see cref="MailLinks.LiveResetLinks"/> within a link's lifetime, so a newer link never voids a live one.
    /// </summary>
    public static readonly Rule ResetsPerEmail = new(MailLinks.LiveResetLinks, MailLinks.PasswordResetLifetime);

    const int PruneAbove = 10_000;

    sealed class Log
    {
        public readonly Queue<DateTimeOffset> times = new();
        public TimeSpan window;
    }

    readonly TimeProvider clock;
    readonly Dictionary<string, Log> logs = new(StringComparer.Ordinal);
    readonly object gate = new();

    public RequestLimiter(TimeProvider clock) { this.clock = clock; }

    /// <summary>
    /// Counts one request against every key, or against none of them when one has no room left: zero when it is
    /// allowed, else how long until every key would have room.
    /// </summary>
    public TimeSpan TryTake(params (string key, Rule rule)[] keys)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (logs.Count > PruneAbove) Prune(now);
            var wait = TimeSpan.Zero;
            foreach (var (key, rule) in keys)
            {
                var log = LogOf(key, rule, now);
                if (log.times.Count >= rule.Count)
                {
                    // Room comes when the oldest request in the window leaves it.
                    var free = log.times.Peek() + rule.Window - now;
                    if (free > wait) wait = free;
                }
            }
            if (wait > TimeSpan.Zero) return wait;
            foreach (var (key, _) in keys) logs[key].times.Enqueue(now);
            return TimeSpan.Zero;
        }
    }

    Log LogOf(string key, Rule rule, DateTimeOffset now)
    {
        if (!logs.TryGetValue(key, out var log)) logs[key] = log = new Log();
        log.window = rule.Window;
        while (log.times.Count > 0 && now - log.times.Peek() >= rule.Window) log.times.Dequeue();
        return log;
    }

    void Prune(DateTimeOffset now)
    {
        foreach (var (key, log) in logs.ToList())
            if (log.times.Count == 0 || now - log.times.Last() >= log.window) logs.Remove(key);
    }
}
