using Engine.Hosts;

namespace Tressil;

public static class Program
{
    public static void Main(string[] args)
    {
        var options = WindowOptions.FromArgs(args);
        StartScene.startLocalServer = true;
        Platform.SimulatedHeadband.useRealTime = true;
        WindowHost.Run(options, () => TressilScenes.Boot(options.Scene));
    }
}
