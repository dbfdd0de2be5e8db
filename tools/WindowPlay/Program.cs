/*
 * Plays one level of a game through the playability test's player and prints the outcome. Main
 * parses the options, finds the game's player and hands PlayabilityRun.Play a PlayWatch, whose
 * callbacks get the host at the start, a sight of the screen during play and the kit at the end.
 * In window mode these callbacks show the frames, take the shots and collect slow frames; headless
 * they do no more than set the screen size, keep stats and trace texts. Closing the window ends
 * the play by an exception that Main turns into an exit code.
 */
using System.Globalization;
using Engine;
using Engine.Hosts;
using Tressil.Tests.Games.Playability;
using TrainingState = Tressil.BrainTrainingActivityFSMModule.State;

namespace WindowPlay;

/// <summary>
/// Plays one level of a game with its human-paced player, as the playability test does, while the real window
/// shows every frame at the pace of game time; saves the results screen (and, if asked, shots during play) and
/// prints how the play went.
/// </summary>
public static class Program
{
    const string Usage =
        "Options:\n" +
        "  --game SCENE   the game's scene, e.g. BrainTrainingActivity_Zarev360 (one with a human-paced player)\n" +
        "  --level N      the level to play, 1-10 (1 unless given)\n" +
        "  --seed S       the play's seed (1 unless given)\n" +
        "  --shots DIR    save the results screen there as <game>-<level>-<seed>.png\n" +
        "  --every K      with --shots, also a shot every K seconds of play (<game>-<level>-<seed>-t<seconds>.png)\n" +
        "  --size WxH     the window's size (1280x720 unless given), or with --headless the screen's (1920x1080, the\n" +
        "                 playability test's, unless given)\n" +
        "  --trace        print the texts on screen whenever they change, with the play time (two plays diff line by line)\n" +
        "  --headless     play without the window, as the playability test does (to compare the outcome)\n" +
        "  --stats        print the frame times at the end, each frame's own work without the waits for workers and\n" +
        "                 for the pace, with the longest frames and what ran in them\n" +
        "  --help         show these options";

    /// <summary>
    /// Gives 0 once a play has run, passed or not, 1 when the window was closed during it and 2 for
    /// a game without a player. Help and bad options end with the code that Report gives.
    /// </summary>
    public static int Main(string[] args)
    {
        var line = Options.Parse(args);
        // Report gives a code when there is nothing to play and null otherwise, so the options are
        // there after this line.
        if (CommandLineArgs.Report(line, "WindowPlay", Usage) is { } exit) return exit;
        var o = line.Options!;
        if (!PlayabilityRun.Players.TryGetValue(o.Game, out var player))
        {
            Console.Error.WriteLine("WindowPlay: no ready player for \"" + o.Game + "\"; these have one:\n  " + string.Join("\n  ", PlayabilityRun.Players.Keys.Order(StringComparer.Ordinal)));
            return 2;
        }
        var trace = o.Trace ? new TextTrace() : null;
        if (o.Headless)
        {
            // This watch has no Ended callback and takes no pictures, so the shot options have no
            // effect without a window.
            var headless = new PlayWatch
            {
                Host = host =>
                {
                    // The size is set when the host is handed over, before play; without the
                    // option the screen stays as the playability run made it.
                    if (o.Size is { } size) (Screen.width, Screen.height) = size;
                    if (o.Stats) host.KeepStats("headless", ProgramFrameMs);
                },
                Sight = seen => trace?.Look(seen),
            };
            Console.WriteLine(Outcome(o.Game, PlayabilityRun.Play(player, o.Level, o.Seed, headless)));
            return 0;
        }
        // BrainTrainingActivity_Zarev360 at level 3 with seed 7 becomes Zarev360-3-7, used for the
        // window's title and the picture files.
        string name = o.Game.Replace("BrainTrainingActivity_", "", StringComparison.Ordinal) + "-" + o.Level + "-" + o.Seed;
        using var window = new WindowView(o.Size?.width ?? 1280, o.Size?.height ?? 720, "Tressil: " + name);
        // The first shot is due after one full interval and not at time 0.
        double nextShot = o.Every;
        var heavy = new HeavyFrames();
        var watch = new PlayWatch
        {
            Host = host =>
            {
                window.Watch(host);
                // The stats call heavy.Look as a frame ends, so the slow frames are collected
                // while the play runs and reported after it.
                if (o.Stats) host.KeepStats("window", ProgramFrameMs).frameEnded = heavy.Look;
            },
            Sight = seen =>
            {
                // The exception leaves through PlayabilityRun.Play and is caught below; it is how
                // a closed window stops a play under way.
                if (window.Closed) throw new OperationCanceledException();
                trace?.Look(seen);
                if (o.Shots is null || o.Every <= 0 || seen.Time < nextShot) return;
                window.Screenshot(Path.Combine(o.Shots, name + "-t" + Math.Round(seen.Time).ToString(CultureInfo.InvariantCulture) + ".png"));
                // The next time counts from the one that was due, not from the frame that took the
                // shot. With an interval of 5, a shot at 5.02 is followed by one due at 10, so
                // small delays do not add up.
                nextShot += o.Every;
            },
            Ended = kit =>
            {
                // The results screen, once it has come in and its figures have settled.
                kit.RunUntil(() => kit.State == TrainingState.Results, 15);
                // The wait above lasts at most 15 seconds; these 3 seconds let the figures on the
                // results screen come to rest before the picture.
                kit.Run(3);
                if (o.Shots is null) return;
                window.Screenshot(Path.Combine(o.Shots, name + ".png"));
                kit.Run(kit.host.frameSeconds);
            },
        };
        try
        {
            var outcome = PlayabilityRun.Play(player, o.Level, o.Seed, watch);
            // The report comes before the outcome, which stays the last line printed.
            if (o.Stats) Console.Write(heavy.Report());
            Console.WriteLine(Outcome(o.Game, outcome));
            return 0;
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("WindowPlay: the window was closed before the play ended.");
            return 1;
        }
    }

    // The budget the program's own frame stats report against: a frame at its frame rate of 45 a second.
    const double ProgramFrameMs = 1000.0 / 45;

    /// <summary>
    /// Whether the play ended is asked first, so an unfinished play reads as never ended whatever
    /// its passed flag says. The invariant culture keeps the decimal point, so outcomes from two
    /// machines can be compared as text.
    /// </summary>
    static string Outcome(string game, PlayOutcome p) =>
        string.Format(CultureInfo.InvariantCulture, "{0} level {1} seed {2}: {3}, score {4:0.#}, game score {5}, play time {6:0.#} s",
            game, p.Level, p.Seed, !p.Ended ? "never ended" : p.Passed ? "passed" : "not passed", p.Score, p.GameScore, p.PlayTime);

    /// <summary>
    /// The frames whose own work passed the budget once the window's present is left out: under Xvfb the present is
    /// the software renderer's, which the longest frames are mostly made of, so they would hide the program's own.
    /// Beside them, the frames that changed the activity's state, whatever their length.
    /// </summary>
    sealed class HeavyFrames
    {
        /// <summary>
        /// Stricter than ProgramFrameMs, which is about 22.2: a frame with 18 ms of its own work is
        /// listed here though it is within the program's budget.
        /// </summary>
        public const double BudgetMs = 16;
        /// <summary>
        /// These must equal the part names in the frame stats letter for letter; a part under
        /// another name counts as the program's own work.
        /// </summary>
        static readonly string[] NotOurs = { "present", "begin drawing" };
        readonly List<(double own, FrameStats.Frame frame)> frames = new();
        readonly List<(TrainingState? from, TrainingState to, double own, FrameStats.Frame frame)> changes = new();
        /// <summary>
        /// The last state seen, null before the first. It is kept while no activity exists, so a
        /// gap between activities is not a change.
        /// </summary>
        TrainingState? state;

        /// <summary>
        /// Takes in one ended frame. A frame can go into both lists: one for its length, the other
        /// for the change of state it brought.
        /// </summary>
        public void Look(FrameStats.Frame f)
        {
            double own = Own(f);
            if (own > BudgetMs) frames.Add((own, f));
            // The state the frame left the activity in: the frame that ends the play and the one that brings the results.
            if (Tressil.BrainTrainingActivity.instance?.CurrentState is { } now && now != state)
            {
                changes.Add((state, now, own, f));
                state = now;
            }
        }

        /// <summary>
        /// The frame's whole time less the parts named above. A frame of 30 ms with 12 for the
        /// present and 1 for the begin drawing has 17 of its own, which is over the budget of 16.
        /// </summary>
        static double Own(FrameStats.Frame f) => f.ms - f.parts.Where(p => NotOurs.Contains(p.part)).Sum(p => p.ms);

        public string Report()
        {
            var sb = new System.Text.StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"Frames over {BudgetMs} ms without the present (and its begin drawing): {frames.Count}\n");
            foreach (var (own, f) in frames)
                sb.Append(CultureInfo.InvariantCulture, $"  {own:0.00} ms own: ").Append(FrameStats.Describe(f));
            sb.Append("Frames that changed the activity's state:\n");
            // The first change has no state before it and is printed as coming from (none).
            foreach (var (from, to, own, f) in changes)
                sb.Append(CultureInfo.InvariantCulture, $"  {from?.ToString() ?? "(none)"} to {to}, {own:0.00} ms own: ").Append(FrameStats.Describe(f));
            return sb.ToString();
        }
    }

    /// <summary>The texts on screen, printed whenever they change.</summary>
    sealed class TextTrace
    {
        /// <summary>
        /// Starts empty, so a screen without texts prints nothing until the first text appears.
        /// </summary>
        string last = "";

        public void Look(Sight seen)
        {
            // The texts are compared as one joined line, so a new order counts as a change just as
            // a new text does.
            var texts = string.Join(" | ", seen.Texts.Select(t => t.Text));
            if (texts == last) return;
            last = texts;
            // The time is that of the play and not of the wall clock, which is what lets the
            // traces of two plays be compared line by line.
            Console.WriteLine(seen.Time.ToString("0.00", CultureInfo.InvariantCulture) + "  " + texts);
        }
    }

    sealed record Options(string Game, int Level, int Seed, string? Shots, double Every, bool Headless, bool Trace, bool Stats = false, (int width, int height)? Size = null)
    {
        /// <summary>
        /// Reads the arguments from left to right into a copy of the defaults, so an option given
        /// twice keeps its last value. The first mistake ends the reading with its message, and
        /// help ends it at once, whatever follows.
        /// </summary>
        public static CommandLine<Options> Parse(IReadOnlyList<string> args)
        {
            var o = new Options("", 1, 1, null, 0, false, false);
            for (int i = 0; i < args.Count; i++)
            {
                var (name, inline) = CommandLineArgs.Split(args[i]);
                if (name is "--help" or "-h") return CommandLine<Options>.ForHelp();
                if (name is "--headless" or "--trace" or "--stats")
                {
                    // A switch with a value attached is refused and not quietly taken as on.
                    if (inline is not null) return CommandLine<Options>.Fail(name + " takes no value.");
                    o = name switch
                    {
                        "--headless" => o with { Headless = true },
                        "--trace" => o with { Trace = true },
                        _ => o with { Stats = true },
                    };
                    continue;
                }
                // Names are checked before a value is taken, so an unknown option is reported as
                // such and not as one that lacks a value.
                if (name is not ("--game" or "--level" or "--seed" or "--shots" or "--every" or "--size"))
                    return CommandLine<Options>.Fail((name.StartsWith('-') ? "Unknown option " : "Unexpected argument ") + "\"" + args[i] + "\".");
                // A value attached to the option wins; otherwise the next argument is used and the
                // index moves past it, so the loop does not read it as an option.
                var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
                // Covers both an option at the end of the line and one with an empty value
                // attached.
                if (string.IsNullOrEmpty(value)) return CommandLine<Options>.Fail(name + " needs a value.");
                switch (name)
                {
                    case "--game": o = o with { Game = value }; break;
                    case "--shots": o = o with { Shots = value }; break;
                    case "--size":
                        var wh = value.Split('x');
                        // NumberStyles.None allows digits alone, so signs and spaces are refused.
                        // 1280x720 splits into two parts and passes; 1280X720 stays in one part
                        // and fails, as does 800x600, whose width is under 854.
                        if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 854 || h < 480)
                            return CommandLine<Options>.Fail("--size needs a width and a height of at least 854x480, like 1280x720, not \"" + value + "\".");
                        o = o with { Size = (w, h) };
                        break;
                    case "--every":
                        // Fractions such as 0.5 are taken, with a point whatever the machine's
                        // language; 0 is refused, since Main reads it as no shots during play.
                        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) || k <= 0)
                            return CommandLine<Options>.Fail("--every needs a number of seconds above 0, not \"" + value + "\".");
                        o = o with { Every = k };
                        break;
                    default:
                        // Level and seed share this branch, but the range holds for the level
                        // alone: 11 is refused as a level and accepted as a seed.
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || (name == "--level" && n is < 1 or > 10))
                            return CommandLine<Options>.Fail(name + " needs a whole number" + (name == "--level" ? " from 1 to 10" : "") + ", not \"" + value + "\".");
                        o = name == "--level" ? o with { Level = n } : o with { Seed = n };
                        break;
                }
            }
            // The game is the one option without a default. Here it must merely be given; whether
            // it has a player is for Main to find out.
            return o.Game.Length == 0 ? CommandLine<Options>.Fail("--game is needed.") : CommandLine<Options>.Ok(o);
        }
    }
}
