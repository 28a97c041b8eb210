/*
 * Tells which roles NetworkManager is running, starting from Offline, the zero value.
 */
namespace TankLanes.Net.Core;

public enum NetworkManagerMode
{
    Offline,
    ServerOnly,
    ClientOnly,
    Host,
}
