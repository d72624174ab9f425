using CityDrive.Platform.Network;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>Stands in for the multiplayer client: keeps every remote call that leaves a network view.</summary>
public sealed class RecordingNetworkSink : INetworkCallSink
{
    public readonly List<(NetworkView View, string Name, NetworkCallTarget Target, object?[] Args)> Calls = new();

    public void Send(NetworkView view, string name, NetworkCallTarget target, object?[] args) => Calls.Add((view, name, target, args));

    /// <summary>The flags of the calls named <paramref name="name"/>, in order.</summary>
    public bool[] Flags(string name) => Calls.Where(c => c.Name == name).Select(c => (bool)c.Args[0]!).ToArray();
}
