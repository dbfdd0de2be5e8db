using System.Net;
using System.Net.Sockets;

namespace Tressil.Tests;

/// <summary>
/// The shipped settings name the local server on 127.0.0.1:5080, which a program running on the same machine may
/// have started. Tests that start no server of their own must find none, always in the same way: their settings name
/// a loopback port this process holds without listening on it, so every connection is refused at once.
/// </summary>
static class NoServer
{
    // Bound and never listening: no other process can take the port while the tests run.
    static readonly Socket held = Hold();

    public static string Address => "http://127.0.0.1:" + ((IPEndPoint)held.LocalEndPoint!).Port;

    static Socket Hold()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    /// <summary>The shipped settings with every server address pointed at the held port.</summary>
    public static BuildSettings Settings()
    {
        var s = BuildSettings.Load(Path.Combine(Engine.Application.streamingAssetsPath, BuildSettings.FileName));
        s.url_development = s.url_production = s.url_CN_development = s.url_CN_production = Address;
        return s;
    }
}
