using Bench;

if (args.Length == 2 && args[0] == "--bare-anchor" && int.TryParse(args[1], out var anchorFrames))
{
    ScenesBench.BareAnchor(anchorFrames);
    return;
}

bool window = args.Contains("--window") || args.Contains("--all");
bool headless = !args.Contains("--window") && !args.Contains("--ui") && !args.Contains("--cjk") && !args.Contains("--liveeeg") && !args.Contains("--server") && !args.Contains("--scenes") && !args.Contains("--screens") && !args.Contains("--startup") || args.Contains("--all");
int? frames = null;
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n) && n > 0) frames = n;

Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cpus, server GC {System.Runtime.GCSettings.IsServerGC}");
// Window frames are tens of milliseconds under a software renderer, so fewer of them keep the run short.
if (headless) HeadlessBench.Run(frames ?? 2000);
if (headless) ScrollViewBench.Run();
if (headless || args.Contains("--physics")) PhysicsBench.Run(frames ?? 2000);
if (args.Contains("--history")) HistoryBench.Run();
if (args.Contains("--raweeg")) RawEegBench.Run();
if (headless) SpriteBench.RunHeadless(frames ?? 2000);
if (headless || args.Contains("--kit")) KitSceneBench.RunHeadless(frames ?? 2000);
if (args.Contains("--activity")) ActivityBench.Run();
if (window || args.Contains("--sprites")) SpriteBench.RunWindow(frames ?? 600);
if (window || args.Contains("--sprites") || args.Contains("--kit")) KitSceneBench.RunWindow(frames ?? 600);
if (args.Contains("--liveeeg")) LiveEegBench.Run();
if (args.Contains("--server")) ServerBench.Run();
if (args.Contains("--scenes"))
{
    // Names after --scenes (up to the next option) open only those scenes; "login" is the program opened without one.
    var only = args.SkipWhile(a => a != "--scenes").Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal))
        .Select(a => a == "login" ? "" : a).ToList();
    ScenesBench.Run(frames ?? 540, only);
}
if (args.Contains("--startup")) StartupBench.Run(frames ?? 160, rounds: 5);
if (window || args.Contains("--ui")) WindowBench.Run(frames ?? 600);
if (args.Contains("--cjk")) CjkTextBench.Run(frames ?? 600);
if (headless) ScreensBench.Run(window: false, frames ?? 2000);
// Words after --screens (up to the next option) measure only the screens whose names start with one of them.
if (window || args.Contains("--screens"))
    ScreensBench.Run(window: true, frames ?? 600, args.SkipWhile(a => a != "--screens").Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList());
