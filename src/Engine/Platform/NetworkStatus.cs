using System.Net.NetworkInformation;

namespace MapleLane.Engine.Platform;

/// <summary>Whether the internet is reachable, as the operating system sees it.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

/// <summary>The operating system's view: some network interface other than loopback or a tunnel is up.</summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    public bool IsReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}

/// <summary>A fixed answer: the headless host (offline) and a player's forced setting.</summary>
public sealed class FixedNetworkStatus(bool reachable) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;
}
