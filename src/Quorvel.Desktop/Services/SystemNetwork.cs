using System.Net.NetworkInformation;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Services;

/// <summary>Reachable when any interface other than loopback or a tunnel is up; always false when forced offline.</summary>
internal sealed class SystemNetwork(bool forcedOffline) : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            if (forcedOffline)
                return false;
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up
                    && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}
