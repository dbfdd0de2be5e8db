using Engine.Hosts;

namespace Tressil;

public static class Program
{
    public static void Main(string[] args)
    {
        WindowHost.Run(WindowOptions.FromArgs(args), TressilScenes.Boot);
    }
}
